namespace Sharks.Platform.Ads;

/// <summary>
/// The ads SDK's start-up. Ads of our own network, drawn in the game window over the game. Loads may be asked for
/// before initialisation completes. Settings (read at each load):
/// <list type="bullet">
/// <item>"ads-fill-rate" (0 to 1, default 1): how often a load returns an ad; the others fail with "No fill."</item>
/// <item>"ads-load-delay" (seconds, default 1): how long a load takes.</item>
/// <item>"ads-load-failure" ("", "network" or "never"): every load fails with a network error, or never completes.</item>
/// <item>"ads-video-seconds" (default 5): length of a rewarded video; "ads-close-delay" (default 3): seconds before an
///   interstitial can be closed.</item>
/// <item>"ads-pause-game" (default true): the game's clock stands still while a full-screen ad is open.</item>
/// <item>"ads-click-url": where a click on an ad goes (the advertised game's page is added to it).</item>
/// </list>
/// All work runs on the frame thread; callbacks and events come in a later frame.
/// </summary>
public static class MobileAds
{
    /// <summary>Starts the SDK; <paramref name="onComplete"/> is called in a later frame.</summary>
    public static void Initialize(Action<InitializationStatus> onComplete) => AdNetwork.Current.Initialize(onComplete);

    /// <summary>
    /// When true, ad events and load callbacks are queued to the frame thread's dispatcher and run at the start of a
    /// frame; when false they are raised straight from the SDK's own step (also on the frame thread, mid-frame).
    /// </summary>
    public static bool RaiseAdEventsOnFrameThread
    {
        get => AdNetwork.Current.EventsOnFrameThread;
        set => AdNetwork.Current.EventsOnFrameThread = value;
    }

    public static bool IsInitialized => AdNetwork.Current.Initialized;
}
