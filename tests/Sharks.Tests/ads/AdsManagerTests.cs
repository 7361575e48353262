/*
 * Runs the game's ads against a scripted catalogue server and judges them by the lines they log,
 * the ad screen and what the input probe saw. Most tests begin with Started, which returns once
 * the catalogue's answer is logged, and then move the game's clock by frames. The answer comes in
 * real time, so the game's clock has already run by an unknown amount; tests that need an exact
 * moment measure from Time.TimeSinceStart or the manager's Timer. AdUnitTests checks separately
 * where the rewarded unit's name comes from.
 */
using Reef;
using Sharks.Ads;
using Sharks.Progress;

namespace Sharks.Tests.Ads;

public class AdsManagerTests
{
    /// <summary>
    /// The caller owns both objects and declares the catalogue first, so the game is disposed
    /// before the server it talks to. The game's store already has the privacy notice accepted,
    /// which leaves the catalogue's status and the extra settings as what varies.
    /// </summary>
    private static AdsGame Started(StatusCatalogue catalogue, params (string, string)[] settings)
    {
        var game = new AdsGame(AdsGame.QuickAds(catalogue.GamesUrl, settings));
        game.Until(() => game.Logs.Infos.Any(l => l.StartsWith("isAllowed: ", StringComparison.Ordinal)));
        return game;
    }

    /// <summary>
    /// Of the statuses tried, 1 alone grants permission; 0 and 2 both refuse it.
    /// </summary>
    [Theory]
    [InlineData(1, true, "isAllowed: True")]
    [InlineData(2, false, "isAllowed: False")]
    [InlineData(0, false, "isAllowed: False")]
    public void The_catalogue_records_status_decides_whether_ads_are_allowed(int status, bool allowed, string line)
    {
        using var catalogue = new StatusCatalogue(status);
        using var game = Started(catalogue);

        Assert.Equal(allowed, game.Manager.isAllowed);
        Assert.Equal(1, game.Count("Game Name: Shark Reef"));
        Assert.Equal(1, game.Count(line));
        Assert.Equal(1, catalogue.Requests);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void With_the_catalogue_unreachable_the_designer_permission_stays_and_only_rewarded_videos_run()
    {
        using var game = new AdsGame(AdsGame.QuickAds(ScriptedServer.RefusingUrl()));
        game.Until(() => game.Logs.Errors.Contains("Failed to fetch game."));
        // With this key set, the wait for a first level start is out of the way, so a missing
        // interstitial below is down to the missing permission.
        Store.SetInt(StringKeys.Key_GamePlay_Complete, 1);

        // Forty seconds pass both the banner decision at 10 and the timed interstitial at 30, so
        // the zero counts below mean ads were held back, not merely still to come.
        game.Seconds(40);
        game.Manager.ShowAdmobinterstitialAd();
        game.Frames(2);

        Assert.False(game.Manager.isAllowed);
        Assert.Equal(0, game.Count("Creating banner view."));
        Assert.Equal(0, game.Count("Showing interstitial ad."));
        Assert.False(game.Screen!.BannerShown);

        // The rewarded video opens although isAllowed is false: it does not depend on the
        // catalogue's permission.
        game.Click("Canvas/WatchCoins");
        Assert.Equal(1, game.Count("Showing rewarded ad."));
        Assert.True(game.Screen.FullScreenOpen);
        // The card shows the pictures painted for it, by the names its ad gives.
        string? Shown(string part) => game.Runtime.FindByPath($"Reef Ads(Clone)/Blocker/Card/{part}")?.GetComponent<Reef.Ui.Image>()?.Sprite?.Name;
        Assert.StartsWith("ad_hero_", Shown("Hero"));
        Assert.StartsWith("ad_swim_", Shown("Swimmer"));
    }

    [Fact]
    public void No_banner_or_interstitial_comes_before_the_privacy_notice_is_accepted()
    {
        using var catalogue = new StatusCatalogue(1);
        // An empty store replaces the accepted one AdsGame would make, so the privacy notice is
        // still open while the catalogue already allows ads.
        var store = new Reef.Storage.MemoryStore();
        using var game = new AdsGame(AdsGame.QuickAds(catalogue.GamesUrl), store);
        game.Until(() => game.Logs.Infos.Any(l => l.StartsWith("isAllowed: ", StringComparison.Ordinal)));
        Assert.True(game.Manager.isAllowed);
        game.Seconds(40);
        game.Manager.ShowinterstitialAd();
        game.Seconds(1);
        Assert.Equal(0, game.Count("Creating banner view."));
        Assert.Equal(0, game.Count("Showing interstitial ad."));
        Assert.False(game.Screen?.FullScreenOpen ?? false);

        // Accepting in the middle of the run is enough: the banner follows within 2.5 seconds,
        // without a restart or a scene load.
        store.SetInt("Privacy", 1);
        game.Seconds(2.5f);
        Assert.Equal(1, game.Count("Creating banner view."));
    }

    [Fact]
    public void The_banner_is_decided_ten_seconds_after_start_and_then_stays()
    {
        using var catalogue = new StatusCatalogue(1);
        using var game = Started(catalogue);

        // The two waits bracket the tenth second from either side, at 9.9 and 10.1, so a decision
        // made early or late fails.
        game.Until(() => Time.TimeSinceStart >= 9.9f);
        Assert.Equal(0, game.Count("Creating banner view."));

        game.Until(() => Time.TimeSinceStart >= 10.1f);
        // The filter keeps lines that mention a banner but drops those starting with "Banner
        // view", whose timing is not part of this order; "Banner view created." is let back in by
        // the last condition.
        Assert.Equal(
            ["Creating banner view.", "Banner view created.", "Loading banner ad.", "Showing banner view."],
            game.Logs.Infos.Where(l => l.Contains("banner", StringComparison.OrdinalIgnoreCase) && !l.StartsWith("Banner view", StringComparison.Ordinal) || l == "Banner view created."));

        game.Seconds(1);
        Assert.True(game.Screen!.BannerShown);
        Assert.Equal(1, game.Count("Banner view recorded an impression."));
        Assert.Equal(1, game.Count("Banner view paid 850 USD."));
        Assert.Single(game.Logs.Infos, l => l.StartsWith("Banner view loaded an ad with response : {", StringComparison.Ordinal));
        var r = game.Screen.BannerRect;
        // The right and bottom edges meet the corner of the 1280 x 720 screen, so a banner of 480
        // x 75 starts at 800, 645.
        Assert.Equal((1280f, 720f), (r.X + r.Width, r.Y + r.Height));
        Assert.Equal((480f, 75f), (r.Width, r.Height));

        game.Seconds(30);
        Assert.Equal(1, game.Count("Creating banner view."));
    }

    [Fact]
    public void The_banner_has_its_own_strip_and_the_game_is_drawn_and_pressed_above_it()
    {
        using var catalogue = new StatusCatalogue(1);
        using var game = Started(catalogue);
        var button = game.Runtime.FindByPath("Canvas/GameButton")!.GetComponent<Reef.Ui.Button>()!;
        Assert.True(game.Runtime.GameFillsScreen);

        game.Until(() => game.Screen?.BannerShown == true);
        var area = game.Runtime.GameArea;
        var banner = game.Screen!.BannerRect;
        // The banner's 75 units come off the bottom of the 720: the game's area ends at 645,
        // exactly where the banner begins.
        Assert.Equal((0f, 645f), (area.Y, area.Y + area.Height));
        Assert.Equal(645f, banner.Y);
        Assert.True(button.DrawnRect.Y + button.DrawnRect.Height <= banner.Y);

        // DrawnRect is where the button stands after the area shrank, so this press also shows
        // that pointer positions follow the drawn layout.
        game.ClickAt(button.DrawnRect.Center);
        Assert.Equal(1, game.Probe.Clicks);
        // A press on the banner is the banner's, not the game's.
        var pointers = game.Probe.PointersSeen;
        game.ClickAt(banner.Center);
        game.Until(() => game.Count("Banner view was clicked.") == 1);
        Assert.Equal(pointers, game.Probe.PointersSeen);
        Assert.Equal(1, game.Probe.Clicks);

        game.Manager.HideBanner();
        game.Frames(1);
        Assert.True(game.Runtime.GameFillsScreen);
        // Without a strip the drawn and the laid-out rectangles are the same again, so nothing of
        // the shrinking is left behind.
        Assert.Equal(button.ScreenRect, button.DrawnRect);
    }

    [Fact]
    public void No_banner_when_the_scene_does_not_want_one()
    {
        using var catalogue = new StatusCatalogue(1);
        using var game = Started(catalogue);
        game.Manager.isShowBanner = false;

        // Twelve seconds lie past the decision at ten, so the banner was turned down and not just
        // late.
        game.Until(() => Time.TimeSinceStart >= 12f);

        Assert.Equal(0, game.Count("Creating banner view."));
        Assert.False(game.Screen!.BannerShown);
    }

    [Fact]
    public void No_event_interstitial_before_the_first_level_start()
    {
        using var catalogue = new StatusCatalogue(1);
        using var game = Started(catalogue);
        // Waiting for a loaded ad first rules out an empty slot as the reason that the first call
        // shows nothing.
        game.Until(() => game.Logs.Infos.Any(l => l.StartsWith("Interstitial ad loaded with response : {", StringComparison.Ordinal)));

        game.Manager.ShowAdmobinterstitialAd();
        game.Frames(2);
        Assert.Equal(0, game.Count("Showing interstitial ad."));
        Assert.False(game.Screen!.FullScreenOpen);

        Store.SetInt(StringKeys.Key_GamePlay_Complete, 1);
        game.Manager.ShowAdmobinterstitialAd();
        game.Frames(2);
        Assert.Equal(1, game.Count("Showing interstitial ad."));
        Assert.True(game.Screen.FullScreenOpen);
        Assert.Equal(1, game.Count("Interstitial ad full screen content opened."));
        Assert.Equal(1, game.Count("Interstitial ad recorded an impression."));
        Assert.Equal(1, game.Count("Interstitial ad paid 12000 USD."));
        // The show asked for the next ad at once, releasing the one on the screen.
        Assert.Equal(1, game.Count("Destroying interstitial ad."));
        // One load came before the show and the second was started by it.
        Assert.Equal(2, game.Count("Loading interstitial ad."));
    }

    [Fact]
    public void Event_interstitials_wait_for_the_catalogues_permission_too()
    {
        using var catalogue = new StatusCatalogue(2);
        using var game = Started(catalogue);
        Store.SetInt(StringKeys.Key_GamePlay_Complete, 1);
        // Two seconds outlast the half-second load delay, so an ad would have had time to arrive;
        // status 2 is what keeps it away.
        game.Seconds(2);

        game.Manager.ShowAdmobinterstitialAd();
        game.Frames(2);

        Assert.Equal(0, game.Count("Showing interstitial ad."));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_timed_interstitial_comes_every_30_seconds_of_play_unless_in_a_mission(bool mission, int timedShows)
    {
        using var catalogue = new StatusCatalogue(1);
        using var game = Started(catalogue);
        game.Manager.isMission = mission;
        var timerAtPermission = game.Manager.Timer;

        // The timer may have run while Started waited, so the wait is what is left to 29.5. From
        // 0.2 it runs 29.3 seconds, and the next second takes it to 30.5: the show falls in
        // between and restarts the timer, which is why it must then be below 1.
        game.Seconds(29.5f - timerAtPermission);
        Assert.Equal(0, game.Count("Showing interstitial ad."));
        game.Seconds(1f);
        Assert.Equal(timedShows, game.Count("Showing interstitial ad."));
        if (!mission) Assert.True(game.Manager.Timer < 1f);

        if (mission)
        {
            // A mission keeps only the timed one away: a game moment still brings an interstitial.
            Store.SetInt(StringKeys.Key_GamePlay_Complete, 1);
            game.Manager.ShowAdmobinterstitialAd();
            Assert.Equal(1, game.Count("Showing interstitial ad."));
        }
    }

    [Fact]
    public void The_timer_stands_still_while_a_full_screen_ad_is_open_and_runs_on_through_scene_loads()
    {
        using var catalogue = new StatusCatalogue(1);
        using var game = Started(catalogue);
        // Runs past 30 so that the timed interstitial opens. The open ad sets the time scale to 0
        // and stops the timer, whose value is then the base for the checks below.
        game.Seconds(31f - game.Manager.Timer);
        Assert.True(game.Screen!.FullScreenOpen);
        var frozen = game.Manager.Timer;
        Assert.Equal(0f, Time.TimeScale);

        game.Seconds(10);
        Assert.Equal(frozen, game.Manager.Timer);
        // The ten seconds above also outlast the close delay of 3 from QuickAds, so the button
        // accepts this press.
        game.ClickAt(game.Screen.CloseButtonRect.Center);
        Assert.False(game.Screen.FullScreenOpen);
        Assert.Equal(1f, Time.TimeScale);

        SceneManager.LoadScene("AdsNext");
        game.Seconds(5);
        // AdsNext brings its own ads object, yet the count continues from the frozen value: about
        // 5 seconds more, with a small margin for the frames around the load.
        Assert.InRange(game.Manager.Timer, frozen + 4.9f, frozen + 5.2f);
    }

    [Fact]
    public void A_failed_interstitial_load_ends_interstitials_for_the_run()
    {
        using var catalogue = new StatusCatalogue(1);
        using var game = Started(catalogue, ("ads-load-failure", "network"));
        game.Seconds(1);
        // The network comes back, but nothing asks it again.
        game.Settings.Set("ads-load-failure", "");
        Store.SetInt(StringKeys.Key_GamePlay_Complete, 1);

        // Sixty-five seconds hold two timed chances at 30 seconds each, and the call after them
        // adds a game moment; none of the three starts a new load.
        game.Seconds(65);
        game.Manager.ShowAdmobinterstitialAd();
        game.Frames(2);

        Assert.Equal(1, game.Count("Loading interstitial ad."));
        Assert.Equal(0, game.Count("Showing interstitial ad."));
        Assert.DoesNotContain(game.Logs.Infos, l => l.StartsWith("Interstitial ad loaded", StringComparison.Ordinal));
        Assert.False(game.Screen!.FullScreenOpen);
    }

    [Fact]
    public void A_second_ads_object_removes_itself_and_the_first_lives_on()
    {
        using var catalogue = new StatusCatalogue(1);
        using var game = Started(catalogue);
        var first = game.Manager;

        SceneManager.LoadScene("AdsNext");
        game.Frames(3);

        Assert.Same(first, AdsManager.instance);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.DoesNotContain(game.Runtime.ActiveScene!.RootObjects, o => o.Name == "Ads");
        // The second request proves that the duplicate did ask the catalogue before it went, so
        // its answer really is there to be dropped. The wait after it passes the ten seconds at
        // which its own banner would be decided.
        game.Until(() => catalogue.Requests == 2);
        game.Seconds(15);
        // The duplicate's answer and its banner call are dropped: one record logged, one banner.
        Assert.True(1 == game.Count("Game Name: Shark Reef"), string.Join("\n", game.Logs.Entries.Select(e => e.Message)));
        Assert.Equal(1, game.Count("Creating banner view."));
    }

    [Fact]
    public void Pressing_for_a_video_with_none_loaded_grants_nothing_and_starts_a_new_load()
    {
        using var catalogue = new StatusCatalogue(2);
        // With "never" the first load gets no answer, so the press finds no video. Status 2 keeps
        // banners and interstitials out of the picture.
        using var game = Started(catalogue, ("ads-load-failure", "never"));
        Store.SetInt(StringKeys.Key_Coins, 50);

        game.Click("Canvas/WatchCoins");
        game.Seconds(8);

        Assert.Equal(["Rewarded ad is not ready yet."], game.Logs.Errors);
        // One load belongs to the start and one to the press; the coins stay at 50.
        Assert.Equal(2, game.Count("Loading rewarded ad."));
        Assert.Equal(0, game.Count("Reward coins Allocated"));
        Assert.Equal(50, Store.GetInt(StringKeys.Key_Coins));
        Assert.False(game.Screen!.FullScreenOpen);
    }

    [Fact]
    public void A_rewarded_load_that_fails_is_logged_and_the_next_press_tries_again()
    {
        using var catalogue = new StatusCatalogue(2);
        using var game = Started(catalogue, ("ads-fill-rate", "0"));
        game.Seconds(1);
        Assert.Contains(game.Logs.Errors, l => l.StartsWith("Rewarded ad failed to load an ad with error : ", StringComparison.Ordinal) && l.Contains("No fill."));

        game.Settings.Set("ads-fill-rate", "1");
        // The first press finds no video and only starts a load, which the next second leaves time
        // for; the second press opens it. The changed fill rate is picked up by the running game.
        game.Click("Canvas/WatchCoins");
        game.Seconds(1);
        Assert.Single(game.Logs.Infos, l => l.StartsWith("Rewarded ad loaded with response : {", StringComparison.Ordinal));

        game.Click("Canvas/WatchCoins");
        Assert.True(game.Screen!.FullScreenOpen);
    }

    [Fact]
    public void Two_coin_videos_from_50_coins_give_450()
    {
        using var catalogue = new StatusCatalogue(2);
        using var game = Started(catalogue);
        Store.SetInt(StringKeys.Key_Coins, 50);
        game.Seconds(1);

        for (var i = 0; i < 2; i++)
        {
            game.Click("Canvas/WatchCoins");
            Assert.True(game.Screen!.FullScreenOpen);
            // The video lasts 5 seconds, so the coins are read at 4 and again at 5.2. In the first
            // round they go from 50 to 250, in the second from 250 to 450, and closing the ad adds
            // nothing.
            game.Seconds(4);
            Assert.Equal(50 + 200 * i, Store.GetInt(StringKeys.Key_Coins));
            game.Seconds(1.2f);
            Assert.Equal(50 + 200 * (i + 1), Store.GetInt(StringKeys.Key_Coins));
            Assert.True(game.Screen.CanClose);
            game.ClickAt(game.Screen.CloseButtonRect.Center);
            Assert.False(game.Screen.FullScreenOpen);
            // The next video needs its half-second load before the loop presses again.
            game.Seconds(1);
        }

        Assert.Equal(450, Store.GetInt(StringKeys.Key_Coins));
        Assert.Equal(2, game.Count("Reward coins Allocated"));
        Assert.Equal(2, game.Count("Rewarded ad granted a reward: 1 Reward"));
        Assert.Equal(0, game.Probe.Clicks);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void The_game_under_a_full_screen_ad_sees_no_input()
    {
        using var catalogue = new StatusCatalogue(2);
        using var game = Started(catalogue);
        game.Seconds(1);
        game.Runtime.Input.QueueKey(Reef.Controls.Key.Space, true);
        game.Frames(1);
        game.Runtime.Input.QueueKey(Reef.Controls.Key.Space, false);
        game.Frames(1);
        // Shows that the probe does see the key when no ad is open; without this, the unchanged
        // count later would prove nothing.
        Assert.Equal(1, game.Probe.KeysSeen);

        game.Click("Canvas/WatchCoins");
        // Read after the press that opened the ad, because the game itself could still see that
        // one.
        var pointerBefore = game.Probe.PointersSeen;
        game.Runtime.Input.QueueKey(Reef.Controls.Key.Space, true);
        game.Frames(1);
        game.Runtime.Input.QueueKey(Reef.Controls.Key.Space, false);
        game.Click("Canvas/GameButton");
        game.Click("Canvas/WatchCoins");

        Assert.Equal(1, game.Probe.KeysSeen);
        Assert.Equal(pointerBefore, game.Probe.PointersSeen);
        Assert.Equal(0, game.Probe.Clicks);
        Assert.Equal(1, game.Count("Showing rewarded ad."));

        // The video has to run out before the back key may close the ad.
        game.Seconds(5);
        game.Runtime.Input.QueueKey(Reef.Controls.Key.Escape, true);
        game.Frames(2);
        game.Runtime.Input.QueueKey(Reef.Controls.Key.Escape, false);
        game.Frames(1);
        Assert.False(game.Screen!.FullScreenOpen);
        // The back key that closed the ad, held for two frames, did not also reach the game's back key and quit.
        Assert.False(game.Runtime.QuitRequested);
        // The same button that was deaf under the ad works again, so input returns to the game
        // once the ad is closed.
        game.Click("Canvas/GameButton");
        Assert.Equal(1, game.Probe.Clicks);
    }
}

public class AdUnitTests
{
    /// <summary>
    /// Null leaves the setting out altogether, and an empty value counts the same: both give the
    /// built-in unit. Any other text, such as "house/rewarded-7", is used as it stands.
    /// </summary>
    [Theory]
    [InlineData(null, "reef-ads-test/rewarded")]
    [InlineData("", "reef-ads-test/rewarded")]
    [InlineData("house/rewarded-7", "house/rewarded-7")]
    public void The_ad_unit_comes_from_the_setting_or_the_built_in_default(string? setting, string unit)
    {
        var settings = AdsGame.QuickAds(ScriptedServer.RefusingUrl());
        if (setting is not null) settings.Set("ads-rewarded-unit", setting);
        using var game = new AdsGame(settings);

        Assert.Equal(unit, game.Runtime.FindByPath("Ads")!.GetComponent<RewardedAdController>()!._adUnitId);
    }
}
