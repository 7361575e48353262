namespace Reef;

/// <summary>The running game's clock, for behaviours.</summary>
public static class Time
{
    private static Timing.Clock Clock => Runtime.Current?.Clock ?? throw new InvalidOperationException("no game is running");

    /// <summary>Seconds of scaled time in this frame (or the physics step length inside a physics step).</summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart => (float)Clock.Time;
    public static float UnscaledTime => (float)Clock.UnscaledTime;
    public static long FrameCount => Clock.FrameCount;
}
