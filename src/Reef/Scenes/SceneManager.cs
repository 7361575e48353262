namespace Reef;

/// <summary>Scene loading, for behaviours. A load takes effect at the end of the frame.</summary>
public static class SceneManager
{
    private static Runtime R => Runtime.Current ?? throw new InvalidOperationException("no game is running");
    public static void LoadScene(int buildIndex) => R.LoadScene(buildIndex);
    public static void LoadScene(string name) => R.LoadScene(name);
    /// <summary>Says which scene will load soon (a loading screen's target), so that its pictures can be made ready meanwhile.</summary>
    public static void ExpectScene(int buildIndex) => R.ExpectScene(buildIndex);
    public static Scenes.Scene ActiveScene => R.ActiveScene ?? throw new InvalidOperationException("no scene is loaded");
    public static int SceneCount => R.SceneList.Count;
}
