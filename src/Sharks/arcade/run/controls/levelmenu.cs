namespace Sharks.Arcade.Run;

/// <summary>Opens the second level selection ("LevelSelection1") when pressed.</summary>
public class levelmenu : SceneLoader
{
    public override string load { get; } = "LevelSelection1";
}
