namespace Sharks.Arcade.Run;

/// <summary>Opens the arcade main menu ("mainmenu1") when pressed.</summary>
public class menubutton : SceneLoader
{
    public override string load { get; } = "mainmenu1";
}
