/*
 * Exercises the main menu by clicking its controls: the arcade list and the ways back from its
 * scenes, free play, the promotion corner, the back key, the shark preview, and the shops. Arcade
 * buttons are numbered by the build index they open, and the ArcadeWays table says which control
 * leads out of a scene and where to; the tests on going back take their expectations from it.
 * Other tests prepare the store or the settings, since the menu reads its shark, purchases,
 * balances and promotion addresses from there.
 */
using Reef.Controls;
using Reef.Platform;
using Reef.Ui;
using Sharks.Progress;

namespace Sharks.Tests.Menus;

public class MainMenuTests
{
    /// <summary>
    /// Gives a row for each build index from 5 to 17, thirteen in all, pairing the button's path
    /// with the index it must open: Scene5 with 5, and so on. A scene added to the arcade list
    /// needs the upper bound raised here and in the reachability test.
    /// </summary>
    public static TheoryData<string, int> ArcadeButtons()
    {
        var data = new TheoryData<string, int>();
        for (var i = 5; i <= 17; i++) data.Add($"/Canvas/ArcadeBox/Scene{i}", i);
        return data;
    }

    [Theory]
    // the arcade list's menus: the screen a button opens carries the button's name as its title
    [InlineData("menu1")]
    [InlineData("mainmenu1")]
    [InlineData("LevelSelection")]
    [InlineData("LevelSelection1")]
    [InlineData("PlayerSelection1")]
    public void An_arcade_list_button_opens_the_screen_its_name_says(string scene)
    {
        using var game = MenuGame.Menu(MenuGame.Returning());
        game.Click("/Canvas/MainPanel/Arcade");
        // Resolve turns the scene's name into its build index, which is also the number in the
        // button's name, so the rows need no indexes of their own.
        var button = $"/Canvas/ArcadeBox/Scene{game.Runtime.SceneList.Resolve(scene)}";
        // The caption has to be read before the click, because the click replaces the scene the
        // button is in.
        var name = game.Text(button + "/Text");
        game.Click(button);
        game.Frames(2);
        Assert.Equal(scene, game.Scene.Name);
        // Case is ignored, so a caption and a title may differ in capitals but not in wording.
        Assert.Equal(name, game.Text("Canvas/Title/Text"), ignoreCase: true);
    }

    [Theory]
    [InlineData("mainmenu1", "Main Camera/Levels", "LevelSelection1")]
    [InlineData("menu1", "Main Camera/Arcade", "mainmenu1")]
    [InlineData("menu1", "Main Camera/Players", "PlayerSelection1")]
    [InlineData("mainmenu1", "Main Camera/Players", "PlayerSelection1")]
    public void A_run_menu_sign_opens_the_screen_its_caption_names(string scene, string sign, string opens)
    {
        using var game = new TestGame(scene, MenuGame.Returning());
        game.Frames(2);
        // Read before the press, as the sign goes away with its scene.
        var caption = game.Get<Reef.Rendering.TextRenderer>(sign + "/Caption").Text;
        // The sign's handler is called directly, so this checks where it leads and not whether a
        // pointer can hit it.
        game.Get<Sharks.Arcade.Run.SceneControl>(sign).Pressed();
        game.Frames(2);
        Assert.Equal(opens, game.Scene.Name);
        Assert.Equal(caption, game.Text("Canvas/Title/Text"), ignoreCase: true);
    }

    [Theory]
    [MemberData(nameof(ArcadeButtons))]
    public void The_arcade_panel_reaches_every_arcade_scene_and_it_leads_back(string button, int index)
    {
        using var game = MenuGame.Menu(MenuGame.Returning());
        // The box must start hidden, or the check after the click would prove nothing.
        Assert.False(game.Shown("/Canvas/ArcadeBox"));
        game.Click("/Canvas/MainPanel/Arcade");
        Assert.True(game.Shown("/Canvas/ArcadeBox"));
        Assert.True(game.Shown("/Canvas/ArcadeDim"));
        game.Click(button);
        Assert.Equal(index, game.Scene.BuildIndex);
        // Every arcade scene has a way back: the run scenes to the run menu, the run menu to the main menu.
        for (var hops = 0; hops < 4 && game.Scene.Name != "MainMenu"; hops++)
        {
            game.Frames(2);
            // The table gives both the control to click and the scene it must open, so a wrong
            // turn fails at its own hop and not only at the end.
            var (control, to) = WayBack(game.Scene.Name);
            game.Click(control);
            game.Frames(1);
            Assert.Equal(to, game.Scene.Name);
        }
        Assert.Equal("MainMenu", game.Scene.Name);
        // Errors logged in any scene on the way count, not just those of the last one.
        Assert.Empty(game.Logs.Errors);
    }

    /// <summary>
    /// The way back from each scene of the run family: the runs lead to the run menu, the run menu and the arcade
    /// menu to the main menu, the selections and the pause menu to the run menu (Escape goes the same way).
    /// </summary>
    private static readonly Dictionary<string, (string Control, string To)> ArcadeWays = new()
    {
        ["sharkrun"] = ("/Canvas/MenuButton", "menu1"),
        ["sharkrun1"] = ("/Canvas/MenuButton", "menu1"),
        ["huntlevel1"] = ("/Canvas/MenuButton", "menu1"),
        ["Goldmine1"] = ("/Canvas/MenuButton", "menu1"),
        ["icelevel1"] = ("/Canvas/MenuButton", "menu1"),
        ["menu1"] = ("/Canvas/BackToMenu", "MainMenu"),
        ["mainmenu1"] = ("/Canvas/BackToMenu", "MainMenu"),
        ["LevelSelection"] = ("/Canvas/BackToMenu", "menu1"),
        ["LevelSelection1"] = ("/Canvas/BackToMenu", "menu1"),
        ["PlayerSelection1"] = ("/Canvas/BackToMenu", "menu1"),
        ["pausemenu"] = ("/Canvas/BackToMenu", "menu1"),
    };

    /// <summary>
    /// Scenes missing from the table are expected to have a BackToMenu control that leads straight
    /// to the main menu. A new scene with another way out needs an entry in the table.
    /// </summary>
    private static (string Control, string To) WayBack(string scene) =>
        ArcadeWays.TryGetValue(scene, out var way) ? way : ("/Canvas/BackToMenu", "MainMenu");

    [Theory]
    [MemberData(nameof(ArcadeMenus))]
    public void In_the_run_family_the_back_key_goes_back_instead_of_quitting(string scene)
    {
        using var game = new TestGame(scene, MenuGame.Returning());
        game.Frames(2);
        game.Tap(Key.Escape);
        Assert.False(game.Runtime.QuitRequested);
        // The key is held to the same table entry as the on-screen control, so changing one
        // destination without the other fails here or in the test of the arcade panel.
        Assert.Equal(ArcadeWays[scene].To, game.Scene.Name);
    }

    public static TheoryData<string> ArcadeScenes() => [.. ArcadeWays.Keys];

    /// <summary>The run family's menus (the runs themselves pause on the back key, see PauseTests).</summary>
    public static TheoryData<string> ArcadeMenus() => [.. ArcadeWays.Keys.Where(s => ArcadeWays[s].Control != "/Canvas/MenuButton")];

    [Fact]
    public void The_arcade_panel_closes()
    {
        using var game = MenuGame.Menu(MenuGame.Returning());
        game.Click("/Canvas/MainPanel/Arcade");
        game.Click("/Canvas/ArcadeBox/Close");
        // The box and the dimming behind it are separate objects, and a dim layer left behind
        // would still cover the menu.
        Assert.False(game.Shown("/Canvas/ArcadeBox"));
        Assert.False(game.Shown("/Canvas/ArcadeDim"));
    }

    [Fact]
    public void Free_play_is_build_index_4_and_leads_back()
    {
        using var game = MenuGame.Menu(MenuGame.Returning());
        game.Click("/Canvas/MainPanel/FreePlay");
        Assert.Equal(4, game.Scene.BuildIndex);
        game.Frames(1);
        game.Click("/Canvas/Hud/PauseButton");
        game.Click("/Canvas/Pause/Panel/Card/HomeButton");
        // Long enough for a loading screen's 5 second wait on the way home.
        game.Seconds(5.5f);
        Assert.Equal(2, game.Scene.BuildIndex);
    }

    /// <summary>
    /// Collects the name of each scene loaded during two games played by clicks, then compares the
    /// set with the scene list.
    /// </summary>
    [Fact]
    public void Every_scene_of_the_list_is_reachable_from_the_first_scene()
    {
        // Start -> main menu -> shop -> loading1 -> shark level; free play and the arcade scenes from the menu.
        var reached = new HashSet<string>();
        // Both games share this store, so the second one starts with the notice already accepted
        // by the first.
        var store = new Reef.Storage.MemoryStore();
        using (var game = new TestGame(store: store, settings: MenuGame.RealSettings()))
        {
            game.Runtime.SceneLoaded += s => reached.Add(s.Name);
            // The first scene was loaded before the handler was attached, so it is added by hand.
            reached.Add(game.Scene.Name);
            game.Frames(2);
            game.Click("/Canvas/PrivacyNotice/Box/Accept");
            game.Seconds(2);
            game.Click("/Canvas/MainPanel/Play");
            game.Click(MenuGame.Card(0) + "/PlayButton");
            game.Seconds(3.2f);
            Assert.Equal("MainLevel", game.Scene.Name);
        }
        using (var game = MenuGame.Menu(store))
        {
            // The menu is already open when this handler is attached, but the first game has
            // recorded it.
            game.Runtime.SceneLoaded += s => reached.Add(s.Name);
            game.Click("/Canvas/MainPanel/FreePlay");
            for (var i = 5; i <= 17; i++)
            {
                // Goes straight back to the menu, build index 2, before each pick. The arcade
                // scenes have different ways out, and those are tested elsewhere.
                game.Runtime.LoadScene(2);
                game.Frames(2);
                game.Click("/Canvas/MainPanel/Arcade");
                game.Click($"/Canvas/ArcadeBox/Scene{i}");
            }
        }
        // Every scene of the game (the engine's Showcase is a developer's screen, opened with --scene).
        using var list = new TestGame();
        // The names come from the game's own list, so a scene newly added there fails until some
        // click leads to it.
        foreach (var name in list.Runtime.SceneList.Names.Where(n => n != "Showcase"))
            Assert.Contains(name, reached);
        // The loop above cannot notice a scene that has dropped out of the list, so these names
        // are written out.
        foreach (var named in new[] { "loading1", "MainLevel", "sharkrun", "sharkrun1", "huntlevel1", "icelevel1", "Goldmine1", "menu1", "mainmenu1",
                     "LevelSelection", "LevelSelection1", "PlayerSelection1", "pausemenu" })
            Assert.Contains(named, reached);
    }

    [Fact]
    public void The_promotion_corner_shows_one_of_its_four_buttons()
    {
        var seen = new HashSet<int>();
        // The seed settles which button is picked. One button must show for each seed, and over
        // the 30 seeds each of the four must turn up at least once.
        for (var seed = 1; seed <= 30; seed++)
        {
            using var game = new TestGame("MainMenu", MenuGame.Returning(), seed, MenuGame.RealSettings());
            game.Frames(2);
            var shown = Enumerable.Range(1, 4).Where(i => game.Shown($"/Canvas/MainPanel/Promotions/Promo{i}")).ToList();
            Assert.Single(shown);
            seen.Add(shown[0]);
        }
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void A_promotion_opens_its_store_page_from_the_settings()
    {
        for (var seed = 1; seed <= 12; seed++)
        {
            using var game = new TestGame("MainMenu", MenuGame.Returning(), seed, MenuGame.RealSettings());
            game.Frames(2);
            // Single throws unless exactly one promotion is showing, so i is the number of the one
            // to click.
            var i = Enumerable.Range(1, 4).Single(k => game.Shown($"/Canvas/MainPanel/Promotions/Promo{k}"));
            game.Click($"/Canvas/MainPanel/Promotions/Promo{i}");
            // The test game's browser records addresses instead of opening them, so no web page is
            // opened here.
            var browser = Assert.IsType<RecordingBrowser>(game.Runtime.Browser);
            // The whole list is compared: one click must open one address, and it must be the
            // setting with the same number as the button, such as promo-store-url-3 for Promo3.
            Assert.Equal([MenuGame.RealSettings().GetString($"promo-store-url-{i}")], browser.Opened);
            Assert.Equal("MainMenu", game.Scene.Name);
        }
    }

    [Fact]
    public void A_promotion_without_an_address_logs_it_and_the_menu_goes_on()
    {
        // Empty settings stand for an installation where no store addresses were entered.
        using var game = new TestGame("MainMenu", MenuGame.Returning(), 1, new Settings());
        game.Frames(2);
        var i = Enumerable.Range(1, 4).Single(k => game.Shown($"/Canvas/MainPanel/Promotions/Promo{k}"));
        game.Click($"/Canvas/MainPanel/Promotions/Promo{i}");
        Assert.Contains($"No store page address is set (setting \"promo-store-url-{i}\")", game.Logs.Errors);
        // A few more frames show that the menu keeps running after the logged error.
        game.Frames(5);
        Assert.False(game.Runtime.QuitRequested);
    }

    [Fact]
    public void The_exit_button_quits()
    {
        using var game = MenuGame.Menu(MenuGame.Returning());
        game.Click("/Canvas/TopBar/Exit");
        Assert.True(game.Runtime.QuitRequested);
    }

    // The shark level and free play pause on the back key instead.
    public static TheoryData<string> ScenesWithTheBackKey() =>
    [
        "Start", "loading1", "MainMenu", "Showcase",
    ];

    [Theory]
    [MemberData(nameof(ScenesWithTheBackKey))]
    public void The_back_key_quits_at_once(string scene)
    {
        using var game = new TestGame(scene, MenuGame.Returning());
        game.Frames(2);
        Assert.False(game.Runtime.QuitRequested);
        // No release is queued: the quit must come in the frame that sees the key go down.
        game.Runtime.Input.QueueKey(Key.Escape, true);
        game.Frames(1);
        Assert.True(game.Runtime.QuitRequested);
    }

    [Fact]
    public void The_menu_shows_your_shark()
    {
        var store = MenuGame.Returning();
        store.SetInt(StringKeys.Key_Players, 6);
        using var game = MenuGame.Menu(store);
        // Covers the ten previews in one loop. The expected value is true for 6 alone, so a second
        // shark left showing fails as well as a missing one.
        for (var n = 0; n <= 9; n++) Assert.Equal(n == 6, game.Shown($"/Canvas/MainPanel/YourShark/Preview/Shark{n}"));
        Assert.Contains("player6", game.Logs.Infos);
    }

    /// <summary>
    /// The values lie just above the last shark, just below the first, and at the largest int,
    /// where arithmetic on the number could overflow.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_selected_shark_out_of_range_shows_the_free_shark_and_the_menu_works(int stored)
    {
        // The coins are there for the purchase at the end, which shows that the shop still works
        // after the fallback to shark 0.
        var store = MenuGame.Returning(coins: 100_000);
        store.SetInt(StringKeys.Key_Players, stored);
        using var game = MenuGame.Menu(store);
        Assert.True(game.Shown("/Canvas/MainPanel/YourShark/Preview/Shark0"));
        Assert.Contains($"No shark model for the selected shark {stored}; showing shark 0", game.Logs.Errors);
        game.OpenShop();
        game.Click(MenuGame.Card(1) + "/Locked/Panel/Buy");
        game.Click("/Canvas/ConfirmationPanel/Box/Yes");
        // Buying writes 1 into the entry of the shark bought, whatever the selected shark was.
        Assert.Equal(1, store.GetInt(StringKeys.Key_Sharks[1]));
    }

    /// <summary>
    /// The rows include -3 as well, so a negative entry also has to count as bought.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(250)]
    [InlineData(-3)]
    public void A_shark_entry_above_7_counts_as_bought_and_breaks_nothing(int stored)
    {
        var store = MenuGame.Returning();
        store.SetInt(StringKeys.Key_Sharks[2], stored);
        using var game = MenuGame.Menu(store);
        game.OpenShop();
        Assert.False(game.Shown(MenuGame.Card(2) + "/Locked"));
        // A hidden lock is not enough; the card's play button must also accept clicks.
        Assert.True(game.Get<Button>(MenuGame.Card(2) + "/PlayButton").Interactable);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void The_gem_shop_opens_over_the_menu_and_closes()
    {
        // Two different amounts, so that coins and gems shown in each other's place would be
        // noticed.
        using var game = MenuGame.Menu(MenuGame.Returning(coins: 5, gems: 6));
        game.Click("/Canvas/TopBar/Addbutton");
        Assert.True(game.Shown("/Canvas/GemShop"));
        // Opening the shop hides the main panel and the button that opened it. Closing must bring
        // both back, or the player would be left with an empty menu.
        Assert.False(game.Shown("/Canvas/MainPanel"));
        Assert.False(game.Shown("/Canvas/TopBar/Addbutton"));
        Assert.Equal("5", game.Text("/Canvas/GemShop/Box/CoinsBox/Coin2"));
        Assert.Equal("6", game.Text("/Canvas/GemShop/Box/GemsBox/Jems2"));
        game.Click("/Canvas/GemShop/Box/Close");
        Assert.False(game.Shown("/Canvas/GemShop"));
        Assert.True(game.Shown("/Canvas/MainPanel"));
        Assert.True(game.Shown("/Canvas/TopBar/Addbutton"));
        Assert.Empty(game.Logs.Errors);
    }
}
