/*
 * Drives the free play scene through a headless game and checks it against the in-memory store
 * handed to it. Each test fills the store, starts the scene through FreePlay and then acts through
 * the UI manager, key taps or clicks on the strip. The controllers are reached through static
 * instances, so FreePlay clears the class state before it builds the game, and an instance is read
 * again after anything that replaces it.
 */
using Reef.Controls;
using Reef.Ui;
using Sharks.Gameplay;
using Sharks.Level;
using Sharks.Progress;
using Sharks.Tests.Menus;

namespace Sharks.Tests.Level;

/// <summary>Free play: the shark level without a stage goal, with a strip of the bought sharks and Escape pausing.</summary>
public class FreePlayTests
{
    private static TestGame FreePlay(Reef.Storage.MemoryStore store)
    {
        // These tests build a TestGame directly, so nothing else clears the flags an earlier test
        // left behind.
        LevelGame.ResetClassState();
        var game = new TestGame("FreePlay", store);
        game.Seconds(1);
        Assert.Equal(4, game.Scene.BuildIndex);
        return game;
    }

    [Fact]
    public void A_full_bar_grows_the_shark_and_play_runs_on_with_every_coin_banked_as_it_is_eaten()
    {
        var store = MenuGame.Returning(coins: 50);
        using var game = FreePlay(store);
        var ui = UIManager.instance!;
        var level = sharkblue.instance!.SharkLevel;
        ui.addcoins(3);
        Assert.Equal(53, store.GetInt(StringKeys.Key_Coins, 0));
        // 1000 overshoots the target, yet the shark gains a single level and the bar ends at 0:
        // the surplus is dropped, not carried over.
        ui.AddToEnergyBar(1000);
        game.Frames(2);
        Assert.Equal(level + 1, sharkblue.instance!.SharkLevel);
        Assert.False(game.Shown("/Canvas/LevelCompletePanel"));
        Assert.True(game.Shown("/Canvas/Hud"));
        Assert.False(Spaner.instance!.stop);
        Assert.False(bloonfish.Death);
        Assert.Equal(0, game.Get<Slider>("/Canvas/Hud/Growth/Energy").Value);
        // Nothing is banked twice: a bite that ends the level adds nothing more.
        ui.addcoins(2);
        // The balance goes 50, 53, 55. Banking the last two coins again here would give 57.
        ui.OnLevelFaild();
        Assert.Equal(55, store.GetInt(StringKeys.Key_Coins, 0));

        // At the top level the bar fills again and again, without a panel.
        sharkblue.instance!.SharkLevel = 7;
        ui.AddToEnergyBar(1000);
        game.Frames(1);
        Assert.Equal(0, game.Get<Slider>("/Canvas/Hud/Growth/Energy").Value);
        Assert.False(game.Shown("/Canvas/LevelCompletePanel"));
    }

    [Fact]
    public void Escape_pauses_and_escape_again_resumes_and_the_game_does_not_quit()
    {
        using var game = FreePlay(MenuGame.Returning());
        game.Tap(Key.Escape);
        Assert.True(PauseManager.instance!.ispause);
        Assert.True(game.Shown("/Canvas/Pause/Panel"));
        Assert.False(game.Runtime.QuitRequested);
        game.Tap(Key.Escape);
        Assert.False(PauseManager.instance!.ispause);
        Assert.False(game.Shown("/Canvas/Pause/Panel"));
        Assert.False(game.Runtime.QuitRequested);
    }

    [Fact]
    public void The_strip_shows_the_bought_sharks_and_swaps_the_one_in_play()
    {
        var store = MenuGame.Returning();
        store.SetInt(StringKeys.Key_Sharks[2], 1);
        store.SetInt(StringKeys.Key_Sharks[7], 1);
        using var game = FreePlay(store);
        // Shark 0 is expected as well, though only 2 and 7 are stored as bought above.
        for (var n = 0; n <= 9; n++) Assert.Equal(n is 0 or 2 or 7, game.Shown($"/StripCanvas/Strip/Shark{n}"));
        // Centred side by side.
        var xs = new[] { 0, 2, 7 }.Select(n => game.Get<Button>($"/StripCanvas/Strip/Shark{n}").DrawnRect.Center.X).ToArray();
        Assert.True(xs[0] < xs[1] && xs[1] < xs[2]);
        // Only the outer two buttons count: their midpoint has to lie within 10 of x = 640.
        Assert.InRange((xs[0] + xs[2]) / 2f, 630f, 650f);

        // The old shark and its height are taken before the click, because the swap destroys that
        // object and puts another in the static instance.
        var before = sharkblue.instance!;
        var y = before.Transform.Position.Y;
        game.Click("/StripCanvas/Strip/Shark7");
        game.Frames(2);
        var now = sharkblue.instance!;
        Assert.NotSame(before, now);
        Assert.Equal(7, now.SharkNumber);
        Assert.True(before.GameObject.IsDestroyed);
        Assert.Equal(7, store.GetInt(StringKeys.Key_Players, 0));
        Assert.InRange(now.Transform.Position.Y, y - 0.5f, y + 0.5f);
        Assert.Empty(game.Logs.Errors);
    }
}
