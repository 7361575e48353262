using System.Runtime.InteropServices;

namespace Reef.Raylib;

/// <summary>
/// Loads, on a worker, the shared libraries the window library loads when it opens a window on Linux (the X client
/// libraries, the GL loader and, where the machine has no graphics device to render on, the software renderer's
/// driver), while the program does its own work before it opens the window. Opening the window then finds them
/// loaded: linking the software renderer's driver alone takes tens of milliseconds. Libraries it cannot find are
/// left to the window library, as before.
/// The driver comes last, once the window library is past loading the X libraries (<see cref="WindowOpening"/>): the
/// system's loader does one load at a time, and a load of the driver would keep the window's thread waiting at its
/// first call into the window library and at each X library it opens. Past those, the window library connects to
/// the display and reads the keyboard's tables and the input method's compose table for some tens of milliseconds,
/// and the driver is linked meanwhile.
/// </summary>
public static class LibrariesAhead
{
    private static int _started;
    private static readonly ManualResetEventSlim Opening = new();

    /// <summary>The last library the window library opens itself before it connects to the display.</summary>
    private const string LastOfWindowLibrary = "libX11-xcb.so.1";

    /// <summary>Says that the window's thread is about to open the window (the driver is loaded from then on).</summary>
    public static void WindowOpening() => Opening.Set();

    /// <summary>Starts the loading once (later calls do nothing); never waits.</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _started, 1) != 0) return;
        Task.Run(Load);
    }

    private static void Load()
    {
        // The window library itself first: the window's own thread asks for it first.
        NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _);
        foreach (var name in (string[])["libX11.so.6", "libXrandr.so.2", "libXinerama.so.1", "libXcursor.so.1", "libXi.so.6"])
            NativeLibrary.TryLoad(name, out _);
        // The GL loader as the window library looks for it: the vendor-neutral GLX first, the whole libGL only where
        // that is missing (loading both maps a library for nothing).
        if (!NativeLibrary.TryLoad("libGLX.so.0", out _)) NativeLibrary.TryLoad("libGL.so.1", out _);
        // The vendor's GL libraries are chosen per screen; Mesa's are the ones used where there is no NVIDIA driver,
        // and its software renderer wherever there is no device to render on (a virtual display, a container).
        if (File.Exists("/dev/nvidiactl")) return;
        NativeLibrary.TryLoad("libGLX_mesa.so.0", out _);
        if (Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any()) return;
        AfterWindowLibraryLoads();
        foreach (var folder in DriverFolders())
            if (File.Exists(Path.Combine(folder, "swrast_dri.so")) && NativeLibrary.TryLoad(Path.Combine(folder, "swrast_dri.so"), out _)) return;
    }

    /// <summary>
    /// Waits until the window's thread has begun opening the window and the window library has opened its last X
    /// library (seen in the process's map of what is loaded), each for a moment at most: were either never seen, the
    /// driver is loaded anyway.
    /// </summary>
    private static void AfterWindowLibraryLoads()
    {
        if (!Opening.Wait(TimeSpan.FromSeconds(1))) return;
        var until = Environment.TickCount64 + 50;
        while (Environment.TickCount64 < until && !Loaded(LastOfWindowLibrary)) Thread.Sleep(1);
    }

    private static bool Loaded(string library)
    {
        try { return File.ReadAllText("/proc/self/maps").Contains(library, StringComparison.Ordinal); }
        catch (IOException) { return true; }
    }

    /// <summary>Where Mesa looks for its drivers: the folders of LIBGL_DRIVERS_PATH, then the distributions' usual places.</summary>
    private static IEnumerable<string> DriverFolders()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } given)
        {
            foreach (var folder in given.Split(':', StringSplitOptions.RemoveEmptyEntries)) yield return folder;
            yield break;
        }
        var arch = RuntimeInformation.OSArchitecture switch { Architecture.Arm64 => "aarch64", _ => "x86_64" };
        yield return $"/usr/lib/{arch}-linux-gnu/dri";
        yield return "/usr/lib64/dri";
        yield return "/usr/lib/dri";
    }
}
