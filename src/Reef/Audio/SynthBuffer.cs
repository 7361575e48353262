using System.Buffers;
using Reef.Art;

namespace Reef.Audio;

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
