namespace Sharks.Arcade.Run;

/// <summary>Opens the level selection ("LevelSelection") when pressed.</summary>
public class button : SceneLoader
{
    public override string load { get; } = "LevelSelection";
}
