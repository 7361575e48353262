namespace Reef.Audio;

/// <summary>A named sound of the game. Its samples live with the backend's sound device.</summary>
public sealed class AudioClip
{
    internal AudioClip(int id, string name, float length) { Id = id; Name = name; Length = length; }
    public int Id { get; }
    public string Name { get; }
    /// <summary>Length in seconds.</summary>
    public float Length { get; }
    public override string ToString() => Name;
}
