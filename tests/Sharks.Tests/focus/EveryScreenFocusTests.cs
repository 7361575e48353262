using Reef.Controls;
using Reef.Scenes;
using Reef.Ui;
using Sharks.Tests.Menus;

namespace Sharks.Tests.Focus;

/// <summary>
/// Over every scene of the list, and the main menu's panels: the arrow keys alone reach every pressable thing on the
/// screen from its first focus, and no move leaves the screen or lands on something hidden or covered.
/// </summary>
public sealed class EveryScreenFocusTests
{
    public static TheoryData<string> AllScenes()
    {
        using var g = new TestGame("Start");
        var all = new TheoryData<string>();
        foreach (var name in g.Runtime.SceneList.Names) all.Add(name);
        return all;
    }

    private static readonly Key[] Arrows = [Key.Up, Key.Down, Key.Left, Key.Right];

    private static void Press(TestGame g, Key key)
    {
        g.Runtime.Input.QueueKey(key, true);
        g.Frames(1);
        g.Runtime.Input.QueueKey(key, false);
        g.Frames(1);
    }

    /// <summary>Walks the screen with the arrows from every place the focus reaches; returns the places.</summary>
    private static HashSet<GameObject> Walk(TestGame g)
    {
        var focus = g.Runtime.Focus;
        var screen = g.Runtime.VirtualSize;
        var reached = new HashSet<GameObject>();
        var queue = new Queue<GameObject>();
        Press(g, Key.Tab);
        if (focus.Focused is not { } first) return reached;
        reached.Add(first);
        queue.Enqueue(first);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var key in Arrows)
            {
                // A key the scene keeps for itself (the level pages' right arrow) is no move of the focus.
                if (focus.IsLeftToScene(key)) continue;
                Assert.True(focus.Focus(from), $"{g.Scene.Name}: {from.Path} lost the focus it had");
                var scene = g.Scene.Name;
                Press(g, key);
                // Left and right turn a toggle first; the same arrow again moves on.
                if (ReferenceEquals(focus.Focused, from) && from.Widget is Toggle) Press(g, key);
                Assert.Equal(scene, g.Scene.Name);
                var to = focus.Focused!;
                Assert.True(to.ActiveInHierarchy, $"{scene}: {key} from {from.Path} landed on hidden {to.Path}");
                var c = focus.RectOf(to).Center;
                Assert.True(c.X >= 0 && c.Y >= 0 && c.X <= screen.X && c.Y <= screen.Y, $"{scene}: {key} from {from.Path} left the screen for {to.Path} at {c}");
                Assert.Contains(to, focus.Pressable());
                if (reached.Add(to)) queue.Enqueue(to);
            }
        }
        return reached;
    }

    private static void AssertEverythingReached(TestGame g, string where)
    {
        var pressable = g.Runtime.Focus.Pressable();
        var reached = Walk(g);
        var missed = pressable.Where(p => !reached.Contains(p)).Select(p => p.Path).ToArray();
        Assert.True(missed.Length == 0, $"{where}: the arrows never reach {string.Join(", ", missed)}");
        // Every shown, pressable button of the screen is among them, unless it belongs to play (the game's own keys).
        var buttons = new List<Button>();
        foreach (var canvas in g.Runtime.ScreenCanvases) canvas.GameObject.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
        {
            if (!b.GameObject.ActiveInHierarchy || !b.Interactable || !b.Focusable || b.EffectiveAlpha < 0.05f) continue;
            var hit = g.Runtime.HitTest(b.DrawnRect.Center);
            var covered = hit is null || !IsWithin(hit.GameObject, b.GameObject);
            if (!covered) Assert.True(reached.Contains(b.GameObject), $"{where}: {b.GameObject.Path} is shown and pressable but never gets the focus");
        }
    }

    private static bool IsWithin(GameObject o, GameObject root)
    {
        for (var t = o.Transform; t is not null; t = t.Parent) if (ReferenceEquals(t.GameObject, root)) return true;
        return false;
    }

    [Theory]
    // the run family's menus and selections open on their first run, not on BACK
    [InlineData("menu1", "Main Camera/SharkRun")]
    [InlineData("mainmenu1", "Main Camera/Runs")]
    [InlineData("LevelSelection", "Run/Go")]
    [InlineData("LevelSelection1", "Runs/Go")]
    [InlineData("PlayerSelection1", "Playbutton")]
    public void A_run_screen_opens_with_the_focus_on_its_main_sign(string scene, string sign)
    {
        using var g = new TestGame(scene, MenuGame.Returning(), settings: MenuGame.RealSettings());
        g.Frames(30);
        Press(g, Key.Down);
        Assert.Equal(sign, g.Runtime.Focus.Focused?.Path);
        Assert.True(g.Runtime.Focus.RingVisible);
    }

    [Theory]
    // paged with the right arrow key while the first card had the focus: it goes to the first card of the page in view
    [InlineData("LevelSelection", 1, "Hunt/Go")]
    [InlineData("LevelSelection", 2, "Gold/Go")]
    [InlineData("LevelSelection1", 1, "White/Go")]
    public void A_level_page_turned_away_from_the_first_card_gives_the_focus_to_the_first_card_in_view(string scene, int pages, string sign)
    {
        // A good run has opened every card.
        var store = MenuGame.Returning();
        store.SetFloat("bestlevelup", 250f);
        using var g = new TestGame(scene, store, settings: MenuGame.RealSettings());
        g.Frames(30);
        Press(g, Key.Down);
        for (var i = 0; i < pages; i++) Press(g, Key.Right);
        g.Frames(2);
        Assert.Equal(sign, g.Runtime.Focus.Focused?.Path);
        Assert.True(g.Runtime.Focus.RingVisible);
    }

    private static void Pad(TestGame g, Key key)
    {
        g.Runtime.Input.QueuePadKey(key, true);
        g.Frames(1);
        g.Runtime.Input.QueuePadKey(key, false);
        g.Frames(1);
    }

    private static void Rebind(TestGame g)
    {
        // Swim up, dive and right on other keys of the keyboard: the pad's A, down and right press those keys now.
        var b = g.Runtime.Input.Bindings;
        b.Remap(b.ButtonKeys[(int)GameButton.Jump], Key.U);
        b.Remap(b.AxisNegative[(int)Axis.Vertical], Key.X);
        b.Remap(b.AxisPositive[(int)Axis.Horizontal], Key.L);
    }

    [Fact]
    public void With_the_keyboard_rebound_the_pad_still_walks_the_menu_and_presses()
    {
        using var g = MenuGame.Menu(MenuGame.Returning());
        Rebind(g);
        Pad(g, Key.PadDown);
        Assert.Equal("Canvas/MainPanel/Play", g.Runtime.Focus.Focused?.Path);
        g.Seconds(0.4f);
        Pad(g, Key.PadA);
        Assert.True(g.Shown("/Canvas/SharkShop"));
    }

    [Fact]
    public void With_the_keyboard_rebound_the_pads_right_still_turns_the_level_page()
    {
        using var g = new TestGame("LevelSelection", MenuGame.Returning(), settings: MenuGame.RealSettings());
        g.Frames(30);
        Rebind(g);
        var camera = g.Object("Main Camera").Transform;
        var x = camera.Position.X;
        Pad(g, Key.PadRight);
        Assert.Equal(x + 15f, camera.Position.X, 3);
    }

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void Every_pressable_thing_of_the_scene_is_reached_by_the_arrows_alone(string scene)
    {
        using var g = new TestGame(scene, MenuGame.Returning(coins: 100000, gems: 1000), settings: MenuGame.RealSettings());
        g.Frames(30);
        AssertEverythingReached(g, scene);
    }

    [Theory]
    [InlineData("/Canvas/MainPanel/Play")]
    [InlineData("/Canvas/MainPanel/Modes")]
    [InlineData("/Canvas/MainPanel/Arcade")]
    [InlineData("/Canvas/TopBar/Addbutton")]
    [InlineData("/Canvas/TopBar/OptionsButton")]
    public void Every_panel_of_the_main_menu_is_reached_by_the_arrows_alone(string opener)
    {
        using var g = MenuGame.Menu(MenuGame.Returning(coins: 100000, gems: 1000));
        g.Click(opener);
        g.Frames(10);
        AssertEverythingReached(g, opener);
    }
}
