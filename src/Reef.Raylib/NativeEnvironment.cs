using System.Runtime.InteropServices;

namespace Reef.Raylib;

/// <summary>
/// The C library's own environment, which the window library and the graphics driver read (the runtime keeps a copy of
/// its own, which they never see). Change it only first thing, while no other thread of the program runs.
/// </summary>
internal static class NativeEnvironment
{
    /// <summary>Sets the variable unless it is set already (a player's own choice stands); nothing off Linux.</summary>
    public static void SetUnlessGiven(string name, string value)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name))) return;
        try { _ = setenv(name, value, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc.so.6", EntryPoint = "setenv")]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
