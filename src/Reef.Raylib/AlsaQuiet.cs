using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Reef.Raylib;

/// <summary>
/// On a machine with no sound card the ALSA library prints a screen of errors of its own while the audio device
/// looks for one. The game says once that it runs silent; this hands ALSA an error handler that says nothing.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    public static void Install()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set;
        setHandler(&Ignore);
    }

    // ALSA's handler takes a format and arguments after it; ignoring them all is safe on the platforms ALSA runs on.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }
}
