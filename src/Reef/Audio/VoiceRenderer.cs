/*
 * Turns a Voice into samples: Render prepares per-sample steps for pitch, vibrato, filters and
 * envelope, then passes the oscillator through low-pass, high-pass, envelope and volume and adds
 * the result to dest. EnvelopeCorners and Corner give it the envelope as straight pieces,
 * LowPassAt the filter coefficients at block ends, and the small wave methods the waveform at a
 * phase from 0 to 1. Running state lives in locals and the shared sine table is only read after it
 * is built, so SynthSequencer can render voices in parallel into separate buffers.
 */
using System.Runtime.CompilerServices;

namespace Reef.Audio;

/// <summary>
/// The synthesiser's inner loop: renders one voice sample by sample, adding it into a buffer. The pitch sweep and
/// the envelope advance by one multiplication or addition a sample, the envelope's corners are found before the loop,
/// vibrato and the filter sweep are worked out once per short block, and sines come from a table, so the loop itself
/// calls no exp or sin and allocates nothing.
/// </summary>
internal static class VoiceRenderer
{
    private const int TableSize = 4096;
    /// <summary>
    /// Samples between exact recalculations; a larger block costs less, but the filter sweep's
    /// straight steps then follow the curve less closely.
    /// </summary>
    private const int Block = 32;
    private static readonly float[] SineTable = MakeSineTable();

    /// <summary>
    /// Adds to dest instead of overwriting it, so pooled memory must be cleared first. A dest
    /// shorter than the voice cuts it; a longer one stays unchanged after the release.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(Voice v, int sampleRate, Span<float> dest)
    {
        var n = dest.Length;
        if (n == 0) return;
        var dt = 1.0 / sampleRate;
        var wave = v.Wave;
        var duty = v.Duty;
        var volume = v.Volume;
        var hold = v.Hold;

        // Pitch: an exponential sweep over the hold, then the end pitch.
        var endF = (double)(v.EndFrequency > 0 ? v.EndFrequency : v.Frequency);
        var sweepN = hold <= 0 ? 0 : (int)Math.Ceiling(hold * (double)sampleRate);
        // Multiplies up to endF / Frequency over the hold: 440 to 880 Hz in 0.5 s at 44100 Hz
        // takes 22050 steps of 2^(1/22050).
        var sweepStep = hold <= 0 ? 1.0 : Math.Exp(Math.Log(endF / v.Frequency) * dt / hold);
        var f = sweepN > 0 ? v.Frequency : endF;
        var detune = Math.Pow(2, v.Detune / 1200.0);
        var twoOsc = v.Detune != 0;

        // Semitones as a natural-log ratio, so 1 + vibDepth * sine approximates 2^(semitones / 12)
        // without a power per sample; 1 semitone gives about 0.058.
        var vibDepth = v.VibratoDepth > 0 ? v.VibratoDepth / 12.0 * Math.Log(2) : 0.0;
        var vibW = Math.Tau * v.VibratoRate;
        var vibStep = vibW * dt;
        var (vibSinStep, vibCosStep) = Math.SinCos(vibStep);

        var lowPass = v.LowPass > 0;
        var lpSweep = lowPass && v.EndLowPass > 0;
        var lpRatio = lpSweep ? Math.Log(v.EndLowPass / (double)v.LowPass) : 0.0;
        var lpFixed = lowPass ? (float)(1 - Math.Exp(-Math.Tau * v.LowPass * dt)) : 0f;
        var highPass = v.HighPass > 0;
        var hpRc = highPass ? 1.0 / (Math.Tau * v.HighPass) : 0.0;
        var hpA = (float)(hpRc / (hpRc + dt));

        // EnvelopeCorners writes at most five entries.
        Span<double> times = stackalloc double[6];
        Span<double> levels = stackalloc double[6];
        var corners = EnvelopeCorners(v.Envelope, hold, times, levels);

        double phase = 0, phase2 = 0;
        float lp = 0, hpIn = 0, hpOut = 0;
        // Xorshift can't leave zero, so the low bit is forced on. The same seed repeats the same
        // noise.
        var noise = (uint)(v.Seed * 2654435761u) | 1;
        var table = SineTable;

        // Envelope segment state: level and per-sample slope until segEnd.
        var seg = -1;
        var segEnd = 0;
        double level = 0, slope = 0;

        for (var b0 = 0; b0 < n; b0 += Block)
        {
            var b1 = Math.Min(n, b0 + Block);
            var lpA = lpFixed;
            var lpStep = 0f;
            if (lpSweep)
            {
                var a0 = LowPassAt(v.LowPass, lpRatio, b0 * dt, hold, dt);
                var a1 = LowPassAt(v.LowPass, lpRatio, b1 * dt, hold, dt);
                lpA = a0;
                lpStep = (a1 - a0) / (b1 - b0);
            }
            double vs = 0, vc = 1;
            // Restarts the rotation from the exact angle, so its rounding error can't build up
            // beyond one block.
            if (vibDepth != 0) (vs, vc) = Math.SinCos(vibW * b0 * dt);

            for (var i = b0; i < b1; i++)
            {
                // Loops because a piece shorter than a sample period may contain no sample and
                // must be passed over. The initial segEnd of 0 makes sample 0 load the first
                // piece.
                while (i >= segEnd)
                {
                    seg++;
                    if (seg + 1 >= corners)
                    {
                        // Past the last corner the level stays 0, and this segEnd keeps the loop
                        // from being entered again.
                        level = 0; slope = 0; segEnd = int.MaxValue;
                        break;
                    }
                    var t0 = times[seg];
                    var t1 = times[seg + 1];
                    var perSecond = (levels[seg + 1] - levels[seg]) / (t1 - t0);
                    segEnd = (int)Math.Ceiling(t1 * sampleRate);
                    // A corner may fall between two samples, so the level is taken at this
                    // sample's time, not at t0.
                    level = levels[seg] + perSecond * (i * dt - t0);
                    slope = perSecond * dt;
                }

                var fi = f;
                if (vibDepth != 0)
                {
                    fi *= 1 + vibDepth * vs;
                    // Rotates the sine and cosine by one sample's angle; s holds the new sine
                    // because the cosine still needs the old one.
                    var s = vs * vibCosStep + vc * vibSinStep;
                    vc = vc * vibCosStep - vs * vibSinStep;
                    vs = s;
                }
                var inc = (float)(fi * dt);
                float x;
                switch (wave)
                {
                    case Waveform.Noise:
                        noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                        x = (noise & 0xFFFF) / 32767.5f - 1f;
                        break;
                    case Waveform.Sine:
                        x = Sine(table, (float)phase);
                        if (twoOsc) x = 0.5f * (x + Sine(table, (float)phase2));
                        break;
                    case Waveform.Triangle:
                        x = Triangle((float)phase);
                        if (twoOsc) x = 0.5f * (x + Triangle((float)phase2));
                        break;
                    case Waveform.Saw:
                        x = Saw((float)phase, inc);
                        if (twoOsc) x = 0.5f * (x + Saw((float)phase2, (float)(inc * detune)));
                        break;
                    case Waveform.Square:
                        x = Square((float)phase, inc, duty);
                        if (twoOsc) x = 0.5f * (x + Square((float)phase2, (float)(inc * detune), duty));
                        break;
                    default:
                        x = 0;
                        break;
                }
                var step = fi * dt;
                phase += step;
                if (phase >= 1) phase -= Math.Floor(phase);
                if (twoOsc)
                {
                    phase2 += step * detune;
                    if (phase2 >= 1) phase2 -= Math.Floor(phase2);
                }

                if (lowPass)
                {
                    lp += lpA * (x - lp);
                    lpA += lpStep;
                    x = lp;
                }
                if (highPass)
                {
                    hpOut = hpA * (hpOut + x - hpIn);
                    hpIn = x;
                    x = hpOut;
                }
                dest[i] += x * (float)level * volume;
                level += slope;
                // Setting endF once the hold is over drops the rounding error gathered by repeated
                // multiplication.
                f = i + 1 < sweepN ? f * sweepStep : endF;
            }
        }
    }

    /// <summary>
    /// The times where the envelope's straight pieces meet (start, end of attack, end of decay, release, silence) and
    /// its level there; returns how many.
    /// </summary>
    private static int EnvelopeCorners(Adsr e, float hold, Span<double> times, Span<double> levels)
    {
        var held = Math.Max(0f, hold);
        var count = 0;
        Corner(e, hold, 0, times, levels, ref count);
        // Corners not reached within the hold are left out. With Voice's default envelope, a hold
        // of 0.2 s gives 0, 0.005, 0.055, 0.2 and 0.3 s; a hold of 0.03 s gives 0, 0.005, 0.03 and
        // 0.13 s.
        if (e.Attack < held) Corner(e, hold, e.Attack, times, levels, ref count);
        if (e.Attack + e.Decay < held) Corner(e, hold, e.Attack + e.Decay, times, levels, ref count);
        Corner(e, hold, held, times, levels, ref count);
        Corner(e, hold, held + Math.Max(0f, e.Release), times, levels, ref count);
        return count;
    }

    private static void Corner(Adsr e, float hold, double t, Span<double> times, Span<double> levels, ref int count)
    {
        // Keeps the times strictly rising, so Render never divides by a zero-length piece.
        if (count > 0 && t <= times[count - 1]) return;
        times[count] = t;
        levels[count] = e.At((float)t, hold);
        count++;
    }

    /// <summary>
    /// Low-pass coefficient at time t, with the cut-off moving exponentially and staying at its end
    /// value after the hold: 4000 to 1000 Hz passes 2000 Hz halfway.
    /// </summary>
    private static float LowPassAt(float cutoff, double ratio, double t, float hold, double dt)
    {
        var k = hold <= 0 ? 1 : Math.Min(1, t / hold);
        return (float)(1 - Math.Exp(-Math.Tau * cutoff * Math.Exp(ratio * k) * dt));
    }

    private static float[] MakeSineTable()
    {
        // The extra entry lets Sine read table[i + 1] at the last index.
        var t = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(Math.Tau * i / TableSize);
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Sine(float[] table, float p)
    {
        var x = p * TableSize;
        var i = (int)x;
        // A phase just under 1 can round to 1 as a float, giving index 4096; with 4095 the
        // interpolation lands on the last entry.
        if ((uint)i >= TableSize) i = TableSize - 1;
        var a = table[i];
        return a + (table[i + 1] - a) * (x - i);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Triangle(float p) => 4 * MathF.Abs(p - 0.5f) - 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Saw(float p, float inc) => 2 * p - 1 - PolyBlep(p, inc);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Square(float p, float inc, float duty)
    {
        // Shifts the phase so that q wraps to 0 where p reaches duty, putting the second smoothing
        // on the falling edge.
        var q = p + (1 - duty);
        if (q >= 1) q -= 1;
        return (p < duty ? 1 : -1) + PolyBlep(p, inc) - PolyBlep(q, inc);
    }

    // Smooths the jumps of saw and square waves so high notes don't alias.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float PolyBlep(float t, float dt)
    {
        // Here dt is the phase step per sample; only phases within one step of the wrap are
        // corrected.
        if (dt <= 0) return 0;
        if (t < dt)
        {
            // Runs from -1 at the jump to 0 one step later, so a saw starts its cycle at 0 instead
            // of -1.
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            // Mirrors the other side, rising from 0 to 1: with dt 0.01, t 0.995 becomes -0.5 and
            // gives 0.25.
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
