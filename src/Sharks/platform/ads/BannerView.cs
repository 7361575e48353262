/*
 * Keeps one banner's ad with its hidden and destroyed flags, and has the network's screen update
 * when they change. LoadAd asks the network for an ad and stores it in the callback; Show, Hide
 * and Destroy set the flags, then call Refresh. Impression and Clicked pass reports from inside
 * the assembly on as public events. After Destroy, loading, showing and hiding do nothing.
 */
using Reef;

namespace Sharks.Platform.Ads;

/// <summary>
/// A banner strip of a fixed size in a corner of the screen. It appears once an ad has loaded (unless hidden); each
/// new load replaces its ad. Clicking it opens the advertised game's page.
/// </summary>
public sealed class BannerView
{
    private readonly AdNetwork _network;
    private bool _hidden;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        // Bound once, so the banner keeps to this network even if Current changes later.
        _network = AdNetwork.Current;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsDestroyed { get; private set; }
    internal HouseAd? Ad { get; private set; }
    private ResponseInfo? _response;

    /// <summary>True while the banner is on the screen.</summary>
    public bool IsShowing => Ad is not null && !_hidden && !IsDestroyed;

    public ResponseInfo? GetResponseInfo() => _response;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        _network.Load(AdUnitId, (ad, error, response) =>
        {
            // Destroy may have run between the request and this answer.
            if (IsDestroyed) return;
            // A failed load leaves the earlier ad and response in place, so IsShowing does not
            // change.
            if (ad is null)
            {
                OnBannerAdLoadFailed?.Invoke(error!);
                return;
            }
            Ad = ad;
            _response = response;
            // Raised before Refresh, so if a handler calls Hide, IsShowing is already false when
            // the screen updates.
            OnBannerAdLoaded?.Invoke();
            Refresh();
        });
    }

    public void Show()
    {
        if (IsDestroyed) return;
        _hidden = false;
        Refresh();
    }

    public void Hide()
    {
        if (IsDestroyed) return;
        _hidden = true;
        Refresh();
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Refresh();
    }

    private void Refresh() => _network.Screen().UpdateBanner(this);

    internal void Impression(AdValue value)
    {
        _network.Raise(() => OnAdImpressionRecorded?.Invoke());
        _network.Raise(() => OnAdPaid?.Invoke(value));
    }

    internal void Clicked()
    {
        if (Ad is null) return;
        var url = _network.ClickUrl(Ad);
        _network.Raise(() => OnAdClicked?.Invoke());
        _network.Raise(() => OnAdFullScreenContentOpened?.Invoke());
        Application.OpenURL(url);
        // Follows straight after the page is requested, without waiting for the player to return.
        _network.Raise(() => OnAdFullScreenContentClosed?.Invoke());
    }
}
