/*
 * Keeps one banner view in _bannerView and runs it through load, show, hide and destroy.
 * AdsManager calls LoadAd and then ShowAd; LoadAd creates the view on first use, and later loads
 * reuse it. ShowAd, HideAd and DestroyAd do nothing while no view exists.
 */
using Reef;
using Reef.Diagnostics;
using Reef.Scenes;
using Sharks.Platform.Ads;

namespace Sharks.Ads;

/// <summary>The banner: one banner view of the standard size in the bottom-right corner, and its event log lines.</summary>
public class BannerViewController : Behaviour
{
    /// <summary>The banner unit when neither the scene nor the "ads-banner-unit" setting names one.</summary>
    public const string DefaultAdUnitId = "reef-ads-test/banner";

    public string _adUnitId = "";

    private BannerView? _bannerView;

    protected override void OnCreate()
    {
        // The scene's value wins, then the setting, then the constant: with both empty the unit is
        // "reef-ads-test/banner". A view takes the unit when it is created, so a later change
        // reaches only the next view.
        if (string.IsNullOrEmpty(_adUnitId)) _adUnitId = GameSettings.GetString("ads-banner-unit") is { Length: > 0 } unit ? unit : DefaultAdUnitId;
    }

    public void CreateBannerView()
    {
        Log.Info("Creating banner view.");
        // Once the field is overwritten, the old view could no longer be hidden or destroyed from
        // here.
        if (_bannerView != null) DestroyAd();
        _bannerView = new BannerView(_adUnitId, AdSize.Banner, AdPosition.BottomRight);
        // Subscribed before any load starts, so the load's outcome is logged.
        ListenToAdEvents(_bannerView);
        Log.Info("Banner view created.");
    }

    public void LoadAd()
    {
        if (_bannerView == null) CreateBannerView();
        var adRequest = new AdRequest();
        Log.Info("Loading banner ad.");
        _bannerView!.LoadAd(adRequest);
    }

    public void ShowAd()
    {
        if (_bannerView == null) return;
        Log.Info("Showing banner view.");
        _bannerView.Show();
    }

    public void HideAd()
    {
        if (_bannerView == null) return;
        Log.Info("Hiding banner view.");
        _bannerView.Hide();
    }

    public void DestroyAd()
    {
        if (_bannerView == null) return;
        Log.Info("Destroying banner view.");
        _bannerView.Destroy();
        // Null makes the next LoadAd build a fresh view.
        _bannerView = null;
    }

    private static void ListenToAdEvents(BannerView view)
    {
        // The handler captures its own view, not the field, which may be null or replaced by then.
        view.OnBannerAdLoaded += () => Log.Info("Banner view loaded an ad with response : " + view.GetResponseInfo());
        view.OnBannerAdLoadFailed += error => Log.Error("Banner view failed to load an ad with error : " + error);
        view.OnAdPaid += value => Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Banner view paid {0} {1}.", value.Value, value.CurrencyCode));
        view.OnAdImpressionRecorded += () => Log.Info("Banner view recorded an impression.");
        view.OnAdClicked += () => Log.Info("Banner view was clicked.");
        view.OnAdFullScreenContentOpened += () => Log.Info("Banner view full screen content opened.");
        view.OnAdFullScreenContentClosed += () => Log.Info("Banner view full screen content closed.");
    }
}
