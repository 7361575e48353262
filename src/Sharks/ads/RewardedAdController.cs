using Reef;
using Reef.Diagnostics;
using Reef.Scenes;
using Sharks.Platform.Ads;

namespace Sharks.Ads;

/// <summary>
/// The rewarded video: holds at most one loaded ad, shows it for a reward kind, and hands the earned reward to the
/// scene's <see cref="RewardedVideoHandler"/>. The kind granted is the one of the latest show request.
/// </summary>
public class RewardedAdController : Behaviour
{
    /// <summary>The network's public test unit for rewarded ads, used when neither the scene nor the "ads-rewarded-unit" setting names one.</summary>
    public const string DefaultAdUnitId = "reef-ads-test/rewarded";

    /// <summary>Reward kind of the most recent show request.</summary>
    private int RewardType;
    /// <summary>Recorded by <see cref="Upgradetype"/>; no reward depends on it.</summary>
    private int upgradeType;
    public string _adUnitId = "";

    private RewardedAd? _rewardedAd;

    protected override void OnCreate()
    {
        if (string.IsNullOrEmpty(_adUnitId)) _adUnitId = GameSettings.GetString("ads-rewarded-unit") is { Length: > 0 } unit ? unit : DefaultAdUnitId;
    }

    public void LoadAd()
    {
        if (_rewardedAd != null) DestroyAd();
        Log.Info("Loading rewarded ad.");
        var adRequest = new AdRequest();
        RewardedAd.Load(_adUnitId, adRequest, (ad, error) =>
        {
            if (GameObject.IsDestroyed) return;
            if (error != null)
            {
                Log.Error("Rewarded ad failed to load an ad with error : " + error);
                return;
            }
            if (ad == null)
            {
                Log.Error("Unexpected error: Rewarded load event fired with null ad and null error.");
                return;
            }
            Log.Info("Rewarded ad loaded with response : " + (ad.GetResponseInfo()?.ToString() ?? ""));
            _rewardedAd = ad;
            RegisterEventHandlers(ad);
        });
    }

    public void ShowAd(int type)
    {
        RewardType = type;
        try
        {
            if (_rewardedAd != null && _rewardedAd.CanShowAd())
            {
                Log.Info("Showing rewarded ad.");
                _rewardedAd.Show(reward =>
                {
                    // With no handler in the scene the reward is dropped, and so is its log line.
                    if (RewardedVideoHandler.instance == null) return;
                    RewardHelper();
                    Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Rewarded ad granted a reward: {0} {1}", reward.Amount, reward.Type));
                });
            }
            else
            {
                Log.Error("Rewarded ad is not ready yet.");
            }
        }
        catch (Exception)
        {
            // A failure of the SDK's show is dropped: the player simply gets no video.
        }
    }

    public void DestroyAd()
    {
        if (_rewardedAd == null) return;
        Log.Info("Destroying rewarded ad.");
        _rewardedAd.Destroy();
        _rewardedAd = null;
    }

    public void Upgradetype(int casenum) => upgradeType = casenum;

    /// <summary>Grants the reward kind of the latest show request through the scene's handler.</summary>
    public void RewardHelper() => RewardedVideoHandler.instance?.RewardHelper(RewardType);

    private static void RegisterEventHandlers(RewardedAd ad)
    {
        // The rewarded ad's events cause no action.
        ad.OnAdPaid += _ => { };
        ad.OnAdImpressionRecorded += () => { };
        ad.OnAdClicked += () => { };
        ad.OnAdFullScreenContentOpened += () => { };
        ad.OnAdFullScreenContentClosed += () => { };
        ad.OnAdFullScreenContentFailed += _ => { };
    }
}
