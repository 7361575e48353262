/*
 * Proves remapped controls by comparison: the same scene is played twice with the same remap, once
 * untouched and once with a key held, and one number is compared. Play does the run, Measure turns
 * the result into a position or a count of objects, and HintOf finds the label that should name
 * the key. The shark sinks and enemies move by themselves, so only the difference between the two
 * runs says anything about the key.
 */
using Reef.Controls;
using Sharks.Gameplay;
using Sharks.Tests.Menus;

namespace Sharks.Tests.Arcade;

/// <summary>
/// A key or pad button the player bound in OPTIONS plays every family as its default did (the shark level, the runs,
/// the platformer, the space shooter), and the scene's hint names it.
/// </summary>
public sealed class RemappedControlsTests
{
    /// <summary>
    /// The last column is the sign of the change expected against the untouched run. Sideways
    /// movement is held for 40 frames to build up a clear distance, while most other rows need only
    /// 2.
    /// </summary>
    public static TheoryData<string, string, bool, Key, int, string, int> Controls => new()
    {
        // scene, binding, of the pad?, the new key, frames held, what it moves or makes, which way
        { "MainLevel", "Jump", false, Key.U, 2, "shark y", +1 },
        { "MainLevel", "Vertical-", false, Key.X, 2, "shark y", -1 },
        { "sharkrun", "Vertical-", false, Key.X, 2, "shark y", -1 },
        { "sharkrun1", "Vertical-", true, Key.PadY, 2, "shark y", -1 },
        { "huntlevel1", "Fire1", false, Key.H, 2, "RunBullet(Clone)", +1 },
        { "huntlevel1", "Fire2", true, Key.PadY, 2, "spear1(Clone)", +1 },
        { "Platformer", "Jump", false, Key.U, 2, "player y", +1 },
        { "Platformer", "Horizontal+", false, Key.L, 40, "player x", +1 },
        { "Platformer", "Fire1", true, Key.PadY, 2, "Rocket(Clone)", +1 },
        { "Platformer", "Fire2", false, Key.O, 2, "Bomb(Clone)", +1 },
        { "SpaceShooter", "Horizontal-", false, Key.Q, 40, "ship x", -1 },
        { "SpaceShooter", "Fire1", true, Key.PadY, 20, "PlayerBolt(Clone)", +1 },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void A_remapped_key_plays_its_control_and_the_hint_names_it(string scene, string binding, bool pad, Key key, int held, string what, int way)
    {
        var idle = Play(scene, binding, pad, key, null, held, what, out _);
        var pressed = Play(scene, binding, pad, key, key, held, what, out var shown);
        // The margin of 0.05 keeps tiny float differences from passing as movement. For counted
        // objects it means at least one more than in the untouched run.
        if (way > 0) Assert.True(pressed > idle + 0.05f, $"{key} as {binding} in {scene}: {what} {pressed} against {idle} untouched");
        else Assert.True(pressed < idle - 0.05f, $"{key} as {binding} in {scene}: {what} {pressed} against {idle} untouched");
        var name = KeyNames.PlayerName(key);
        // Case is ignored because some scenes write their hints in capitals.
        Assert.True(shown.Contains(name, StringComparison.OrdinalIgnoreCase), $"the hint '{shown}' does not name {name}");
    }

    /// <summary>
    /// Here the binding moves to H and the old default key is held instead. Any effect of that key
    /// would make the two runs differ.
    /// </summary>
    [Theory]
    [InlineData("huntlevel1", "Fire1", Key.LeftControl, "RunBullet(Clone)")]
    [InlineData("huntlevel1", "Fire2", Key.LeftAlt, "spear1(Clone)")]
    [InlineData("sharkrun", "Vertical-", Key.Down, "shark y")]
    public void The_key_a_remap_replaced_no_longer_plays_the_control(string scene, string binding, Key old, string what)
    {
        var idle = Play(scene, binding, false, Key.H, null, 2, what, out _);
        // Equal to three decimals, which requires both runs to last equally long.
        Assert.Equal(idle, Play(scene, binding, false, Key.H, old, 2, what, out _), 3);
    }

    [Fact]
    public void The_shooters_pad_a_fires_whatever_key_swim_up_has_and_its_hint_says_so()
    {
        // Counts the living bolts after 20 frames, with pad A held down throughout or not touched
        // at all.
        int Bolts(bool press)
        {
            using var g = new TestGame("SpaceShooter", MenuGame.Returning());
            g.Frames(30);
            var b = g.Runtime.Input.Bindings;
            // Moves the keyboard's jump key away, so that the pad's A is tested apart from
            // whatever key swimming up has.
            b.Remap(b.ButtonKeys[(int)GameButton.Jump], Key.U);
            if (press) g.Runtime.Input.QueuePadKey(Key.PadA, true);
            g.Frames(20);
            // The hint is split into words so that A must stand alone; a plain search would also
            // find the letter inside another word. It is checked only after the press, since an
            // unused pad is not named.
            if (press) Assert.Contains("A", g.Text("Canvas/Hint").Split(' ', ':'));
            return g.Scene.RootObjects.Count(r => r.Name == "PlayerBolt(Clone)" && !r.IsDestroyed);
        }
        Assert.True(Bolts(press: true) > Bolts(press: false));
    }

    /// <summary>The scene a moment in, the binding remapped to <paramref name="key"/>, then <paramref name="press"/> held (or nothing).</summary>
    private static float Play(string scene, string binding, bool pad, Key key, Key? press, int held, string what, out string hint)
    {
        using var g = new TestGame(scene, MenuGame.Returning());
        g.Frames(30);
        var bindings = g.Runtime.Input.Bindings;
        bindings.Remap(bindings.Find(binding, pad)!, key);
        if (press is { } k)
        {
            // The press has to enter through the queue of the device whose binding was changed.
            if (pad) g.Runtime.Input.QueuePadKey(k, true); else g.Runtime.Input.QueueKey(k, true);
            g.Frames(held);
            if (pad) g.Runtime.Input.QueuePadKey(k, false); else g.Runtime.Input.QueueKey(k, false);
            g.Frames(2);
        }
        else g.Frames(held + 2);
        // Read after the input, because a pad's names appear only once the pad has been used.
        hint = g.Text(HintOf(scene, binding));
        return Measure(g, what);
    }

    /// <summary>
    /// The platformer keeps its bomb hint in a label of its own; the runs and hunt levels share the
    /// last path.
    /// </summary>
    private static string HintOf(string scene, string binding) => scene switch
    {
        "MainLevel" => "Canvas/Hud/Hint/Text",
        "Platformer" => binding == "Fire2" ? "Canvas/BombText" : "Canvas/Hint",
        "SpaceShooter" => "Canvas/Hint",
        _ => "Canvas/Keys/Text",
    };

    /// <summary>
    /// Any name without an arm of its own is taken as that of a root object, and the living ones
    /// are counted. A misspelt name therefore gives 0 and not an error.
    /// </summary>
    private static float Measure(TestGame g, string what) => what switch
    {
        "shark y" => sharkblue.instance!.Transform.Position.Y,
        "player y" => g.Object("Player").Transform.Position.Y,
        "player x" => g.Object("Player").Transform.Position.X,
        "ship x" => g.Object("Player").Transform.Position.X,
        _ => g.Scene.RootObjects.Count(r => r.Name == what && !r.IsDestroyed),
    };
}
