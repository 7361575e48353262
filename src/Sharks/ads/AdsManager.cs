using Reef;
using Reef.Diagnostics;
using Reef.Scenes;
using Sharks.Progress;

namespace Sharks.Ads;

/// <summary>
/// The one advertising coordinator, on the ads object of the first scene and kept across scene loads. It starts the
/// ad loads, asks the games catalogue whether ads are allowed, decides the banner 10 seconds after start, shows an
/// interstitial every 30 seconds of play and at game moments, and forwards rewarded-video requests.
/// </summary>
public class AdsManager : Behaviour
{
    /// <summary>Banners and interstitials may be shown; the catalogue record's verdict replaces the designer's value.</summary>
    public bool isAllowed;
    /// <summary>No timed interstitial while true (event interstitials still show).</summary>
    public bool isMission;
    /// <summary>The banner is shown only when true.</summary>
    public bool isShowBanner;

    private InterstitialAdController? admobOnly;

    public static AdsManager? instance;

    private float timer;
    private GamesClientManager? gamesClientManager;
    private RewardedAdController? rewardedAdController;

    /// <summary>The catalogue record asked for.</summary>
    public int id = 1;

    /// <summary>The store key the privacy notice sets to 1 once the player accepts it; no banner or interstitial shows before.</summary>
    public string consentKey = "Privacy";

    /// <summary>True once the player has accepted the privacy notice.</summary>
    public bool HasConsent => Store.GetInt(consentKey, 0) == 1;

    /// <summary>Seconds of play counted toward the next timed interstitial.</summary>
    public float Timer => timer;

    protected override void OnStart()
    {
        if (instance != null && instance != this)
        {
            GameObject.Destroy(GameObject);
        }
        else
        {
            instance = this;
            GameObject.DontDestroyOnLoad(GameObject);
        }

        gamesClientManager = GetComponent<GamesClientManager>();
        FetchGame();
        admobOnly = GetComponent<InterstitialAdController>();
        rewardedAdController = GetComponent<RewardedAdController>();
        rewardedAdController?.LoadAd();
        admobOnly?.LoadAd();
        Invoke(nameof(ShowBannerAd), 10f);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnUpdate()
    {
        if (!isAllowed || isMission || !HasConsent) return;
        timer += Time.DeltaTime;
        if (timer >= 30f)
        {
            ShowinterstitialAd();
            timer = 0f;
        }
    }

    /// <summary>An interstitial at a game moment: only once a level has ever been started, and when ads are allowed.</summary>
    public void ShowAdmobinterstitialAd()
    {
        if (Store.GetInt(StringKeys.Key_GamePlay_Complete, 0) == 1 && isAllowed && HasConsent) admobOnly?.ShowAd();
    }

    /// <summary>The timed interstitial.</summary>
    public void ShowinterstitialAd()
    {
        if (isAllowed && HasConsent) admobOnly?.ShowAd();
    }

    public void ShowBannerAd()
    {
        if (!isAllowed || !isShowBanner) return;
        // Not before the privacy notice is accepted: asked again in a little while.
        if (!HasConsent)
        {
            Invoke(nameof(ShowBannerAd), 2f);
            return;
        }
        var banner = GetComponent<BannerViewController>();
        if (banner == null) return;
        banner.LoadAd();
        banner.ShowAd();
    }

    public void HideBanner() => GetComponent<BannerViewController>()?.HideAd();

    /// <summary>Shows a rewarded video for a reward kind, then at once loads the next one. Not gated by <see cref="isAllowed"/>.</summary>
    public void ShowRewardedVideoAd(int rtype)
    {
        rewardedAdController?.ShowAd(rtype);
        rewardedAdController?.LoadAd();
    }

    public void LoadRewardedVideoAd() => rewardedAdController?.LoadAd();

    public void UpgradeTypeRewardedVideoAd(int type) => rewardedAdController?.Upgradetype(type);

    /// <summary>Starts asking the catalogue for record <see cref="id"/> and returns at once.</summary>
    public void FetchGame() => _ = FetchGameAsync();

    private async Task FetchGameAsync()
    {
        try
        {
            var game = gamesClientManager != null ? await gamesClientManager.GetGame(id) : null;
            // A duplicate that removed itself (or a game that ended) drops the answer, even one that comes at once.
            if (GameObject.IsDestroyed || instance != this) return;
            if (game != null)
            {
                isAllowed = game.Status == 1;
                Log.Info("Game Name: " + game.GameName);
                Log.Info("isAllowed: " + isAllowed);
            }
            else
            {
                Log.Error("Failed to fetch game.");
            }
        }
        catch (Exception e)
        {
            // The catalogue answered something unreadable: the designer's permission stays in force.
            Log.Error($"Catalogue fetch failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>The class-level values as a fresh start of the app has them (see <see cref="Sharks.ClassState"/>).</summary>
    internal static void ResetClassState()
    {
        instance = null;
    }
}
