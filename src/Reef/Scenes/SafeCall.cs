namespace Reef.Scenes;

internal static class SafeCall
{
    /// <summary>Runs a bound call; an error in game code is logged and counted, and the frame goes on.</summary>
    public static void Run(Action call, string what)
    {
        try { call(); }
        catch (Exception e) when (Runtime.Current is not null)
        {
            Runtime.Current.ReportError(what, e);
        }
    }
}
