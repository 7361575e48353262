namespace Sharks.Arcade.Run;

/// <summary>Starts the shark run ("sharkrun") when pressed.</summary>
public class bullbutoon : SceneLoader
{
    public override string load { get; } = "sharkrun";
}
