namespace Reef.Audio;

/// <summary>A note of a sequencer track: step of the bar grid, semitones from A4 (0 = 440 Hz), length in steps.</summary>
public readonly record struct Note(int Step, int Semitone, float Steps = 1f, float Velocity = 1f);

/// <summary>
/// A tiny step sequencer: tracks of notes played by an instrument (a voice template), rendered into a loop whose tails
/// wrap round to the start so the music repeats without a seam.
/// </summary>
public sealed class SynthSequencer
{
    private readonly List<(Voice Instrument, List<Note> Notes)> _tracks = new();

    public SynthSequencer(float bpm, int stepsPerBeat, int beats)
    {
        Bpm = bpm;
        StepsPerBeat = stepsPerBeat;
        Beats = beats;
    }

    public float Bpm { get; }
    public int StepsPerBeat { get; }
    public int Beats { get; }
    public float StepSeconds => 60f / Bpm / StepsPerBeat;
    public float Seconds => Beats * 60f / Bpm;

    public static float Hz(int semitoneFromA4) => 440f * MathF.Pow(2, semitoneFromA4 / 12f);

    public SynthSequencer Track(Voice instrument, IEnumerable<Note> notes)
    {
        _tracks.Add((instrument, notes.ToList()));
        return this;
    }

    public SynthBuffer Render(int sampleRate = 44100)
    {
        // Tracks render side by side, each into its own buffer, then mix.
        var parts = new SynthBuffer[_tracks.Count];
        Parallel.For(0, _tracks.Count, t =>
        {
            var (inst, notes) = _tracks[t];
            var part = new SynthBuffer(Seconds, sampleRate);
            foreach (var n in notes)
            {
                var hz = Hz(n.Semitone);
                var ratio = inst.EndFrequency > 0 ? inst.EndFrequency / inst.Frequency : 1f;
                var v = inst with
                {
                    Frequency = hz,
                    EndFrequency = inst.EndFrequency > 0 ? hz * ratio : 0,
                    Hold = n.Steps * StepSeconds,
                    Volume = inst.Volume * n.Velocity,
                    Seed = inst.Seed + n.Step * 31 + n.Semitone,
                };
                part.Add(v, n.Step * StepSeconds, wrap: true);
            }
            parts[t] = part;
        });
        var buf = new SynthBuffer(Seconds, sampleRate);
        foreach (var part in parts)
            for (var i = 0; i < buf.Samples.Length; i++) buf.Samples[i] += part.Samples[i];
        return buf;
    }
}
