using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>Closes the quit message (its shared flag) when pressed.</summary>
public class messagequite : SceneControl
{
    public static bool isvisible;
    public GameObject? quitedialog;

    public override void Pressed() => isvisible = false;

    internal static void ResetClassState() => isvisible = false;
}
