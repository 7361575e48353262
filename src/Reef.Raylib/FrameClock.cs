namespace Reef.Raylib;

/// <summary>
/// How long the window's frames are for the game: the wall time since the last frame, so that a timed screen (an
/// ad's countdown, a level's clock) lasts its seconds even when the machine draws fewer than 60 frames a second.
/// Unpaced runs (target-fps 0, the benchmark) step a fixed 1/60 s a frame so that they measure the same game on
/// every machine; so does the first frame, and the first after a pause in which no frames ran.
/// </summary>
public sealed class FrameClock(bool paced)
{
    private double _last = -1;

    /// <summary>The length of the frame that begins at <paramref name="now"/> (seconds on the window's clock).</summary>
    public float Delta(double now)
    {
        var last = _last;
        _last = now;
        if (!paced || last < 0) return Timing.Clock.FrameStep;
        return (float)Math.Max(0, now - last);
    }

    /// <summary>Forgets the last frame (while the window is minimised no frames run, and that time is not the game's).</summary>
    public void Restart() => _last = -1;
}
