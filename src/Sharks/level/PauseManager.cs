using Reef;
using Reef.Scenes;
using Sharks.Ads;
using Sharks.Gameplay;

namespace Sharks.Level;

/// <summary>Pauses and resumes the level, replays it or leaves for the main menu through the loading screen.</summary>
public class PauseManager : Behaviour
{
    public GameObject? pausemenu;
    /// <summary>True while the level is paused; the creatures that move themselves stand still.</summary>
    public bool ispause;
    public static PauseManager? instance;

    protected override void OnStart() => instance = this;

    public void Pausepanel()
    {
        Time.TimeScale = 0.001f;
        ispause = true;
        pausemenu?.SetActive(true);
        if (BackGroundController.instance is { } bg) bg.stop = true;
        AdsManager.instance?.ShowAdmobinterstitialAd();
    }

    public void Resume()
    {
        Time.TimeScale = 1f;
        ispause = false;
        pausemenu?.SetActive(false);
        if (BackGroundController.instance is { } bg) bg.stop = false;
    }

    public void Replay()
    {
        Time.TimeScale = 1f;
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
    }

    public void MainMenu()
    {
        Time.TimeScale = 1f;
        SceneManager.LoadScene("loading1");
    }

    /// <summary>The class-level values as a fresh start of the app has them (see <see cref="Sharks.ClassState"/>).</summary>
    internal static void ResetClassState()
    {
        instance = null;
    }
}
