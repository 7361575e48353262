using Reef.Controls;
using Reef.Scenes;

namespace Sharks.Tests.Focus;

/// <summary>
/// A player with no mouse: looks where a control is and walks the focus there with the arrow keys (or the pad's
/// d-pad and stick), then presses it. Nothing is clicked and nothing is focused by code.
/// </summary>
internal sealed class KeyPlayer(TestGame game, bool pad = false)
{
    public TestGame Game { get; } = game;

    public void Tap(Key key)
    {
        if (pad) Game.Runtime.Input.QueuePadKey(key, true);
        else Game.Runtime.Input.QueueKey(key, true);
        Game.Frames(2);
        Game.Runtime.Input.QueueKey(key, false);
        Game.Frames(2);
    }

    /// <summary>One push of the stick (the pad) or one arrow key.</summary>
    private void Step(Key arrow)
    {
        if (!pad || arrow is not (Key.Up or Key.Down or Key.Left or Key.Right)) { Tap(arrow); return; }
        var input = Game.Runtime.Input;
        var (axis, value) = arrow switch
        {
            Key.Left => (Axis.Horizontal, -1f),
            Key.Right => (Axis.Horizontal, 1f),
            Key.Up => (Axis.Vertical, 1f),
            _ => (Axis.Vertical, -1f),
        };
        input.SetAxisFromDevice(axis, value);
        Game.Frames(2);
        input.SetAxisFromDevice(axis, 0f);
        Game.Frames(2);
    }

    /// <summary>Enter, or the pad's A (Space), once the control has been on screen a moment (as a player's eye needs).</summary>
    public void Press()
    {
        Game.Seconds(0.4f);
        Tap(pad ? Key.Space : Key.Enter);
    }

    /// <summary>Escape, or the pad's B.</summary>
    public void Back() => Tap(Key.Escape);

    public GameObject? Focused => Game.Runtime.Focus.Focused;

    /// <summary>Walks the focus onto the object at <paramref name="path"/> as a player would, towards it on screen.</summary>
    public void Reach(string path)
    {
        var target = Game.Object(path);
        var focus = Game.Runtime.Focus;
        // The first key shows the ring where the focus is.
        if (!focus.RingVisible) Step(Key.Up);
        var seen = new Dictionary<GameObject, int>();
        for (var step = 0; step < 80; step++)
        {
            var at = focus.Focused;
            Assert.True(at is not null, $"{Game.Scene.Name}: nothing has the focus on the way to {path}");
            if (ReferenceEquals(at, target)) return;
            seen[at!] = seen.GetValueOrDefault(at!) + 1;
            var d = focus.RectOf(target).Center - focus.RectOf(at!).Center;
            var horizontal = d.X < 0 ? Key.Left : Key.Right;
            var vertical = d.Y < 0 ? Key.Up : Key.Down;
            var (first, second) = MathF.Abs(d.X) > MathF.Abs(d.Y) ? (horizontal, vertical) : (vertical, horizontal);
            // Round in circles: Tab goes through every control in reading order.
            if (seen[at!] > 2) { Tap(Key.Tab); continue; }
            Step(first);
            if (ReferenceEquals(focus.Focused, at) && MathF.Abs(first == horizontal ? d.Y : d.X) > 1f) Step(second);
            if (ReferenceEquals(focus.Focused, at)) Tap(Key.Tab);
        }
        Assert.Fail($"{Game.Scene.Name}: the focus never reached {path} (it is on {focus.Focused?.Path})");
    }

    /// <summary>Walks to the control and presses it.</summary>
    public void Press(string path)
    {
        Reach(path);
        Press();
    }

    /// <summary>Runs frames until the scene is the one named (the loading screen takes its seconds).</summary>
    public void WaitFor(string scene, float seconds = 12f)
    {
        for (var i = 0; i < seconds * 60 && Game.Scene.Name != scene; i++) Game.Frames(1);
        Assert.Equal(scene, Game.Scene.Name);
        Game.Frames(15);
    }
}
