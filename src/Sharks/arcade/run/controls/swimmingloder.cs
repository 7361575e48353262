namespace Sharks.Arcade.Run;

/// <summary>Starts the second shark run ("sharkrun1") when pressed.</summary>
public class swimmingloder : SceneLoader
{
    public override string load { get; } = "sharkrun1";
}
