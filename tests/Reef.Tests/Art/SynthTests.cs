/*
 * Checks the synthesiser by measuring the samples it makes: peak level, zero crossings for pitch,
 * summed squares for energy, and sample-by-sample comparison for repeats. Voices are added to a
 * SynthBuffer directly, or through a SynthSequencer that renders its tracks into one. ToWave then
 * turns the float mix into scaled 16-bit samples.
 */
using Reef.Audio;

namespace Reef.Tests.Art;

public class SynthTests
{
    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void LoudLayersAreScaledIntoSixteenBitsWithoutClipping(Waveform wave)
    {
        var b = new SynthBuffer(0.3f, 22050);
        for (var i = 0; i < 6; i++)
            b.Add(new Voice { Wave = wave, Frequency = 220 + i * 110, Hold = 0.25f, Volume = 3f, LowPass = i % 2 == 0 ? 3000 : 0 });
        var w = b.ToWave(0.9f);
        Assert.Equal(22050, w.SampleRate);
        Assert.Equal((int)MathF.Round(0.3f * 22050), w.Samples.Length);
        // Widened to int first, because the lowest 16-bit value has no positive counterpart in 16
        // bits.
        var peak = w.Samples.Max(s => Math.Abs((int)s));
        // 0.9 of 32767 is about 29490, so the loud mix has to be brought down to just that level.
        Assert.InRange(peak, 29000, 29500);
    }

    [Fact]
    public void EnvelopeRisesDecaysSustainsAndReleases()
    {
        // Attack 0.1 s, decay 0.1 s to a level of 0.5, release 0.2 s, with the note held for 1 s.
        // At 1.1 s the release is half done, so 0.5 has fallen to 0.25.
        var e = new Adsr(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0.5f, e.At(0.05f, 1f), 3);
        Assert.Equal(1f, e.At(0.1f, 1f), 3);
        Assert.Equal(0.75f, e.At(0.15f, 1f), 3);
        Assert.Equal(0.5f, e.At(0.8f, 1f), 3);
        Assert.Equal(0.25f, e.At(1.1f, 1f), 3);
        Assert.Equal(0f, e.At(1.3f, 1f), 3);
    }

    [Fact]
    public void SineHasItsPitch()
    {
        var b = new SynthBuffer(1f, 44100);
        b.Add(new Voice { Wave = Waveform.Sine, Frequency = 441, Hold = 1f, Envelope = new(0, 0, 1, 0) });
        var crossings = 0;
        for (var i = 1; i < b.Samples.Length; i++)
            if (b.Samples[i - 1] < 0 && b.Samples[i] >= 0) crossings++;
        Assert.InRange(crossings, 439, 442);
    }

    [Fact]
    public void PitchSweepEndsAtItsTarget()
    {
        var b = new SynthBuffer(0.5f, 44100);
        b.Add(new Voice { Wave = Waveform.Square, Frequency = 200, EndFrequency = 800, Hold = 0.5f, Envelope = new(0, 0, 1, 0) });
        int Crossings(int from, int to)
        {
            var n = 0;
            // Starts one past from because each step also reads the sample before it.
            for (var i = from + 1; i < to; i++) if (b.Samples[i - 1] < 0 && b.Samples[i] >= 0) n++;
            return n;
        }
        // 2205 samples are 50 ms: a steady 200 Hz would give 10 crossings, and the rising pitch
        // adds a little.
        var early = Crossings(0, 2205);
        var late = Crossings(22050 - 2205, 22050);
        Assert.InRange(early, 9, 12);
        Assert.InRange(late, 36, 39); // 697 to 800 Hz over the last 50 ms
    }

    [Fact]
    public void LowPassTamesNoise()
    {
        float Energy(float cut)
        {
            var b = new SynthBuffer(0.2f, 22050);
            b.Add(new Voice { Wave = Waveform.Noise, Hold = 0.2f, Envelope = new(0, 0, 1, 0), LowPass = cut });
            return b.Samples.Sum(s => s * s);
        }
        Assert.True(Energy(300) < Energy(0) * 0.2f);
    }

    [Fact]
    public void SequencerLoopsAreExactLengthAndWrapTheirTails()
    {
        var seq = new SynthSequencer(120, 4, 8);
        // Step 31 is the last of 32 and ends with the loop at 4 s, so its whole 0.5 s release
        // falls past the end and must be mixed in at the start.
        seq.Track(new Voice { Wave = Waveform.Sine, Envelope = new(0.001f, 0.01f, 1f, 0.5f) }, [new Note(31, 0, 1)]);
        var b = seq.Render(22050);
        Assert.Equal(4f, b.Seconds, 3);
        // The last step's release rings on at the very start of the loop.
        Assert.Contains(b.Samples.Take(2000), s => MathF.Abs(s) > 0.05f);
    }

    [Fact]
    public void RepeatedNotesSoundAlikeAtEachStartButNoiseHitsDiffer()
    {
        var seq = new SynthSequencer(120, 4, 8);
        seq.Track(new Voice { Wave = Waveform.Saw, Envelope = new(0.01f, 0.05f, 0.6f, 0.1f), LowPass = 2000 }, [new Note(0, 0, 2), new Note(16, 0, 2)]);
        seq.Track(new Voice { Wave = Waveform.Noise, Envelope = new(0.001f, 0.05f, 0f, 0.02f), Volume = 0.2f }, [new Note(4, 0, 1), new Note(20, 0, 1)]);
        var b = seq.Render(22050);
        // Steps last 0.125 s, so 16 of them are 44100 samples. The tone is compared over its first
        // 0.2 s, before the noise hit at 0.5 s can disturb it.
        var bar = (int)(16 * seq.StepSeconds * 22050);
        var tone = (int)(0.2f * 22050);
        for (var i = 0; i < tone; i += 37) Assert.Equal(b.Samples[i], b.Samples[bar + i], 4);
        var hit = (int)(4 * seq.StepSeconds * 22050);
        var differ = 0;
        for (var i = hit; i < hit + 400; i++) if (MathF.Abs(b.Samples[i] - b.Samples[bar + i]) > 1e-3f) differ++;
        Assert.True(differ > 200, $"only {differ} samples of the second noise hit differ");
    }

    [Fact]
    public void SilenceStaysSilent()
    {
        // With no voice added the peak is zero, so scaling to a target level must cope with having
        // nothing to divide by.
        var w = new SynthBuffer(0.1f).ToWave();
        Assert.All(w.Samples, s => Assert.Equal(0, s));
    }
}
