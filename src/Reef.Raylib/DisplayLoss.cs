using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Reef.Raylib;

/// <summary>
/// The X server going away under a running game (the session ends, the server is killed). The X client library
/// calls its "connection lost" handler, which must never return; its own prints the library's line and ends the
/// process with exit code 1. Ours calls what the program asked for (save the progress, say so in the log) and ends
/// with <see cref="ExitCode"/>, the code of "no window".
/// </summary>
public static class DisplayLoss
{
    public const int ExitCode = 4;

    private static Action? _onLost;
    private static int _lost;

    /// <summary>Puts our handler in place (after the window opened); <paramref name="onLost"/> runs once, on the thread that met the loss.</summary>
    public static unsafe void Watch(Action onLost)
    {
        _onLost = onLost;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try { XSetIOErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Lost); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Lost(IntPtr display)
    {
        // Both connections (the window's and the raw buttons') may meet the loss; the first one ends the game.
        if (Interlocked.Exchange(ref _lost, 1) == 0)
        {
            try { _onLost?.Invoke(); }
            catch (Exception e)
            {
                try { Console.Error.WriteLine($"shark-reef: while ending after the display was lost: {e.Message}"); }
                catch (IOException) { }
            }
        }
        // Nothing may call the X library again, nor return to it: the process ends here, without exit handlers.
        Exit(ExitCode);
        return 0;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetIOErrorHandler(IntPtr handler);

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void Exit(int status);
}
