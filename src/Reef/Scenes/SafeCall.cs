using Reef.Diagnostics;

namespace Reef.Scenes;

internal static class SafeCall
{
    /// <summary>Runs a bound call; an error in game code is logged and the frame goes on.</summary>
    public static void Run(Action call, string what)
    {
        try { call(); }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            if (Runtime.Current?.RethrowErrors == true) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            Log.Error($"{what} failed: {e.InnerException}");
        }
    }
}
