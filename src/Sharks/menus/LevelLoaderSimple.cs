using Reef;
using Reef.Scenes;

namespace Sharks.Menus;

/// <summary>A timed loader: opens a named scene after a delay.</summary>
public class LevelLoaderSimple : Behaviour
{
    /// <summary>Wait before loading, used when the loader starts.</summary>
    public float delayInSeconds = 2f;

    /// <summary>Name of the scene to load.</summary>
    public string levelName = "MainLevel";

    protected override void OnStart() => Invoke(nameof(LoadTargetLevel), delayInSeconds);

    public void LoadTargetLevel() => SceneManager.LoadScene(levelName);

    /// <summary>Changes the target and schedules one more load; loads scheduled earlier stay scheduled.</summary>
    public void LoadLevelWithDelay(string targetLevel, float delay)
    {
        levelName = targetLevel;
        Invoke(nameof(LoadTargetLevel), delay);
    }

    public void CancelLoading() => CancelInvoke(nameof(LoadTargetLevel));
}
