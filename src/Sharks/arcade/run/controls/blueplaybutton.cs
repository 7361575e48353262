namespace Sharks.Arcade.Run;

/// <summary>Opens the level selection ("LevelSelection") when pressed.</summary>
public class blueplaybutton : SceneLoader
{
    public override string load { get; } = "LevelSelection";
}
