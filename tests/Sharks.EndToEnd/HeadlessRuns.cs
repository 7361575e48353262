namespace Sharks.EndToEnd;

/// <summary>
/// The window tests read where things are from the real scenes in a headless runtime of their own; the engine keeps
/// the running game in one class-level place, so those short runs take turns while the windows run side by side.
/// </summary>
public static class HeadlessRuns
{
    public static readonly object Gate = new();
}
