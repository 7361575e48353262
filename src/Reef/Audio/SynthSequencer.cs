namespace Reef.Audio;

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
        var len = buf.Samples.Length;
        // Notes that sound alike (same instrument, pitch, length and loudness; noise also needs the same seed) are
        // rendered once and mixed in at each of their starts: loops repeat a lot.
        var shapes = new List<Voice>();
        var index = new Dictionary<Voice, int>();
        var uses = new List<(int Shape, int Start)>();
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
                    Seed = inst.Wave == Waveform.Noise ? inst.Seed + n.Step * 31 + n.Semitone : inst.Seed,
                };
                if (v.SampleCount(sampleRate) <= 0) continue;
                if (!index.TryGetValue(v, out var shape))
                {
                    shape = shapes.Count;
                    index.Add(v, shape);
                    shapes.Add(v);
                }
                uses.Add((shape, (int)(n.Step * StepSeconds * sampleRate)));
            }
        if (uses.Count == 0) return buf;

        var rendered = new float[shapes.Count][];
        Parallel.For(0, shapes.Count, i =>
        {
            var samples = new float[shapes[i].SampleCount(sampleRate)];
            VoiceRenderer.Render(shapes[i], sampleRate, samples);
            rendered[i] = samples;
        });

        // Every use as pieces that run up to the loop's end; tails past the end wrap round to the start so the
        // music repeats without a seam.
        var pieces = new List<(int At, int Shape, int From, int Count)>();
        foreach (var (shape, start) in uses)
        {
            var count = rendered[shape].Length;
            var at = ((start % len) + len) % len;
            for (var from = 0; from < count;)
            {
                var run = Math.Min(count - from, len - at);
                pieces.Add((at, shape, from, run));
                from += run;
                at = 0;
            }
        }
        // Slices of the loop are mixed side by side, each adding the pieces in the same order, so the sum never
        // depends on how many cores did the work.
        const int Slices = 16;
        var slice = (len + Slices - 1) / Slices;
        Parallel.For(0, Slices, k =>
        {
            var lo = k * slice;
            var hi = Math.Min(len, lo + slice);
            var dst = buf.Samples;
            foreach (var (at, shape, from, count) in pieces)
            {
                var a = Math.Max(lo, at);
                var b = Math.Min(hi, at + count);
                if (a >= b) continue;
                var src = rendered[shape].AsSpan(from + a - at, b - a);
                var d = dst.AsSpan(a, b - a);
                for (var i = 0; i < d.Length; i++) d[i] += src[i];
            }
        });
        return buf;
    }
}
