/*
 * Plays the ad flows through whole scenes and checks what a player would see and own afterwards.
 * Through boots the first scene so that the ads object exists, then loads the scene under test,
 * because a scene opened directly would lack it. Most tests then bring a panel with a video button
 * on screen, and WatchToTheEnd clicks it, lets the video run out and closes it. The outcome is
 * read from the store, the labels, the popups and the logs. The game's objects are reached through
 * static instance fields, so class state is reset before a game is built.
 */
using Reef;
using Reef.Ui;
using Sharks.Ads;
using Sharks.Level;
using Sharks.Progress;
using Sharks.Tests.Level;

namespace Sharks.Tests.Ads;

/// <summary>Rewarded videos in the real scenes: the ads object comes from the first scene, as in a player's run.</summary>
public class RewardedVideoSceneTests
{
    /// <summary>Starts the app at its first scene (which brings the ads object), then opens a scene as the menus would.</summary>
    private static TestGame Through(string scene, Reef.Platform.Settings? settings = null)
    {
        // Static instance fields outlive a single TestGame, so the reset has to come before the
        // new game fills them.
        LevelGame.ResetClassState();
        var game = new TestGame(settings: settings);
        game.Frames(2);
        // Stops here with a plain cause when the first scene brought no ads object, instead of
        // later inside a test that needs it.
        Assert.NotNull(AdsManager.instance);
        SceneManager.LoadScene(scene);
        game.Frames(2);
        Assert.Equal(scene, game.Scene.Name);
        return game;
    }

    private static AdScreenView Screen(TestGame game) => new(game);

    /// <summary>The ad screen of the SDK, as a player sees it.</summary>
    private sealed class AdScreenView(TestGame game)
    {
        /// <summary>
        /// Looked up again on each access, so the view holds no reference to a screen that a scene
        /// change could make stale. A missing object fails the test at once.
        /// </summary>
        private Sharks.Platform.Ads.AdScreen S => game.Runtime.FindByPath("Reef Ads(Clone)")!.GetComponent<Sharks.Platform.Ads.AdScreen>()!;
        public bool Open => S.FullScreenOpen;
        /// <summary>
        /// Goes through a real click at the button's centre, so the button must be placed and
        /// reachable, not merely wired up.
        /// </summary>
        public void Close() => game.ClickAt(S.CloseButtonRect.Center);
    }

    /// <summary>
    /// The button given must be visible and open a video. Returning from here means the screen
    /// opened, ran its time and closed again.
    /// </summary>
    private static void WatchToTheEnd(TestGame game, string button)
    {
        game.Click(button);
        Assert.True(Screen(game).Open);
        // A little more than the five seconds a video lasts, so the reward is already earned when
        // the screen is closed.
        game.Seconds(5.2f);
        Screen(game).Close();
        Assert.False(Screen(game).Open);
        // Gives the scene two frames to act on the closed video before the caller checks store,
        // labels and popups.
        game.Frames(2);
    }

    /// <summary>The texts of the popups on the popups' canvas (the level's own, or the menu's one canvas), newest last.</summary>
    private static List<string> Popups(TestGame game)
    {
        var texts = new List<string>();
        var canvas = (game.Scene.RootObjects.FirstOrDefault(o => o.Name == "Popups") ?? game.Object("Canvas")).Transform;
        for (var i = 0; i < canvas.ChildCount; i++)
        {
            var c = canvas.GetChild(i).GameObject;
            // Popups already destroyed but still listed as children are left out, as are those
            // without a label, so the last entry is the newest living popup.
            if (c.Name == "Popup(Clone)" && !c.IsDestroyed && c.GetComponentInChildren<Label>() is { } l) texts.Add(l.Text);
        }
        return texts;
    }

    [Fact]
    public void The_free_revive_video_brings_the_shark_back_and_the_level_runs_on()
    {
        using var game = Through("MainLevel");
        game.Seconds(1.5f);
        var ui = UIManager.instance!;
        var shark = Sharks.Gameplay.sharkblue.instance!;
        // The shark is switched off and the background stopped by hand to set up the state after a
        // death. The revive has to undo both, which the checks after the video confirm.
        shark.GameObject.SetActive(false);
        ui.LifeZero(0);
        ui.OnSaveMe();
        Sharks.Gameplay.BackGroundController.instance!.stop = true;
        game.Frames(1);
        Assert.True(game.Object("Canvas/SaveMePanel").ActiveSelf);

        WatchToTheEnd(game, "Canvas/SaveMePanel/Card/VideoButton");

        Assert.False(game.Object("Canvas/SaveMePanel").ActiveSelf);
        Assert.True(Sharks.Gameplay.sharkblue.instance!.GameObject.ActiveSelf);
        Assert.False(Sharks.Gameplay.BackGroundController.instance!.stop);
        Assert.Equal("+1", Popups(game)[^1]);
        // Counts the entries instead of looking for one, so a reward granted twice for one video
        // fails as well.
        Assert.Equal(1, game.Logs.Entries.Count(e => e.Message == "Rewarded ad granted a reward: 1 Reward"));
        // The ten seconds of the offer stood still under the video, and the level does not fail afterwards.
        game.Seconds(12);
        Assert.False(game.Object("Canvas/LevelFailedPanel").ActiveSelf);
        Assert.Empty(game.Logs.Errors);
    }

    /// <summary>
    /// At 25 frames a second a frame lasts 0.04 s and five seconds take 125 frames; at 48 they take
    /// 240. The accepted range of 4.9 to 5.2 s therefore admits 123 to 130 frames at 25, and 236 to
    /// 249 at 48.
    /// </summary>
    [Theory]
    [InlineData(48f)]
    [InlineData(25f)]
    public void A_five_second_video_lasts_five_seconds_of_wall_time_on_a_slow_machine(float fps)
    {
        using var game = Through("MainLevel");
        game.Seconds(1.5f);
        var ui = UIManager.instance!;
        if (Sharks.Gameplay.Spaner.instance is { } s) s.stop = true;
        ui.addcoins(8);
        ui.AddToEnergyBar(1000);
        game.Frames(1);
        game.Click("Canvas/LevelCompletePanel/Card/DoubleButton");
        var screen = game.Runtime.FindByPath("Reef Ads(Clone)")!.GetComponent<Sharks.Platform.Ads.AdScreen>()!;
        Assert.True(screen.FullScreenOpen);
        // The frames are as long as the window's own clock makes them on a machine that draws only this many a second.
        var clock = new Reef.Raylib.FrameClock(paced: true);
        var frames = 0;
        // The cap keeps a video that never earns its reward from looping forever. A thousand
        // frames come to 40 s at 25 a second and about 20.8 s at 48, both outside the range
        // checked below, so that case fails.
        while (!screen.RewardEarned && frames < 1000)
        {
            // The clock is given the absolute time of the frame, not its length, and works out the
            // step itself. That step goes straight to the runtime, so the test measures the
            // window's pacing and not the fixed steps of the test game.
            game.Runtime.Frame(clock.Delta(frames / (double)fps));
            frames++;
        }
        var seconds = frames / fps;
        Assert.InRange(seconds, 4.9f, 5.2f);
    }

    [Fact]
    public void The_double_reward_video_banks_the_stage_once_more_and_shows_it_doubled()
    {
        using var game = Through("MainLevel");
        // Seeded before the stage ends, so that the stage's coins are added to a known sum.
        game.Store.SetInt(StringKeys.Key_Coins, 100);
        game.Seconds(1.5f);
        var ui = UIManager.instance!;
        if (Sharks.Gameplay.Spaner.instance is { } s) s.stop = true;
        ui.addcoins(8);
        ui.AddToEnergyBar(1000);
        game.Frames(1);
        Assert.True(game.Object("Canvas/LevelCompletePanel").ActiveSelf);
        // Read after the panel opened, so the stage's own 8 coins are already in it. Whatever is
        // added from here on comes from the video.
        var banked = game.Store.GetInt(StringKeys.Key_Coins, 0);
        var gems = game.Store.GetInt(StringKeys.Key_Diamonds, 0);

        WatchToTheEnd(game, "Canvas/LevelCompletePanel/Card/DoubleButton");

        Assert.Equal(banked + 8, game.Store.GetInt(StringKeys.Key_Coins, 0));
        Assert.Equal(gems + 5, game.Store.GetInt(StringKeys.Key_Diamonds, 0));
        // The panel shows the stage's gain doubled, 2 x 8 coins and 2 x 5 gems, while the HUD
        // shows the whole bank. The store grows by the single gain only, since the first half was
        // banked when the stage ended.
        Assert.Equal("16", game.Get<Label>("Canvas/LevelCompletePanel/Card/CoinsRow/Text").Text);
        Assert.Equal("10", game.Get<Label>("Canvas/LevelCompletePanel/Card/GemsRow/Text").Text);
        Assert.Equal((banked + 8).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Get<Label>("Canvas/Hud/Coins/Text").Text);
        Assert.Equal("Reward Double", Popups(game)[^1]);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void A_stage_is_doubled_once_however_many_videos_are_watched()
    {
        using var game = Through("MainLevel");
        game.Store.SetInt(StringKeys.Key_Coins, 100);
        game.Seconds(1.5f);
        var ui = UIManager.instance!;
        if (Sharks.Gameplay.Spaner.instance is { } s) s.stop = true;
        ui.addcoins(6);
        ui.AddToEnergyBar(1000);
        game.Frames(1);
        Assert.Equal(106, game.Store.GetInt(StringKeys.Key_Coins, 0));
        var gems = game.Store.GetInt(StringKeys.Key_Diamonds, 0);
        // The same button object is kept for the whole test: it must be live now, dimmed after the
        // first video and live again on the next stage.
        var button = game.Get<Button>("Canvas/LevelCompletePanel/Card/DoubleButton");
        Assert.True(button.Interactable);

        WatchToTheEnd(game, "Canvas/LevelCompletePanel/Card/DoubleButton");
        Assert.Equal(112, game.Store.GetInt(StringKeys.Key_Coins, 0));
        Assert.False(button.Interactable);

        // A second video on the same panel (the button is dimmed; the handler is asked directly) grants nothing.
        RewardedVideoHandler.instance!.ShowRewarded(3);
        // The second video does open and is run to its full length, so the unchanged store below
        // shows a withheld reward and not a video cut short.
        Assert.True(Screen(game).Open);
        game.Seconds(5.2f);
        Screen(game).Close();
        game.Frames(2);
        // 100 at the start, 6 for the stage and 6 for the first video make 112, and the second
        // video leaves it there.
        Assert.Equal(112, game.Store.GetInt(StringKeys.Key_Coins, 0));
        Assert.Equal(gems + 5, game.Store.GetInt(StringKeys.Key_Diamonds, 0));
        Assert.Equal("12", game.Get<Label>("Canvas/LevelCompletePanel/Card/CoinsRow/Text").Text);

        // The next stage may be doubled again.
        game.Click("Canvas/LevelCompletePanel/Card/NextButton");
        ui.AddToEnergyBar(1000);
        game.Frames(1);
        Assert.True(button.Interactable);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void Once_a_level_has_started_pausing_it_brings_an_interstitial_when_ads_are_allowed()
    {
        using var catalogue = new StatusCatalogue(1);
        var settings = new Reef.Platform.Settings();
        settings.Set("catalogue-url", catalogue.GamesUrl);
        settings.Set("ads-load-delay", "0.5");
        LevelGame.ResetClassState();
        // Built here and not by Through, because this test needs a store of its own besides the
        // settings.
        using var game = new TestGame(settings: settings, store: AdsGame.Accepted());
        game.Frames(2);
        // Asked for in the first scene, before any level has started. The ad may load but must not
        // be shown yet.
        AdsManager.instance!.ShowAdmobinterstitialAd();
        // The catalogue's answer arrives in real time from a server, so frames are run until both
        // log lines are there instead of for a fixed count.
        Frames.Until(game, () => game.Logs.Infos.Contains("isAllowed: True") && game.Logs.Infos.Any(l => l.StartsWith("Interstitial ad loaded", StringComparison.Ordinal)));
        Assert.DoesNotContain("Showing interstitial ad.", game.Logs.Infos);

        SceneManager.LoadScene("MainLevel");
        game.Frames(3);
        // Loading the level sets this mark in the store, and the pause below then brings the ad
        // that the earlier request did not.
        Assert.Equal(1, game.Store.GetInt(StringKeys.Key_GamePlay_Complete, 0));
        game.Click("Canvas/Hud/PauseButton");

        Assert.Single(game.Logs.Infos, l => l == "Showing interstitial ad.");
        Assert.True(Screen(game).Open);
        // The pause panel must be open under the ad, so the player finds the game paused after
        // closing it.
        Assert.True(game.Object("Canvas/Pause/Panel").ActiveSelf);
    }

    /// <summary>
    /// The first two rows start from 50 coins and 7 gems: 50 + 200 = 250 and 7 + 2 = 9. The last
    /// two start at or near the largest int, where the sum must stop at int.MaxValue instead of
    /// wrapping to a negative balance.
    /// </summary>
    [Theory]
    [InlineData("Canvas/GemShop/Box/Offers/WatchForCoins", 250, 7, "+200")]
    [InlineData("Canvas/GemShop/Box/Offers/WatchForGems", 50, 9, "+2")]
    [InlineData("Canvas/GemShop/Box/Offers/WatchForCoins", int.MaxValue, 7, "+200", int.MaxValue - 100)]
    [InlineData("Canvas/GemShop/Box/Offers/WatchForGems", 50, int.MaxValue, "+2", 50, int.MaxValue)]
    public void The_gem_shops_videos_pay_200_coins_or_2_gems_and_the_panel_shows_it(string button, int coins, int gems, string popup, int coinsBefore = 50, int gemsBefore = 7)
    {
        LevelGame.ResetClassState();
        using var game = Through("MainMenu");
        game.Store.SetInt(StringKeys.Key_Coins, coinsBefore);
        game.Store.SetInt(StringKeys.Key_Diamonds, gemsBefore);
        game.Seconds(1.5f);
        game.Click("Canvas/TopBar/Addbutton");
        Assert.True(game.Object("Canvas/GemShop").ActiveSelf);

        WatchToTheEnd(game, button);

        Assert.Equal(coins, game.Store.GetInt(StringKeys.Key_Coins, 0));
        Assert.Equal(gems, game.Store.GetInt(StringKeys.Key_Diamonds, 0));
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Get<Label>("Canvas/GemShop/Box/CoinsBox/Coin2").Text);
        Assert.Equal(gems.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Get<Label>("Canvas/GemShop/Box/GemsBox/Jems2").Text);
        // Compares the whole list, so a second popup for the same video fails too.
        Assert.Equal([popup], Popups(game));
        Assert.Empty(game.Logs.Errors);
    }
}
