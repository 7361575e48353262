/*
 * Tests the loading screen, which takes a build index from the store, waits while a bar fills, and
 * opens that scene. Targets 3 and 7 wait 3 seconds and the stored value is set back to 2, the main
 * menu, as soon as the screen starts; the lower targets keep their value and wait 5 seconds. Tests
 * reach the screen through the shop or start on it with a prepared store, and check just before
 * and just after the wait ends.
 */
using Sharks.Menus;
using Sharks.Progress;

namespace Sharks.Tests.Menus;

public class LoadingTests
{
    [Fact]
    public void Picking_a_shark_goes_through_3_seconds_of_loading_to_the_shark_level()
    {
        var store = MenuGame.Returning(coins: 100_000);
        store.SetInt(StringKeys.Key_Sharks[4], 1);
        using var game = MenuGame.Menu(store);
        game.OpenShop();
        game.Click(MenuGame.Card(4) + "/PlayButton");
        Assert.Equal("loading1", game.Scene.Name);
        Assert.Equal(4, store.GetInt(StringKeys.Key_Players));
        // The store already says 2 again although the level is still to come: the screen keeps its
        // target itself, and the next loading screen would lead to the main menu.
        Assert.Equal(2, store.GetInt(StringKeys.Key_Loading));
        // The loading screen shows the shark that is about to dive.
        game.Frames(1);
        Assert.True(game.Shown("/Canvas/Preview/Shark4"));
        Assert.False(game.Shown("/Canvas/Preview/Shark0"));
        // The window is told the level comes, to get its pictures ready while the screen waits.
        Assert.Equal(3, game.Runtime.ExpectedScene);

        // 2.9 s is just short of the 3 second wait, and the 0.2 s below carries it past.
        game.Seconds(2.9f);
        Assert.Equal("loading1", game.Scene.Name);
        game.Seconds(0.2f);
        Assert.Equal("MainLevel", game.Scene.Name);
        Assert.Equal(3, game.Scene.BuildIndex);
        Assert.Equal(4, store.GetInt(StringKeys.Key_Players));
        Assert.Equal(2, store.GetInt(StringKeys.Key_Loading));
    }

    [Fact]
    public void The_free_shark_plays_from_a_fresh_store()
    {
        var store = MenuGame.Returning();
        using var game = MenuGame.Menu(store);
        game.OpenShop();
        game.Click(MenuGame.Card(0) + "/PlayButton");
        // The default of -1 tells a stored 0 from an entry that was never written.
        Assert.Equal(0, store.GetInt(StringKeys.Key_Players, -1));
        game.Seconds(3.1f);
        Assert.Equal("MainLevel", game.Scene.Name);
    }

    [Theory]
    [InlineData(null, 5f, 2, 2)]  // nothing stored: the main menu after the screen's own 5 seconds
    [InlineData(3, 3f, 3, 2)]     // the shark level once, after 3 seconds; the store goes back to the main menu
    [InlineData(7, 3f, 7, 2)]
    [InlineData(1, 5f, 1, 1)]     // 2 and below are kept and wait 5 seconds
    [InlineData(2, 5f, 2, 2)]
    public void The_loading_screen_opens_the_stored_target(int? stored, float wait, int opened, int storedAfter)
    {
        var store = MenuGame.Returning();
        // With null the key stays unset, which is the case of a store that has no target yet.
        if (stored is { } s) store.SetInt(StringKeys.Key_Loading, s);
        using var game = new TestGame("loading1", store);
        Assert.Equal(storedAfter, store.GetInt(StringKeys.Key_Loading, 2));
        // The last argument is the number of decimal places compared, not a time.
        Assert.Equal(wait, game.Get<Loading>("/Loading").loadindtime, 3);
        // For a wait of 5 this checks at 4.9 s and then at 5.1 s, so a load that comes early fails
        // as well as one that comes late.
        game.Seconds(wait - 0.1f);
        Assert.Equal("loading1", game.Scene.Name);
        game.Seconds(0.2f);
        Assert.Equal(opened, game.Scene.BuildIndex);
        Assert.Equal(storedAfter, store.GetInt(StringKeys.Key_Loading, 2));
    }

    [Fact]
    public void The_bar_fills_as_the_wait_runs_down()
    {
        // No target is stored, so the wait is 5 seconds and 2.5 s is half of it. The range around
        // 0.5 leaves room for the frames that have run besides.
        using var game = new TestGame("loading1", MenuGame.Returning());
        game.Frames(1);
        var bar = game.Get<Reef.Ui.Slider>("/Canvas/Bar");
        Assert.True(bar.Value < 0.05f);
        game.Seconds(2.5f);
        Assert.InRange(bar.Value, 0.45f, 0.55f);
        Assert.Equal("50%", game.Text("/Canvas/Percent"));
    }

    [Fact]
    public void A_stored_shark_the_scenes_cannot_show_does_not_break_the_loading_screen()
    {
        var store = MenuGame.Returning();
        store.SetInt(StringKeys.Key_Players, 42);
        using var game = new TestGame("loading1", store);
        game.Frames(2);
        Assert.True(game.Shown("/Canvas/Preview/Shark0"));
        Assert.Contains("No shark model for the selected shark 42; showing shark 0", game.Logs.Errors);
        // The unknown shark must not hold up the wait: with no target stored, the main menu
        // follows after 5 seconds.
        game.Seconds(5.1f);
        Assert.Equal("MainMenu", game.Scene.Name);
    }
}
