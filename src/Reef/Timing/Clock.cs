namespace Reef.Timing;

/// <summary>The game clock. Frames come at a fixed 60 per second; physics steps at 0.02 s of scaled time.</summary>
public sealed class Clock
{
    public const float FrameRate = 60f;
    public const float FrameStep = 1f / FrameRate;

    private float _timeScale = 1f;

    /// <summary>Physics step length in seconds of scaled time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the clock will admit (seconds, before scaling), so that a hitch never becomes a jump.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Physics steps run at most this many times in one frame; the rest of the backlog is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "the time scale is zero or more");
            _timeScale = value;
        }
    }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the game started.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    /// <summary>Scaled seconds of the physics steps run so far.</summary>
    public double FixedTime { get; private set; }
    public long FrameCount { get; private set; }
    internal bool InFixedStep;
    private double _accumulator;

    internal void BeginFrame(float realDelta)
    {
        UnscaledDeltaTime = Math.Min(realDelta, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
        _accumulator += DeltaTime;
    }

    /// <summary>How many physics steps this frame owes; the accumulator keeps the remainder for later frames.</summary>
    internal int TakeFixedSteps()
    {
        var fixedDt = FixedDeltaTime;
        var steps = 0;
        while (_accumulator >= fixedDt - 1e-9 && steps < MaxStepsPerFrame)
        {
            _accumulator -= fixedDt;
            steps++;
        }
        if (steps == MaxStepsPerFrame && _accumulator > fixedDt) _accumulator = 0;
        return steps;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}
