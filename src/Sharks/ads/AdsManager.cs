using Reef.Scenes;

namespace Sharks.Ads;

/// <summary>Runs the game's advertising. (Being built: for now it asks for nothing.)</summary>
public class AdsManager : Behaviour
{
    public static AdsManager? instance;

    /// <summary>Asks for an interstitial at a game moment; shown only when the gate allows it.</summary>
    public void ShowAdmobinterstitialAd() { }
}
