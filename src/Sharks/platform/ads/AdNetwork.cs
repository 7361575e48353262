using Reef;
using Reef.Data;
using Reef.Scenes;

namespace Sharks.Platform.Ads;

/// <summary>The SDK's state for one running game: pending loads, the ad on screen, the screen that draws the ads.</summary>
internal sealed class AdNetwork
{
    private static AdNetwork? _current;

    private readonly List<PendingLoad> _loads = new();
    private readonly List<Action> _ready = new();
    private Template? _screenTemplate;
    private AdScreen? _screen;
    private int _served;
    private float _savedTimeScale = 1f;
    private bool _froze;

    private AdNetwork(Runtime runtime) => Runtime = runtime;

    /// <summary>The network of the running game (a new game starts with a fresh one).</summary>
    public static AdNetwork Current
    {
        get
        {
            var rt = Runtime.Current ?? throw new InvalidOperationException("the ads SDK needs a running game");
            if (_current is null || !ReferenceEquals(_current.Runtime, rt)) _current = new AdNetwork(rt);
            return _current;
        }
    }

    public Runtime Runtime { get; }
    public bool Initialized { get; private set; }
    public bool EventsOnFrameThread { get; set; }
    /// <summary>The full-screen ad being shown, if any.</summary>
    public FullScreenAd? Showing { get; private set; }
    public double Now => Runtime.Clock.UnscaledTime;

    private sealed record PendingLoad(string AdUnitId, double Due, Action<HouseAd?, LoadAdError?, ResponseInfo?> Done);

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        Screen();
        Initialized = true;
        // Initialisation completes in a later frame, whatever the event setting says.
        Runtime.Dispatcher.Post(() => onComplete(new InitializationStatus()));
    }

    /// <summary>Raises an ad event or callback on the frame thread, as the event setting asks.</summary>
    public void Raise(Action a)
    {
        if (EventsOnFrameThread) Runtime.Dispatcher.Post(a);
        else _ready.Add(a);
    }

    public void Load(string adUnitId, Action<HouseAd?, LoadAdError?, ResponseInfo?> done)
    {
        Screen();
        var delay = Math.Max(0f, GameSettings.GetFloat("ads-load-delay", 1f));
        _loads.Add(new PendingLoad(adUnitId ?? "", Now + delay, done));
    }

    /// <summary>One step of the SDK, once a frame: finishes due loads, delivers what is ready.</summary>
    public void Step()
    {
        for (var i = 0; i < _loads.Count; i++)
        {
            var l = _loads[i];
            if (l.Due > Now) continue;
            _loads.RemoveAt(i--);
            Finish(l);
        }
        if (_ready.Count > 0)
        {
            var ready = _ready.ToArray();
            _ready.Clear();
            foreach (var a in ready)
            {
                try { a(); }
                catch (Exception e) when (!Runtime.RethrowErrors) { Reef.Diagnostics.Log.Error($"ad event failed: {e}"); }
            }
        }
    }

    private void Finish(PendingLoad l)
    {
        var failure = GameSettings.GetString("ads-load-failure", "");
        if (failure == "never") return;
        var id = $"reef-{++_served:D6}";
        if (string.IsNullOrWhiteSpace(l.AdUnitId))
        {
            Raise(() => l.Done(null, new LoadAdError(LoadAdError.InvalidRequest, "Invalid ad unit ID.", null), null));
            return;
        }
        if (failure == "network")
        {
            Raise(() => l.Done(null, new LoadAdError(LoadAdError.NetworkError, "Network error.", null), null));
            return;
        }
        var fill = Math.Clamp(GameSettings.GetFloat("ads-fill-rate", 1f), 0f, 1f);
        if (fill < 1f && (fill <= 0f || _random.NextDouble() >= fill))
        {
            var none = new ResponseInfo(id, "none");
            Raise(() => l.Done(null, new LoadAdError(LoadAdError.NoFill, "No fill.", none), none));
            return;
        }
        var ad = HouseAds.All[(_served - 1) % HouseAds.All.Length];
        var response = new ResponseInfo(id, ad.Title);
        Raise(() => l.Done(ad, null, response));
    }

    // The network's own chances, apart from the game's shared generator so that replays of the game stay exact.
    private readonly Random _random = new(GameSettings.GetInt("seed", 0));

    // ---- the screen ------------------------------------------------------------------------------

    public AdScreen Screen()
    {
        if (_screen is { GameObject.IsDestroyed: false }) return _screen;
        _screenTemplate ??= SceneFile.ParseTemplates("ads sdk", AdScreen.TemplateJson, Runtime.Content)[0];
        var go = GameObject.Instantiate(_screenTemplate);
        _screen = go.GetComponent<AdScreen>()!;
        _screen.Network = this;
        return _screen;
    }

    internal void ScreenGone(AdScreen screen)
    {
        if (!ReferenceEquals(_screen, screen)) return;
        _screen = null;
        if (Showing is not null) EndFullScreen(raiseClosed: false);
        _loads.Clear();
    }

    // ---- full-screen ads -------------------------------------------------------------------------

    public void BeginFullScreen(FullScreenAd ad)
    {
        Showing = ad;
        if (GameSettings.GetBool("ads-pause-game", true))
        {
            _savedTimeScale = Runtime.Clock.TimeScale;
            Runtime.Clock.TimeScale = 0f;
            _froze = true;
        }
        Runtime.Input.Capture(ad);
        Screen().Open(ad);
    }

    /// <summary>Closes the full-screen ad: the game gets its clock and its input back, then hears of the close.</summary>
    public void EndFullScreen(bool raiseClosed = true)
    {
        var ad = Showing;
        if (ad is null) return;
        Showing = null;
        if (_froze)
        {
            _froze = false;
            // Someone set another time scale meanwhile: theirs stands.
            if (Runtime.Clock.TimeScale == 0f) Runtime.Clock.TimeScale = _savedTimeScale;
        }
        // The press that closed the ad (a click, the back key) belongs to the ad: the game gets the input back from
        // the next frame on, when that press is over.
        Runtime.Dispatcher.Post(() => Runtime.Input.ReleaseCapture(ad));
        if (_screen is { GameObject.IsDestroyed: false }) _screen.CloseFullScreen();
        if (raiseClosed) ad.RaiseClosed();
    }

    public string ClickUrl(HouseAd ad) => GameSettings.GetString("ads-click-url", "https://example.org/reef-ads/") + ad.Id;

    /// <summary>The class-level values as a fresh start of the app has them (see <see cref="Sharks.ClassState"/>).</summary>
    internal static void ResetClassState()
    {
        _current = null;
    }
}
