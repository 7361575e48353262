namespace Reef;

/// <summary>The app as a whole: quitting, web addresses, scene changes.</summary>
public static class Application
{
    private static Runtime R => Runtime.Current ?? throw new InvalidOperationException("no game is running");

    /// <summary>Ends the game at the end of this frame; every object is destroyed first.</summary>
    public static void Quit() => R.RequestQuit();

    public static void OpenURL(string url) => R.Browser.Open(url);

    /// <summary>True in the frame after the window lost the focus or was minimised.</summary>
    public static bool LostFocus => R.LostFocus;

    /// <summary>Opens the address; <paramref name="unavailable"/> runs on a later frame if nothing here can open it.</summary>
    public static void OpenURL(string url, Action unavailable)
    {
        var dispatcher = R.Dispatcher;
        R.Browser.Open(url, () => dispatcher.Post(unavailable));
    }
}
