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
        var buf = new SynthBuffer(Seconds, sampleRate);
        // Every note becomes a voice of its own, in time order.
        var voices = new List<(Voice Voice, int Start, int Count)>();
        foreach (var (inst, notes) in _tracks)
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
                var count = v.SampleCount(sampleRate);
                if (count > 0) voices.Add((v, (int)(n.Step * StepSeconds * sampleRate), count));
            }
        if (voices.Count == 0) return buf;
        voices = voices.OrderBy(x => x.Start).ToList();

        // Runs of neighbouring notes with about the same number of samples render side by side, each into a short
        // buffer of its own; the runs are mixed in order, so the loop never depends on how many cores did the work.
        const int Runs = 16;
        var total = voices.Sum(x => (long)x.Count);
        var runs = new List<(int From, int To)>();
        long done = 0;
        var first = 0;
        for (var i = 0; i < voices.Count; i++)
        {
            done += voices[i].Count;
            if (done * Runs >= total * (runs.Count + 1) || i == voices.Count - 1)
            {
                runs.Add((first, i + 1));
                first = i + 1;
            }
        }
        var parts = new (float[] Samples, int Offset)[runs.Count];
        Parallel.For(0, runs.Count, r =>
        {
            var (from, to) = runs[r];
            var start = voices[from].Start;
            var end = start;
            for (var i = from; i < to; i++) end = Math.Max(end, voices[i].Start + voices[i].Count);
            var part = new float[end - start];
            for (var i = from; i < to; i++)
                VoiceRenderer.Render(voices[i].Voice, sampleRate, part.AsSpan(voices[i].Start - start, voices[i].Count));
            parts[r] = (part, start);
        });
        // Tails past the end wrap round to the start so the music repeats without a seam.
        foreach (var (samples, offset) in parts) buf.MixWrapped(samples, offset);
        return buf;
    }
}
