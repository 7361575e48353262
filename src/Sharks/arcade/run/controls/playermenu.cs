namespace Sharks.Arcade.Run;

/// <summary>Opens the player selection ("PlayerSelection1") when pressed.</summary>
public class playermenu : SceneLoader
{
    public override string load { get; } = "PlayerSelection1";
}
