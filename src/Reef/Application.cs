namespace Reef;

/// <summary>The app as a whole: quitting, web addresses, scene changes.</summary>
public static class Application
{
    private static Runtime R => Runtime.Current ?? throw new InvalidOperationException("no game is running");

    /// <summary>Ends the game at the end of this frame; every object is destroyed first.</summary>
    public static void Quit() => R.RequestQuit();

    public static void OpenURL(string url) => R.Browser.Open(url);
}
