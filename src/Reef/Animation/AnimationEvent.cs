namespace Reef.Animation;

/// <summary>A call to a method of the object's behaviours at a time of a state.</summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }
    public string Method { get; set; } = "";
}
