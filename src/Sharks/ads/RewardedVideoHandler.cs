using Reef;
using Reef.Data;
using Reef.Diagnostics;
using Reef.Rendering;
using Reef.Scenes;
using Reef.Ui;
using Sharks.Level;
using Sharks.Menus;
using Sharks.Progress;

namespace Sharks.Ads;

/// <summary>
/// The scene's way to rewarded videos: buttons call <see cref="ShowRewarded"/> with a reward kind (0 coins, 1 gems,
/// 2 free save-me, 3 double reward), and the earned reward comes back to <see cref="RewardHelper"/> with a popup.
/// </summary>
public class RewardedVideoHandler : Behaviour
{
    public static RewardedVideoHandler? instance;

    /// <summary>Reward kind last asked for through <see cref="ShowRewarded"/>.</summary>
    private int RewardType;

    /// <summary>Popup icon per reward kind (at least four).</summary>
    public List<Sprite> uiSprits = new();
    /// <summary>The floating reward popup; its copy carries a <see cref="Destroy5"/>.</summary>
    public Template? UiSpaner;
    /// <summary>The canvas the popup is made under.</summary>
    public Canvas? uiParent;
    /// <summary>The level controller granted the free save-me and the double reward.</summary>
    public UIManager? uIManager;

    protected override void OnCreate() => instance = this;

    protected override void OnEnable() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Bound to the scene's video buttons, with the reward kind.</summary>
    public void ShowRewarded(int rewardedtype)
    {
        RewardType = rewardedtype;
        if (AdsManager.instance == null)
        {
            // No ads object in this run (a scene started on its own): there is no video to show.
            Log.Info("No rewarded video: ads are not running.");
            return;
        }
        AdsManager.instance.ShowRewardedVideoAd(rewardedtype);
    }

    /// <summary>Grants reward kind <paramref name="Rtype"/>: called when the video has been watched.</summary>
    public void RewardHelper(int Rtype)
    {
        switch (Rtype)
        {
            case 0:
                GrantToStore(0, "Reward coins Allocated", "+200", StringKeys.Key_Coins, 200);
                break;
            case 1:
                GrantToStore(1, "Reward gems Allocated", "+2", StringKeys.Key_Diamonds, 2);
                break;
            case 2:
                Popup(2, "+1");
                if (uIManager != null) uIManager.SaveMeButtonFree();
                break;
            case 3:
                Popup(3, "Reward Double");
                if (uIManager != null)
                {
                    uIManager.DoubleRewad();
                    uIManager.updateCoinsText();
                }
                break;
        }
    }

    /// <summary>Grants the kind last asked for, reaching the level controller through its registered instance.</summary>
    public void RewardAllocation()
    {
        switch (RewardType)
        {
            case 0:
            case 1:
                RewardHelper(RewardType);
                break;
            case 2:
                Popup(2, "+1");
                UIManager.instance?.SaveMeButtonFree();
                break;
            case 3:
                Popup(3, "Reward Double");
                UIManager.instance?.DoubleRewad();
                break;
        }
    }

    /// <summary>Coins or gems: the log line, the popup, the store, then the gems panel if one is up.</summary>
    private void GrantToStore(int kind, string line, string text, string key, int amount)
    {
        Log.Info(line);
        Popup(kind, text);
        Store.AddInt(key, amount);
        if (JuelPanel.instance != null && JuelPanel.instance.GameObject.Exists) JuelPanel.instance.UpdateJems();
    }

    private void Popup(int kind, string text)
    {
        if (UiSpaner == null || uiParent == null) return;
        var copy = GameObject.Instantiate(UiSpaner, uiParent.Transform);
        copy.GetComponent<Destroy5>()?.textupdate(uiSprits[kind], text);
    }

    /// <summary>The class-level values as a fresh start of the app has them (see <see cref="Sharks.ClassState"/>).</summary>
    internal static void ResetClassState()
    {
        instance = null;
    }
}
