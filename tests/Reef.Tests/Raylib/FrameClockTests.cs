using Reef.Raylib;
using Reef.Timing;

namespace Reef.Tests.Raylib;

public class FrameClockTests
{
    [Theory]
    // A paced window: each frame lasts the wall time since the one before, the first 1/60 s.
    [InlineData(true, new[] { 10.0, 10.04, 10.1, 10.1 }, new[] { Clock.FrameStep, 0.04f, 0.06f, 0f })]
    // The benchmark's unpaced window: every frame 1/60 s, however fast or slow it came.
    [InlineData(false, new[] { 10.0, 10.5, 10.501 }, new[] { Clock.FrameStep, Clock.FrameStep, Clock.FrameStep })]
    public void A_frame_lasts_the_wall_time_since_the_last_one_when_paced(bool paced, double[] at, float[] expected)
    {
        var clock = new FrameClock(paced);
        Assert.Equal(expected, at.Select(clock.Delta), new FloatNear(1e-5f));
    }

    [Fact]
    public void The_time_the_window_spent_minimised_is_not_a_frame()
    {
        var clock = new FrameClock(paced: true);
        clock.Delta(1.0);
        clock.Delta(1.02);
        clock.Restart();
        Assert.Equal(Clock.FrameStep, clock.Delta(30.0));
        Assert.Equal(0.02f, clock.Delta(30.02), 1e-5f);
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        public int GetHashCode(float obj) => 0;
    }
}
