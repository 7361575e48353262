namespace Reef.Raylib;

/// <summary>
/// The window's X input method without a compose table. The window library opens an input method for typed text, and
/// the X client library reads the locale's whole compose table into it (some half a megabyte of text, read twice:
/// about 25 ms of every start). The game reads keys, never typed text, so the table would never be used: given an
/// empty one (XCOMPOSEFILE, which the X client library reads), the window opens that much sooner, and keys come as
/// before. A player's own XCOMPOSEFILE is left as it is.
/// </summary>
public static class ComposeTable
{
    /// <summary>
    /// Call it first thing, before any other thread starts: the process's environment must not change while another
    /// thread reads it.
    /// </summary>
    public static void LeaveOut() => NativeEnvironment.SetUnlessGiven("XCOMPOSEFILE", "/dev/null");
}
