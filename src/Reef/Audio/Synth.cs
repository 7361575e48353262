using System.Buffers;
using Reef.Art;

namespace Reef.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>Attack, decay and release in seconds, sustain level 0 to 1.</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Adsr Pluck = new(0.004f, 0.2f, 0f, 0.05f);
    public static readonly Adsr Organ = new(0.01f, 0.05f, 0.85f, 0.08f);

    /// <summary>Level at time t of a note held for <paramref name="hold"/> seconds.</summary>
    public float At(float t, float hold)
    {
        if (t < 0) return 0;
        if (t <= hold) return Held(t);
        var r = t - hold;
        if (r >= Release) return 0;
        return Held(hold) * (1 - r / Math.Max(Release, 1e-6f));
    }

    private float Held(float x)
    {
        if (x < Attack) return Attack <= 0 ? 1 : x / Attack;
        x -= Attack;
        if (x < Decay) return 1 - (1 - Sustain) * (Decay <= 0 ? 1 : x / Decay);
        return Sustain;
    }
}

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

/// <summary>Renders and mixes voices into a mono buffer of float samples, then into 16-bit samples.</summary>
public sealed class SynthBuffer
{
    public SynthBuffer(float seconds, int sampleRate = 44100)
    {
        SampleRate = sampleRate;
        Samples = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
    }

    public int SampleRate { get; }
    public float[] Samples { get; }
    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>
    /// Mixes a voice in at a start time. With <paramref name="wrap"/>, sound running past the end continues at the
    /// start (for seamless loops); otherwise it is cut.
    /// </summary>
    public void Add(Voice v, float start = 0f, bool wrap = false)
    {
        var n = v.SampleCount(SampleRate);
        var s0 = (int)(start * SampleRate);
        var len = Samples.Length;
        if (n <= 0) return;
        if (s0 >= 0 && s0 + n <= len)
        {
            VoiceRenderer.Render(v, SampleRate, Samples.AsSpan(s0, n));
            return;
        }
        if (!wrap)
        {
            // Cut at the end; a voice starting before the buffer keeps only its later part.
            var count = Math.Min(n, len - s0);
            if (count <= 0) return;
            var scratch = ArrayPool<float>.Shared.Rent(count);
            var part = scratch.AsSpan(0, count);
            part.Clear();
            VoiceRenderer.Render(v, SampleRate, part);
            for (var i = Math.Max(0, -s0); i < count; i++) Samples[s0 + i] += part[i];
            ArrayPool<float>.Shared.Return(scratch);
            return;
        }
        var tmp = ArrayPool<float>.Shared.Rent(n);
        var all = tmp.AsSpan(0, n);
        all.Clear();
        VoiceRenderer.Render(v, SampleRate, all);
        MixWrapped(all, s0);
        ArrayPool<float>.Shared.Return(tmp);
    }

    /// <summary>Adds samples that start at <paramref name="offset"/> (any value), wrapping round the loop.</summary>
    internal void MixWrapped(ReadOnlySpan<float> part, int offset)
    {
        var len = Samples.Length;
        var o = ((offset % len) + len) % len;
        var i = 0;
        while (i < part.Length)
        {
            var run = Math.Min(part.Length - i, len - o);
            var dst = Samples.AsSpan(o, run);
            var src = part.Slice(i, run);
            for (var k = 0; k < run; k++) dst[k] += src[k];
            i += run;
            o = 0;
        }
    }

    /// <summary>Several voices at once (a chord or a layered effect).</summary>
    public void Add(IEnumerable<Voice> voices, float start = 0f, bool wrap = false)
    {
        foreach (var v in voices) Add(v, start, wrap);
    }

    /// <summary>A feedback echo; with wrap, echoes of the end land at the start.</summary>
    public void Echo(float delay, float feedback, float mix, bool wrap = false)
    {
        var d = Math.Max(1, (int)(delay * SampleRate));
        var n = Samples.Length;
        var wet = new float[n];
        // Looped: a second pass lets echoes of the end reach the start.
        var passes = wrap ? 2 : 1;
        for (var p = 0; p < passes; p++)
            for (var i = 0; i < n; i++)
            {
                var j = i - d;
                float src;
                if (j >= 0) src = Samples[j] + wet[j] * feedback;
                else if (wrap) src = Samples[j + n] + wet[j + n] * feedback;
                else src = 0;
                wet[i] = src;
            }
        for (var i = 0; i < n; i++) Samples[i] += wet[i] * mix;
    }

    /// <summary>Short fades at both ends so the sound starts and stops without a click.</summary>
    public void FadeEdges(float seconds = 0.004f)
    {
        var n = Math.Min(Samples.Length / 2, (int)(seconds * SampleRate));
        for (var i = 0; i < n; i++)
        {
            var g = i / (float)n;
            Samples[i] *= g;
            Samples[^(i + 1)] *= g;
        }
    }

    /// <summary>16-bit samples, scaled so the loudest peak sits at <paramref name="peak"/> of full scale (never clipped).</summary>
    public SoundWave ToWave(float peak = 0.85f)
    {
        var max = 0f;
        foreach (var s in Samples) max = Math.Max(max, MathF.Abs(s));
        var gain = max <= 1e-9f ? 0 : peak / max;
        var outp = new short[Samples.Length];
        for (var i = 0; i < outp.Length; i++)
            outp[i] = (short)Math.Clamp(MathF.Round(Samples[i] * gain * 32767f), -32767, 32767);
        return new SoundWave { SampleRate = SampleRate, Samples = outp };
    }
}
