namespace Sharks.Arcade.Run;

/// <summary>Opens the pause menu ("pausemenu") when pressed.</summary>
public class PauseMenu : SceneLoader
{
    public override string load { get; } = "pausemenu";
}
