namespace Reef.Audio;

/// <summary>
/// One synthesised note: an oscillator with a pitch sweep, vibrato, envelope and one-pole filters.
/// Its sound lasts <see cref="Hold"/> plus the release.
/// </summary>
public sealed record Voice
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    /// <summary>Start pitch in Hz.</summary>
    public float Frequency { get; init; } = 440f;
    /// <summary>End pitch in Hz (the sweep is exponential over the hold); 0 keeps the start pitch.</summary>
    public float EndFrequency { get; init; }
    /// <summary>How long the note is held, in seconds.</summary>
    public float Hold { get; init; } = 0.2f;
    public Adsr Envelope { get; init; } = new(0.005f, 0.05f, 0.7f, 0.1f);
    public float Volume { get; init; } = 0.5f;
    /// <summary>Pulse width of the square wave, 0 to 1.</summary>
    public float Duty { get; init; } = 0.5f;
    public float VibratoRate { get; init; }
    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; init; }
    /// <summary>Low-pass cut-off in Hz (0: off).</summary>
    public float LowPass { get; init; }
    /// <summary>Low-pass cut-off at the end of the note, swept from <see cref="LowPass"/> (0: fixed).</summary>
    public float EndLowPass { get; init; }
    /// <summary>High-pass cut-off in Hz (0: off).</summary>
    public float HighPass { get; init; }
    /// <summary>A second oscillator detuned by this many cents for a fuller tone (0: off).</summary>
    public float Detune { get; init; }
    public int Seed { get; init; } = 1;

    public float Length => Hold + Envelope.Release;

    /// <summary>How many samples the voice sounds for at a sample rate.</summary>
    public int SampleCount(int sampleRate) => (int)(Length * sampleRate);
}
