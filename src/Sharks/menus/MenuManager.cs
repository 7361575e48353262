using Reef;
using Reef.Scenes;
using Sharks.Ads;

namespace Sharks.Menus;

/// <summary>The main menu's scene hand-over buttons; asks for an interstitial when the menu opens.</summary>
public class MenuManager : Behaviour
{
    public static MenuManager? instance;

    /// <summary>Two menu elements that are shown and hidden together.</summary>
    public GameObject? FreeC;
    public GameObject? FreeJ;

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => AdsManager.instance?.ShowAdmobinterstitialAd();

    public void LoadLoop(int level) => SceneManager.LoadScene(level);

    public void LoadSurvival(int level) => SceneManager.LoadScene(level);

    public void loadLevel(int level) => SceneManager.LoadScene(level);

    public void LoadFreePlay() => SceneManager.LoadScene(4);

    public void ButtonsEnables(bool buttons)
    {
        FreeC?.SetActive(buttons);
        FreeJ?.SetActive(buttons);
    }

    /// <summary>The class-level values as a fresh start of the app has them (see <see cref="Sharks.ClassState"/>).</summary>
    internal static void ResetClassState()
    {
        instance = null;
    }
}
