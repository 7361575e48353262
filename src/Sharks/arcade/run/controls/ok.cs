namespace Sharks.Arcade.Run;

/// <summary>Closes the dialog (both its flags) when pressed.</summary>
public class ok : SceneControl
{
    public static bool visible;

    public override void Pressed()
    {
        visible = false;
        dialogbox.visible = false;
    }

    internal static void ResetClassState() => visible = false;
}
