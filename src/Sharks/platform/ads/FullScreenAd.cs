namespace Sharks.Platform.Ads;

/// <summary>
/// An ad that covers the whole window: while it is open the game's clock stands still (setting "ads-pause-game") and
/// the game sees no input. Each ad shows once. Destroying it releases it for good, but an ad already on the screen
/// plays on to its end, with its events and its reward.
/// </summary>
public abstract class FullScreenAd
{
    private protected readonly AdNetwork Network;
    private bool _shown;
    private readonly ResponseInfo _response;

    private protected FullScreenAd(AdNetwork network, string adUnitId, HouseAd ad, ResponseInfo response)
    {
        Network = network;
        AdUnitId = adUnitId;
        Ad = ad;
        _response = response;
    }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }
    internal HouseAd Ad { get; }

    /// <summary>What the ad pays for one impression, in millionths of a US dollar.</summary>
    internal abstract long ImpressionValue { get; }

    public ResponseInfo GetResponseInfo() => _response;

    /// <summary>True when the ad is loaded, not yet shown and not destroyed, in the running game.</summary>
    public bool CanShowAd() => !_shown && !IsDestroyed && ReferenceEquals(Network, AdNetwork.Current);

    public void Destroy() => IsDestroyed = true;

    /// <summary>Opens the ad, or reports why it cannot open.</summary>
    private protected bool BeginShow()
    {
        var why = IsDestroyed ? "The ad has been destroyed."
            : _shown ? "The ad has already been shown."
            : !ReferenceEquals(Network, AdNetwork.Current) ? "The ad belongs to a game that has ended."
            : Network.Showing is not null ? "Another full-screen ad is already showing."
            : null;
        if (why is not null)
        {
            var error = new AdError(LoadAdError.InternalError, why);
            Network.Raise(() => OnAdFullScreenContentFailed?.Invoke(error));
            return false;
        }
        _shown = true;
        Network.BeginFullScreen(this);
        Network.Raise(() => OnAdFullScreenContentOpened?.Invoke());
        Network.Raise(() => OnAdImpressionRecorded?.Invoke());
        var value = new AdValue(ImpressionValue, "USD");
        Network.Raise(() => OnAdPaid?.Invoke(value));
        return true;
    }

    internal void RaiseClicked() => Network.Raise(() => OnAdClicked?.Invoke());
    internal void RaiseClosed() => Network.Raise(() => OnAdFullScreenContentClosed?.Invoke());
}
