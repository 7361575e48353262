using System.Globalization;

namespace Reef.Raylib;

/// <summary>
/// Mesa's software renderer starts a rasterising thread for every core and wakes each one every time the window's
/// thread hands it work (each frame shown, each still picture made or copied). On a machine of many cores that waking
/// is a good share of the window thread's own time, while a frame of the game needs only a few of them at 60 frames a
/// second. So the game asks for at most <see cref="MostThreads"/>, unless LP_NUM_THREADS is set already (a player's
/// own choice stands); the drivers of graphics cards never read it.
/// </summary>
public static class SoftwareRenderer
{
    public const int MostThreads = 8;

    /// <summary>The rasterising threads to ask for: none when the variable is given, else the cores up to <see cref="MostThreads"/>.</summary>
    public static int? ThreadsFor(string? given, int cores) => given is not null ? null : Math.Clamp(cores, 1, MostThreads);

    /// <summary>
    /// Sets LP_NUM_THREADS for the driver, which reads it when the window opens. Call it first thing, while no other
    /// thread of the program runs: it changes the process's environment.
    /// </summary>
    public static void LimitThreads()
    {
        if (ThreadsFor(Environment.GetEnvironmentVariable("LP_NUM_THREADS"), Environment.ProcessorCount) is { } threads)
            NativeEnvironment.SetUnlessGiven("LP_NUM_THREADS", threads.ToString(CultureInfo.InvariantCulture));
    }
}
