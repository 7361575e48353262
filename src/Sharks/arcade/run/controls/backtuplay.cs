namespace Sharks.Arcade.Run;

/// <summary>Back to the hunt ("huntlevel1") when pressed.</summary>
public class backtuplay : SceneLoader
{
    public override string load { get; } = "huntlevel1";
}
