using Reef.Data;
using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Menus;

/// <summary>Creates floating text labels on demand (the weight a creature gains, for instance).</summary>
public class TextInitializer : Behaviour
{
    public static TextInitializer? instance;

    /// <summary>Template of a floating text; holds a text label in itself or its children.</summary>
    public Template? uitext;
    /// <summary>Where the labels appear: they are created under it, at its position and rotation.</summary>
    public Transform? rect;

    protected override void OnCreate() => instance = this;

    /// <summary>Shows <paramref name="texttoshow"/> in a new floating label; <paramref name="any"/> is not used.</summary>
    public void displayText(GameObject? any, string texttoshow)
    {
        if (uitext is null || rect is null) return;
        var copy = GameObject.Instantiate(uitext, rect.Position, rect.EulerAngles, rect);
        var label = copy.GetComponentInChildren<Label>(includeInactive: true);
        if (label is not null) label.Text = texttoshow;
    }

    /// <summary>The class-level values as a fresh start of the app has them (see <see cref="Sharks.ClassState"/>).</summary>
    internal static void ResetClassState()
    {
        instance = null;
    }
}
