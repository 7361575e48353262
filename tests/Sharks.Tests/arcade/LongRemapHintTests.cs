/*
 * Checks that hints stay readable and out of the way when a remap makes them longer. Each case
 * first confirms that the default text is drawn unchanged for keys and pad, then binds long-named
 * keys and measures the drawn text for both devices. The device used last decides which names a
 * hint shows, so UsePad and a tap of F12 switch between them. The rectangle helpers at the end
 * decide whether the text fits and what it covers.
 */
using System.Numerics;
using Reef.Controls;
using Reef.Ui;
using Sharks.Gameplay;
using Sharks.Tests.Menus;

namespace Sharks.Tests.Arcade;

/// <summary>
/// A hint names the keys the player bound, so a remap to a long key makes it longer: it stays inside its box and on
/// the screen (broken into lines or made smaller), and covers neither the player nor a control. With the keys as
/// they come, it is drawn as written.
/// </summary>
public sealed class LongRemapHintTests
{
    [Theory]
    [InlineData("Platformer", "Canvas/Hint", "Jump", "Player")]
    [InlineData("Platformer", "Canvas/BombText", "Fire2", "Player")]
    [InlineData("SpaceShooter", "Canvas/Hint", "Fire1", "Player")]
    [InlineData("Showcase", "Canvas/Hint", "Jump", null)]
    [InlineData("MainLevel", "Canvas/Hud/Hint/Text", "Jump", "shark")]
    [InlineData("sharkrun", "Canvas/Keys/Text", "Jump", "shark")]
    [InlineData("huntlevel1", "Canvas/Keys/Text", "Jump", "shark")]
    [InlineData("loading1", "Canvas/TipBox/Tip", "Jump", null)]
    public void A_hint_made_longer_by_a_remap_stays_in_its_box_and_off_the_player_and_the_controls(string scene, string hint, string binding, string? player)
    {
        using var g = new TestGame(scene, MenuGame.Returning());
        g.Frames(5);
        var label = g.Get<Label>(hint);
        // Without a fitting mode a long text would neither break into lines nor shrink, so this is
        // a precondition for the rest.
        Assert.NotEqual(TextFit.None, label.Fit);
        AsWritten(g, label, "keys");
        UsePad(g);
        AsWritten(g, label, "pad");

        var bindings = g.Runtime.Input.Bindings;
        // Both bindings are changed up front, so each pass of the loop only has to switch the
        // device.
        bindings.Remap(bindings.Find(binding, pad: false)!, Key.Backspace);
        bindings.Remap(bindings.Find(binding, pad: true)!, Key.PadRight);
        foreach (var device in (string[])["pad", "keys"])
        {
            if (device == "keys") g.Tap(Key.F12); else UsePad(g);
            g.Frames(2);
            Assert.Contains(device == "keys" ? "Backspace" : "D-pad right", label.Text, StringComparison.OrdinalIgnoreCase);
            var box = label.DrawnRect;
            var text = Drawn(g, label, label.TextBounds);
            var at = $"{scene} {device}: '{label.Shown.Text}' at {label.Shown.Size} is drawn at {text}";
            Assert.True(Inside(text, box), $"{at}, out of its box {box}");
            Assert.True(Inside(text, new Rect(0, 0, g.Runtime.VirtualSize.X, g.Runtime.VirtualSize.Y)), $"{at}, off the screen");
            foreach (var control in Controls(g))
                Assert.False(Overlaps(text, control.DrawnRect), $"{at}, over {control.GameObject.Name} at {control.DrawnRect}");
            if (player is not null)
            {
                var where = PlayerOnScreen(g, player);
                // A box of 40 by 40 centred on the player's position stands for its body: at (200,
                // 300) it spans 180 to 220 across and 280 to 320 down.
                Assert.False(Overlaps(text, new Rect(where.X - 20, where.Y - 20, 40, 40)), $"{at}, over the player at {where}");
            }
        }
    }

    /// <summary>
    /// Fitting must leave a text that already fits alone, so both the shown string and its size
    /// have to equal what the label was given.
    /// </summary>
    private static void AsWritten(TestGame g, Label label, string device)
    {
        g.Frames(2);
        Assert.True((label.Shown.Text, label.Shown.Size) == (label.Text, label.FontSize),
            $"with the keys as they come ({device}), '{label.Text}' is drawn as '{label.Shown.Text}' at {label.Shown.Size}");
    }

    /// <summary>
    /// Press and release are queued with frames between them, so the input sees a whole press and
    /// the hint has time to change.
    /// </summary>
    private static void UsePad(TestGame g)
    {
        // LT plays nothing in these scenes.
        g.Runtime.Input.QueuePadKey(Key.PadLT, true);
        g.Frames(2);
        g.Runtime.Input.QueuePadKey(Key.PadLT, false);
        g.Frames(1);
    }

    /// <summary>
    /// Bounds of a label on the overlay are used as they are; others are converted, so that they
    /// can be compared with screen rectangles.
    /// </summary>
    private static Rect Drawn(TestGame g, Label label, Rect r) => label.OnOverlay ? r : g.Runtime.GameToScreen(r);

    private static List<Button> Controls(TestGame g)
    {
        var all = new List<Button>();
        foreach (var root in g.Scene.RootObjects) root.GetComponentsInChildren(all);
        // Inactive or fully transparent buttons do not count, since a text cannot hide what is not
        // drawn.
        return all.FindAll(b => b.GameObject.ActiveInHierarchy && b.EffectiveAlpha > 0f);
    }

    private static Vector2 PlayerOnScreen(TestGame g, string player)
    {
        var t = player == "shark" ? sharkblue.instance!.Transform : g.Object(player).Transform;
        return g.Runtime.MainCamera!.WorldToScreen(t.Position, g.Runtime.VirtualSize);
    }

    /// <summary>
    /// Allows half a unit on each side for rounding: with a box starting at 10, a text starting at
    /// 9.6 passes and one at 9.4 fails.
    /// </summary>
    private static bool Inside(Rect a, Rect b) =>
        a.X >= b.X - 0.5f && a.Y >= b.Y - 0.5f && a.X + a.Width <= b.X + b.Width + 0.5f && a.Y + a.Height <= b.Y + b.Height + 0.5f;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
