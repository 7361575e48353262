using Reef;
using Reef.Diagnostics;
using Reef.Scenes;
using Sharks.Platform.Ads;

namespace Sharks.Ads;

/// <summary>
/// The interstitial: holds at most one loaded ad, shows it and at once loads the next. A load that fails leaves it
/// without an ad, and nothing tries again.
/// </summary>
public class InterstitialAdController : Behaviour
{
    /// <summary>The interstitial unit when neither the scene nor the "ads-interstitial-unit" setting names one.</summary>
    public const string DefaultAdUnitId = "reef-ads-test/interstitial";

    public string _adUnitId = "";

    private InterstitialAd? _interstitialAd;

    protected override void OnCreate()
    {
        if (string.IsNullOrEmpty(_adUnitId)) _adUnitId = GameSettings.GetString("ads-interstitial-unit") is { Length: > 0 } unit ? unit : DefaultAdUnitId;
    }

    public void LoadAd()
    {
        if (_interstitialAd != null) DestroyAd();
        Log.Info("Loading interstitial ad.");
        var adRequest = new AdRequest();
        InterstitialAd.Load(_adUnitId, adRequest, (ad, error) =>
        {
            // A manager that removed itself as a duplicate drops what arrives for it.
            if (GameObject.IsDestroyed) return;
            if (error != null || ad == null) return;
            Log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
            _interstitialAd = ad;
            RegisterEventHandlers(ad);
        });
    }

    public void ShowAd()
    {
        if (_interstitialAd != null && _interstitialAd.CanShowAd())
        {
            Log.Info("Showing interstitial ad.");
            _interstitialAd.Show();
            LoadAd();
        }
    }

    public void DestroyAd()
    {
        if (_interstitialAd == null) return;
        Log.Info("Destroying interstitial ad.");
        _interstitialAd.Destroy();
        _interstitialAd = null;
    }

    private static void RegisterEventHandlers(InterstitialAd ad)
    {
        ad.OnAdPaid += value => Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Interstitial ad paid {0} {1}.", value.Value, value.CurrencyCode));
        ad.OnAdImpressionRecorded += () => Log.Info("Interstitial ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("Interstitial ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info("Interstitial ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () => Log.Info("Interstitial ad full screen content closed.");
        ad.OnAdFullScreenContentFailed += _ => { };
    }
}
