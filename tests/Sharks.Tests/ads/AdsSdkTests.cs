/*
 * Runs the ads SDK inside a simulated game, which each test moves on by hand with Seconds or
 * Frames. A test starts a load, steps past the load delay, takes the ad from the callback, hooks
 * its events and then shows it, since an ad exists only once its load has completed. Input comes
 * as clicks on rectangles read from the game's ad screen, or as a queued key, and the checks read
 * that screen, the recorded events and the time scale. The game has to be built before the first
 * SDK call and disposed at the end of the test.
 */
using Reef;
using Reef.Platform;
using Sharks.Platform.Ads;

namespace Sharks.Tests.Ads;

/// <summary>The ads SDK of our own on its own, in a scene without the game's ads object.</summary>
public class AdsSdkTests
{
    /// <summary>
    /// The pairs go to QuickAds, so a test names just the settings it varies. The caller owns the
    /// returned game and must dispose it.
    /// </summary>
    private static AdsGame Sdk(params (string, string)[] settings)
    {
        var s = AdsGame.QuickAds("", settings);
        return new AdsGame(s, scene: "AdsEmpty");
    }

    /// <summary>
    /// Keeps the outcome of one load. Done has the shape of the load callback, so it is passed
    /// directly to Load.
    /// </summary>
    private sealed class Loaded<T> where T : class
    {
        public T? Ad;
        public LoadAdError? Error;
        /// <summary>
        /// A count and not a flag, so that a callback that comes twice fails a test as surely as
        /// one that never comes.
        /// </summary>
        public int Calls;
        /// <summary>
        /// Taken inside the callback, so it names the thread the SDK called on, not the one that
        /// reads the result.
        /// </summary>
        public int Thread;
        public void Done(T? ad, LoadAdError? error) { Ad = ad; Error = error; Calls++; Thread = Environment.CurrentManagedThreadId; }
    }

    /// <summary>
    /// The two steps stop at 1.9 s and 2.1 s, on either side of the 2 s delay, so both a callback
    /// that is early and one that is late fail. In the data, -1 means that no error came with the
    /// ad.
    /// </summary>
    [Theory]
    [InlineData("", "1", true, -1)]
    [InlineData("network", "1", false, LoadAdError.NetworkError)]
    [InlineData("", "0", false, LoadAdError.NoFill)]
    public void A_load_completes_after_the_set_delay_with_an_ad_or_an_error(string failure, string fill, bool filled, int code)
    {
        using var game = Sdk(("ads-load-failure", failure), ("ads-fill-rate", fill), ("ads-load-delay", "2"));
        var got = new Loaded<InterstitialAd>();
        InterstitialAd.Load("unit", new AdRequest(), got.Done);

        game.Seconds(1.9f);
        Assert.Equal(0, got.Calls);
        game.Seconds(0.2f);

        Assert.Equal(1, got.Calls);
        Assert.Equal(filled, got.Ad is not null);
        Assert.Equal(code, got.Error?.Code ?? -1);
        Assert.Equal(Environment.CurrentManagedThreadId, got.Thread);
        if (got.Ad is not null) Assert.True(got.Ad.CanShowAd());
    }

    /// <summary>
    /// Silence is a third outcome beside an ad and an error: even after 120 s the callback has not
    /// run, so code that waits for it cannot count on an answer.
    /// </summary>
    [Fact]
    public void A_load_on_a_network_that_never_answers_never_completes()
    {
        using var game = Sdk(("ads-load-failure", "never"));
        var got = new Loaded<RewardedAd>();
        RewardedAd.Load("unit", new AdRequest(), got.Done);

        game.Seconds(120);

        Assert.Equal(0, got.Calls);
    }

    /// <summary>
    /// The empty unit is reported through the callback like other load errors; Load itself does not
    /// throw.
    /// </summary>
    [Fact]
    public void A_load_without_an_ad_unit_fails_as_an_invalid_request()
    {
        using var game = Sdk();
        var got = new Loaded<RewardedAd>();
        RewardedAd.Load("", new AdRequest(), got.Done);
        game.Seconds(1);

        Assert.Equal(LoadAdError.InvalidRequest, got.Error!.Code);
    }

    /// <summary>
    /// The reward falls between 4.5 s and 5.5 s after Show. Destroy comes straight after Show, so
    /// the reward, the close event and the open screen all have to outlast it; what the ad loses at
    /// once is CanShowAd.
    /// </summary>
    [Fact]
    public void Destroying_a_rewarded_ad_on_the_screen_neither_ends_the_show_nor_cancels_the_reward()
    {
        using var game = Sdk();
        var got = new Loaded<RewardedAd>();
        RewardedAd.Load("unit", new AdRequest(), got.Done);
        game.Seconds(1);
        var ad = got.Ad!;
        var events = new List<string>();
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdPaid += v => events.Add($"paid {v.Value} {v.CurrencyCode}");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        Reward? earned = null;

        ad.Show(r => { earned = r; events.Add("reward"); });
        ad.Destroy();
        Assert.False(ad.CanShowAd());
        game.Seconds(4.5f);
        Assert.Null(earned);
        Assert.True(game.Screen!.FullScreenOpen);
        game.Seconds(1);

        Assert.Equal(("Reward", 1.0), (earned!.Type, earned.Amount));
        Assert.True(game.Screen.FullScreenOpen);
        // The reward does not close the ad. The player's click does, which is why "closed" comes
        // last in the list below.
        game.ClickAt(game.Screen.CloseButtonRect.Center);
        Assert.Equal(["opened", "impression", "paid 25000 USD", "reward", "closed"], events);
    }

    /// <summary>
    /// The scale is set to 0.001 and not left at 1, so the last check can tell giving back the
    /// earlier value from a plain reset to 1.
    /// </summary>
    [Fact]
    public void A_full_screen_ad_freezes_the_game_clock_and_gives_it_back()
    {
        using var game = Sdk();
        Time.TimeScale = 0.001f;
        var got = new Loaded<InterstitialAd>();
        InterstitialAd.Load("unit", new AdRequest(), got.Done);
        game.Seconds(600 * 0.001f + 2f);

        got.Ad!.Show();
        Assert.Equal(0f, Time.TimeScale);
        // The close button becomes usable between 2.5 s and 3.1 s after Show. The time scale is 0
        // all the while, so that wait must not run on the scaled game clock.
        game.Seconds(2.5f);
        Assert.False(game.Screen!.CanClose);
        game.Seconds(0.6f);
        Assert.True(game.Screen.CanClose);
        game.ClickAt(game.Screen.CloseButtonRect.Center);

        Assert.False(game.Screen.FullScreenOpen);
        Assert.Equal(0.001f, Time.TimeScale);
    }

    /// <summary>
    /// The two refusals differ in what they cost. Ad b is turned away while a is on the screen and
    /// can still be shown later, whereas a is used up by its one show.
    /// </summary>
    [Fact]
    public void An_ad_shows_once_and_never_over_another()
    {
        using var game = Sdk();
        var a = new Loaded<InterstitialAd>();
        var b = new Loaded<InterstitialAd>();
        InterstitialAd.Load("unit", new AdRequest(), a.Done);
        InterstitialAd.Load("unit", new AdRequest(), b.Done);
        game.Seconds(1);
        var failures = new List<string>();
        a.Ad!.OnAdFullScreenContentFailed += e => failures.Add("a: " + e.Message);
        b.Ad!.OnAdFullScreenContentFailed += e => failures.Add("b: " + e.Message);

        a.Ad.Show();
        b.Ad.Show();
        // 3.1 s is past the wait for the close button; an earlier click would leave a open, and
        // its second Show would no longer test a used ad on a free screen.
        game.Seconds(3.1f);
        game.ClickAt(game.Screen!.CloseButtonRect.Center);
        a.Ad.Show();
        game.Frames(2);

        Assert.Equal(["b: Another full-screen ad is already showing.", "a: The ad has already been shown."], failures);
        Assert.False(game.Screen.FullScreenOpen);
        Assert.True(b.Ad.CanShowAd());
    }

    [Fact]
    public void Clicking_an_ad_reports_the_click_and_opens_the_advertised_games_page()
    {
        using var game = Sdk(("ads-click-url", "https://example.org/reef-ads/"));
        var got = new Loaded<InterstitialAd>();
        InterstitialAd.Load("unit", new AdRequest(), got.Done);
        game.Seconds(1);
        var clicks = 0;
        got.Ad!.OnAdClicked += () => clicks++;
        got.Ad.Show();

        // This point lies on the ad itself and away from the close button, so the click counts as
        // one on the advert and the ad stays open.
        game.ClickAt(new System.Numerics.Vector2(640, 360));

        Assert.Equal(1, clicks);
        var browser = (RecordingBrowser)game.Runtime.Browser;
        // Just the start of the address is compared, so the SDK may add to the configured one.
        Assert.Single(browser.Opened, u => u.StartsWith("https://example.org/reef-ads/", StringComparison.Ordinal));
        Assert.True(game.Screen!.FullScreenOpen);
    }

    /// <summary>
    /// Hiding and showing again must not count as a new view: the list holds one "loaded", one
    /// "impression" and one "paid" although Show follows Hide. A click on the banner gives
    /// "clicked", "opened" and "closed" in that order.
    /// </summary>
    [Fact]
    public void A_banner_shows_when_loaded_hides_and_shows_again_and_goes_when_destroyed()
    {
        using var game = Sdk();
        var view = new BannerView("unit", AdSize.Banner, AdPosition.BottomRight);
        var events = new List<string>();
        view.OnBannerAdLoaded += () => events.Add("loaded");
        view.OnAdImpressionRecorded += () => events.Add("impression");
        view.OnAdPaid += v => events.Add($"paid {v.Value}");
        view.OnAdClicked += () => events.Add("clicked");
        view.OnAdFullScreenContentOpened += () => events.Add("opened");
        view.OnAdFullScreenContentClosed += () => events.Add("closed");

        view.LoadAd(new AdRequest());
        Assert.False(game.Screen!.BannerShown);
        game.Seconds(1);
        Assert.True(game.Screen.BannerShown);
        view.Hide();
        Assert.False(game.Screen.BannerShown);
        view.Show();
        Assert.True(game.Screen.BannerShown);
        game.ClickAt(game.Screen.BannerRect.Center);
        view.Destroy();
        game.Frames(1);

        Assert.False(game.Screen.BannerShown);
        Assert.Equal(["loaded", "impression", "paid 850", "clicked", "opened", "closed"], events);
    }

    /// <summary>
    /// The flag is set inside the Initialize callback, so the load may start only after the frame
    /// that delivers it. The load is then still open after 30 frames and done after 32.
    /// </summary>
    [Fact]
    public void With_events_on_the_frame_thread_they_come_at_the_start_of_a_later_frame()
    {
        using var game = Sdk();
        var done = false;
        MobileAds.Initialize(_ => { MobileAds.RaiseAdEventsOnFrameThread = true; done = true; });
        Assert.False(done);
        game.Frames(1);
        Assert.True(done);
        var got = new Loaded<InterstitialAd>();
        long frame = 0;
        InterstitialAd.Load("unit", new AdRequest(), (ad, e) => { got.Done(ad, e); frame = Time.FrameCount; });
        game.Frames(30);
        Assert.Equal(0, got.Calls);
        game.Frames(2);

        Assert.Equal(1, got.Calls);
        Assert.Equal(Environment.CurrentManagedThreadId, got.Thread);
        Assert.Equal(0, game.Runtime.Dispatcher.Pending);
        // One frame ran for Initialize and 30 more before the load was seen to be open, so the
        // callback's frame number must be above 30.
        Assert.True(frame > 30);
    }

    /// <summary>
    /// The scene changes while the video runs. Six seconds is past the time the reward is due, so a
    /// count of 1 shows that the show went on in the new scene and paid out once.
    /// </summary>
    [Fact]
    public void The_ad_screen_lives_on_across_scene_loads()
    {
        using var game = Sdk();
        var got = new Loaded<RewardedAd>();
        RewardedAd.Load("unit", new AdRequest(), got.Done);
        game.Seconds(1);
        var earned = 0;
        got.Ad!.Show(_ => earned++);

        SceneManager.LoadScene("AdsNext");
        game.Seconds(6);

        Assert.Equal(1, earned);
        Assert.True(game.Screen!.FullScreenOpen);
    }
}

public class RewardedCloseTests
{
    /// <summary>
    /// The player watches 2 s, is asked, resumes, watches 1 s more and gives up. That is 3 s of
    /// video, short of the reward.
    /// </summary>
    [Fact]
    public void Closing_a_video_early_asks_first_and_giving_up_costs_the_reward()
    {
        using var game = new AdsGame(AdsGame.QuickAds(""), scene: "AdsEmpty");
        RewardedAd? ad = null;
        RewardedAd.Load("unit", new AdRequest(), (a, _) => ad = a);
        game.Seconds(1);
        var earned = 0;
        var closed = 0;
        ad!.OnAdFullScreenContentClosed += () => closed++;
        ad.Show(_ => earned++);
        var screen = game.Screen!;

        game.Seconds(2);
        game.ClickAt(screen.CloseButtonRect.Center);
        Assert.True(screen.Confirming);
        // The video waits while the question is up.
        game.Seconds(10);
        Assert.Equal(0, earned);
        game.ClickAt(screen.ResumeButtonRect.Center);
        Assert.False(screen.Confirming);
        game.Seconds(1);
        game.ClickAt(screen.CloseButtonRect.Center);
        game.ClickAt(screen.GiveUpButtonRect.Center);

        Assert.False(screen.FullScreenOpen);
        Assert.Equal(0, earned);
        Assert.Equal(1, closed);
        Assert.Equal(1f, Reef.Time.TimeScale);
    }
}

public class AdCloseInputTests
{
    /// <summary>
    /// Escape is pressed when the ad can already be closed, 3.5 s after Show. The key is held for
    /// three frames and looked for after each, so a press passed on a frame late is caught too.
    /// </summary>
    [Fact]
    public void The_back_key_that_closes_an_ad_never_reaches_the_game()
    {
        using var game = new AdsGame(AdsGame.QuickAds(""));
        InterstitialAd? ad = null;
        InterstitialAd.Load("unit", new AdRequest(), (a, _) => ad = a);
        game.Seconds(1);
        ad!.Show();
        game.Seconds(3.5f);
        var escapes = 0;
        var probe = game.Probe;

        game.Runtime.Input.QueueKey(Reef.Controls.Key.Escape, true);
        for (var i = 0; i < 3; i++)
        {
            game.Frames(1);
            if (Reef.Input.GetKeyDown(Reef.Controls.Key.Escape)) escapes++;
        }
        // The release and one more frame come before the checks because input capture must have
        // ended by then.
        game.Runtime.Input.QueueKey(Reef.Controls.Key.Escape, false);
        game.Frames(1);

        Assert.False(game.Screen!.FullScreenOpen);
        Assert.Equal(0, escapes);
        // One press, one receiver: the ad on top took it, the game's back key (which quits) never saw it.
        Assert.False(game.Runtime.QuitRequested);
        Assert.False(game.Runtime.Input.IsCaptured);
        Assert.Equal(0, probe.KeysSeen);
    }
}
