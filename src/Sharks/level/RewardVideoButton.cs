using Reef.Diagnostics;
using Reef.Scenes;
using Reef.Ui;
using Sharks.Ads;

namespace Sharks.Level;

/// <summary>
/// A "watch a video" button of the level's panels (free revive, double reward). It stays dimmed while no ads
/// object is running, and a press then does nothing beyond a log line.
/// </summary>
public class RewardVideoButton : Behaviour
{
    /// <summary>Reward kind: 0 coins, 1 gems, 2 free revive, 3 double reward.</summary>
    public int kind;

    private Button? _button;

    protected override void OnEnable()
    {
        _button ??= GetComponent<Button>();
        if (_button is not null) _button.Interactable = AdsManager.instance is not null;
    }

    public void Show()
    {
        if (AdsManager.instance is null)
        {
            Log.Info("No rewarded video: ads are not running");
            return;
        }
        Log.Info("Rewarded video asked for, kind " + kind.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
