/*
 * Synthesises the game's sound effects and music from code. Make picks a recipe by name; each
 * effect recipe adds voices to one shared buffer at offsets in seconds, and Make then fades the
 * edges and converts the mix to a wave. Music takes its own path: it writes note lists on a grid
 * of sixteenth steps, renders them through a sequencer and returns a finished loop. Random parts
 * use fixed seeds, so a sound comes out the same each time it is made.
 */
using Reef.Art;
using Reef.Audio;

namespace Sharks.Art;

/// <summary>The game's sound effects and its looping reef music, synthesised at start.</summary>
internal static class SharkSounds
{
    /// <summary>
    /// Shared by the effect buffers and the music render, so both come out at the same sample rate.
    /// </summary>
    public const int Rate = 44100;

    /// <summary>
    /// Length is in seconds and sizes the buffer, so it should cover the recipe's last voice and
    /// its release. An unknown name gives the click sound instead of an error.
    /// </summary>
    public static SoundWave Make(string name, float length)
    {
        var b = new SynthBuffer(length, Rate);
        switch (name)
        {
            case "flap": Flap(b); break;
            case "bite": Bite(b); break;
            case "coin": Coin(b); break;
            case "gem": Gem(b); break;
            case "levelup": LevelUp(b); break;
            case "hurt": Hurt(b); break;
            case "fail": Fail(b); break;
            case "complete": Complete(b); break;
            case "click": Click(b); break;
            case "powerup": PowerUp(b); break;
            case "shield_break": ShieldBreak(b); break;
            case "whoosh": Whoosh(b); break;
            // Both lasers share one recipe; the enemy's starts at 900 instead of 1900, roughly an
            // octave lower, so the player can tell them apart by ear.
            case "laser": Laser(b, 1900, 420, 0.3f); break;
            case "jump": Jump(b); break;
            case "bazooka": Bazooka(b); break;
            case "splash": Splash(b); break;
            case "laser_enemy": Laser(b, 900, 160, 0.5f); break;
            case "explosion": Explosion(b, 0.55f, 1400, 11); break;
            case "explosion_big": Explosion(b, 1.2f, 900, 29); break;
            // Returns before the edge fade below, which would put a dip in the music at every loop
            // point.
            case "music_reef": return Music(length);
            default: Click(b); break;
        }
        // Must follow the recipe, since it works on the finished mix; it keeps a sound from
        // starting or stopping with a click.
        b.FadeEdges();
        // The test is on the requested name, so an unknown name that falls back to the click
        // recipe still gets 0.8.
        return b.ToWave(name == "click" ? 0.6f : 0.8f);
    }

    /// <summary>
    /// Semitones count from A4 at 0, as in the note constants used by the music: 3 is C5, 12 is one
    /// octave above A4, and negative numbers go down.
    /// </summary>
    private static float Hz(int semitone) => SynthSequencer.Hz(semitone);

    private static void Flap(SynthBuffer b)
    {
        // A soft tail swish with a bubbly "bloop" on top.
        b.Add(new Voice { Wave = Waveform.Noise, Hold = 0.1f, Envelope = new(0.02f, 0.06f, 0.3f, 0.06f), Volume = 0.35f, LowPass = 1800, EndLowPass = 600, HighPass = 200 });
        b.Add(new Voice { Wave = Waveform.Sine, Frequency = 320, EndFrequency = 760, Hold = 0.09f, Envelope = new(0.005f, 0.05f, 0.4f, 0.05f), Volume = 0.5f });
    }

    private static void Bite(SynthBuffer b)
    {
        // Two snaps 0.09 seconds apart, like jaws closing twice. The seed comes from the offset, 3
        // for the first and 12 for the second, so the two bursts of noise differ.
        foreach (var t in new[] { 0f, 0.09f })
        {
            b.Add(new Voice { Wave = Waveform.Noise, Hold = 0.05f, Envelope = new(0.001f, 0.04f, 0.1f, 0.04f), Volume = 0.7f, LowPass = 2600, EndLowPass = 700, Seed = (int)(t * 100) + 3 }, t);
            b.Add(new Voice { Wave = Waveform.Square, Frequency = 220, EndFrequency = 70, Hold = 0.06f, Envelope = new(0.001f, 0.05f, 0.2f, 0.03f), Volume = 0.35f, LowPass = 1500, Duty = 0.3f }, t);
        }
    }

    private static void Coin(SynthBuffer b)
    {
        b.Add(new Voice { Wave = Waveform.Square, Frequency = Hz(14), Hold = 0.06f, Envelope = new(0.002f, 0.02f, 0.8f, 0.01f), Volume = 0.3f, Duty = 0.25f, LowPass = 6000 });
        // Starts at 0.07, just as the first note's 0.06 hold and 0.01 release run out, so the two
        // pitches (B5, then E6) follow without overlap. The sine below doubles this note an octave
        // up.
        b.Add(new Voice { Wave = Waveform.Square, Frequency = Hz(19), Hold = 0.12f, Envelope = new(0.002f, 0.15f, 0.35f, 0.1f), Volume = 0.3f, Duty = 0.25f, LowPass = 6000 }, 0.07f);
        b.Add(new Voice { Wave = Waveform.Sine, Frequency = Hz(31), Hold = 0.12f, Envelope = new(0.002f, 0.12f, 0.2f, 0.08f), Volume = 0.15f }, 0.07f);
    }

    private static void Gem(SynthBuffer b)
    {
        // A C major arpeggio over two octaves: C6, E6, G6, C7, E7. Starts are 0.045 apart and each
        // note rings past the next start, so they blur into a shimmer.
        var notes = new[] { 15, 19, 22, 27, 31 };
        for (var i = 0; i < notes.Length; i++)
        {
            b.Add(new Voice { Wave = Waveform.Triangle, Frequency = Hz(notes[i]), Hold = 0.05f, Envelope = new(0.002f, 0.12f, 0.3f, 0.15f), Volume = 0.35f }, i * 0.045f);
            b.Add(new Voice { Wave = Waveform.Sine, Frequency = Hz(notes[i] + 12), Hold = 0.04f, Envelope = new(0.002f, 0.1f, 0.2f, 0.12f), Volume = 0.15f }, i * 0.045f + 0.01f);
        }
        // Echo repeats what is already in the buffer, so it has to come after the last voice is
        // added.
        b.Echo(0.07f, 0.35f, 0.4f);
    }

    private static void LevelUp(SynthBuffer b)
    {
        // Climbs C5, E5, G5, C6, steps back to G5, then goes on through C6 to E6. Only the last
        // note is held long and given vibrato; it starts at 0.45 and its release ends at 0.95
        // seconds.
        var notes = new[] { 3, 7, 10, 15, 10, 15, 19 };
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var hold = last ? 0.3f : 0.06f;
            b.Add(new Voice { Wave = Waveform.Square, Frequency = Hz(notes[i]), Hold = hold, Envelope = new(0.003f, 0.08f, 0.6f, last ? 0.2f : 0.04f), Volume = 0.22f, Duty = 0.3f, LowPass = 5000, VibratoRate = last ? 6 : 0, VibratoDepth = last ? 0.25f : 0 }, i * 0.075f);
            // Same notes an octave down, to give the thin square wave some body.
            b.Add(new Voice { Wave = Waveform.Triangle, Frequency = Hz(notes[i] - 12), Hold = hold, Envelope = new(0.003f, 0.08f, 0.6f, last ? 0.2f : 0.04f), Volume = 0.35f }, i * 0.075f);
        }
    }

    private static void Hurt(SynthBuffer b)
    {
        // The fall from 420 to 110 Hz with a fast, deep vibrato makes the cry waver; the short
        // noise burst that follows is the blow itself.
        b.Add(new Voice { Wave = Waveform.Saw, Frequency = 420, EndFrequency = 110, Hold = 0.35f, Envelope = new(0.005f, 0.1f, 0.6f, 0.12f), Volume = 0.4f, LowPass = 2200, EndLowPass = 500, VibratoRate = 18, VibratoDepth = 1.2f });
        b.Add(new Voice { Wave = Waveform.Noise, Hold = 0.08f, Envelope = new(0.001f, 0.08f, 0.1f, 0.05f), Volume = 0.45f, LowPass = 1800 });
    }

    private static void Fail(SynthBuffer b)
    {
        // Four semitone steps down, G4 to E4, 0.22 seconds apart. The last note is held and slides
        // two semitones further, to D4.
        var notes = new[] { -2, -3, -4, -5 };
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var v = new Voice
            {
                Wave = Waveform.Square, Frequency = Hz(notes[i]), EndFrequency = last ? Hz(notes[i] - 2) : 0, Hold = last ? 0.45f : 0.18f,
                Envelope = new(0.01f, 0.1f, 0.7f, last ? 0.25f : 0.06f), Volume = 0.28f, Duty = 0.4f, LowPass = 1800,
                VibratoRate = last ? 5 : 0, VibratoDepth = last ? 0.4f : 0,
            };
            b.Add(v, i * 0.22f);
            // Halving both frequencies puts the copy an octave lower. An EndFrequency of 0 stays
            // 0, so notes without a slide remain without one here too.
            b.Add(v with { Wave = Waveform.Triangle, Frequency = v.Frequency / 2, EndFrequency = v.EndFrequency / 2, Volume = 0.35f }, i * 0.22f);
        }
    }

    private static void Complete(SynthBuffer b)
    {
        // The C major run starts a note every 0.1 seconds, and the same four notes then sound
        // together as a chord at 0.42, as the last one fades.
        var run = new[] { 3, 7, 10, 15 };
        for (var i = 0; i < run.Length; i++)
            b.Add(new Voice { Wave = Waveform.Square, Frequency = Hz(run[i]), Hold = 0.08f, Envelope = new(0.003f, 0.06f, 0.7f, 0.05f), Volume = 0.22f, Duty = 0.25f, LowPass = 5000 }, i * 0.1f);
        foreach (var n in new[] { 3, 7, 10, 15 })
        {
            // The chord stacks eight voices, two for each note, so their volumes are kept low to
            // leave room in the mix.
            b.Add(new Voice { Wave = Waveform.Saw, Frequency = Hz(n), Hold = 0.55f, Envelope = new(0.02f, 0.2f, 0.6f, 0.35f), Volume = 0.12f, LowPass = 3000, Detune = 8, VibratoRate = 5, VibratoDepth = 0.1f }, 0.42f);
            b.Add(new Voice { Wave = Waveform.Triangle, Frequency = Hz(n - 12), Hold = 0.55f, Envelope = new(0.02f, 0.2f, 0.6f, 0.35f), Volume = 0.18f }, 0.42f);
        }
        b.Add(new Voice { Wave = Waveform.Noise, Hold = 0.5f, Envelope = new(0.01f, 0.4f, 0.1f, 0.3f), Volume = 0.08f, HighPass = 6000 }, 0.42f);
        b.Echo(0.12f, 0.3f, 0.25f);
    }

    private static void Click(SynthBuffer b)
    {
        b.Add(new Voice { Wave = Waveform.Sine, Frequency = 1800, EndFrequency = 900, Hold = 0.02f, Envelope = new(0.001f, 0.02f, 0.2f, 0.03f), Volume = 0.6f });
        b.Add(new Voice { Wave = Waveform.Noise, Hold = 0.01f, Envelope = new(0.0005f, 0.01f, 0f, 0.01f), Volume = 0.3f, HighPass = 3000 });
    }

    private static void PowerUp(SynthBuffer b)
    {
        // The long sweep rises from 220 to 1320 Hz, six times the start, and carries the sound
        // while the short notes below climb over it.
        b.Add(new Voice { Wave = Waveform.Square, Frequency = 220, EndFrequency = 1320, Hold = 0.42f, Envelope = new(0.01f, 0.05f, 0.8f, 0.15f), Volume = 0.22f, Duty = 0.3f, LowPass = 4000, VibratoRate = 14, VibratoDepth = 0.5f });
        // Steps of four semitones (C5, E5, G sharp 5, C6 and so on) divide the octave evenly, so
        // the climb does not settle into a key. The last note starts at 0.35, within the sweep's
        // hold.
        for (var i = 0; i < 6; i++)
            b.Add(new Voice { Wave = Waveform.Triangle, Frequency = Hz(3 + i * 4), Hold = 0.04f, Envelope = new(0.002f, 0.05f, 0.3f, 0.05f), Volume = 0.25f }, i * 0.07f);
    }

    private static void ShieldBreak(SynthBuffer b)
    {
        b.Add(new Voice { Wave = Waveform.Noise, Hold = 0.12f, Envelope = new(0.001f, 0.1f, 0.2f, 0.15f), Volume = 0.5f, HighPass = 2500, LowPass = 9000 });
        // The fixed seed makes the shards repeatable. Each pass draws the pitch first and the
        // delay second, so adding or reordering draws changes the shards that follow.
        var rng = new Random(7);
        for (var i = 0; i < 9; i++)
            b.Add(new Voice { Wave = Waveform.Sine, Frequency = 2000 + (float)rng.NextDouble() * 3000, Hold = 0.02f, Envelope = new(0.001f, 0.05f, 0.1f, 0.08f), Volume = 0.2f }, i * 0.025f + (float)rng.NextDouble() * 0.02f);
        b.Add(new Voice { Wave = Waveform.Triangle, Frequency = 600, EndFrequency = 200, Hold = 0.15f, Envelope = new(0.001f, 0.1f, 0.3f, 0.1f), Volume = 0.3f });
    }

    private static void Whoosh(SynthBuffer b)
    {
        // The slow 0.12 attack and a low-pass that opens from 400 to 3500 make the noise swell and
        // brighten, as if something rushes nearer; the other noise sweeps here close instead.
        b.Add(new Voice { Wave = Waveform.Noise, Hold = 0.22f, Envelope = new(0.12f, 0.05f, 0.8f, 0.12f), Volume = 0.7f, LowPass = 400, EndLowPass = 3500, HighPass = 250 });
        b.Add(new Voice { Wave = Waveform.Sine, Frequency = 180, EndFrequency = 90, Hold = 0.22f, Envelope = new(0.1f, 0.05f, 0.6f, 0.1f), Volume = 0.12f });
    }

    private static void Laser(SynthBuffer b, float from, float to, float duty)
    {
        // A quick falling zap with a thin buzz on top.
        b.Add(new Voice { Wave = Waveform.Square, Frequency = from, EndFrequency = to, Hold = 0.12f, Envelope = new(0.002f, 0.06f, 0.35f, 0.06f), Volume = 0.28f, Duty = duty, LowPass = 7000 });
        // Half the frequency at both ends keeps this voice an octave below the square all the way
        // down: 950 to 210 for the player's laser.
        b.Add(new Voice { Wave = Waveform.Saw, Frequency = from * 0.5f, EndFrequency = to * 0.5f, Hold = 0.1f, Envelope = new(0.002f, 0.05f, 0.2f, 0.05f), Volume = 0.14f, LowPass = 3000 });
    }

    private static void Jump(SynthBuffer b)
    {
        // A springy rising boing.
        b.Add(new Voice { Wave = Waveform.Square, Frequency = 240, EndFrequency = 620, Hold = 0.14f, Envelope = new(0.005f, 0.08f, 0.5f, 0.08f), Volume = 0.28f, Duty = 0.35f, LowPass = 3500 });
        // Starts an octave above the square but ends at 980 against 620, less than an octave, so
        // the two drift apart as they rise.
        b.Add(new Voice { Wave = Waveform.Sine, Frequency = 480, EndFrequency = 980, Hold = 0.1f, Envelope = new(0.005f, 0.06f, 0.3f, 0.06f), Volume = 0.2f });
    }

    private static void Bazooka(SynthBuffer b)
    {
        // A hollow thump and the hiss of the rocket leaving.
        b.Add(new Voice { Wave = Waveform.Sine, Frequency = 140, EndFrequency = 60, Hold = 0.1f, Envelope = new(0.002f, 0.08f, 0.3f, 0.08f), Volume = 0.6f });
        b.Add(new Voice { Wave = Waveform.Noise, Hold = 0.2f, Envelope = new(0.01f, 0.1f, 0.5f, 0.1f), Volume = 0.4f, LowPass = 5000, EndLowPass = 1200, HighPass = 600, Seed = 21 });
    }

    private static void Splash(SynthBuffer b)
    {
        // A plunge: a low gulp, then water noise falling away, with droplets.
        b.Add(new Voice { Wave = Waveform.Sine, Frequency = 260, EndFrequency = 90, Hold = 0.12f, Envelope = new(0.002f, 0.1f, 0.3f, 0.1f), Volume = 0.45f });
        b.Add(new Voice { Wave = Waveform.Noise, Hold = 0.25f, Envelope = new(0.01f, 0.2f, 0.4f, 0.25f), Volume = 0.55f, LowPass = 2600, EndLowPass = 500, HighPass = 200, Seed = 33 });
        var rng = new Random(5);
        // Start pitches lie in 900 to 1800 and end pitches in 1800 to 2700, so every droplet rises
        // whatever is drawn. Droplets begin at 0.08 and come 0.06 apart, after the gulp has
        // started.
        for (var i = 0; i < 6; i++)
            b.Add(new Voice { Wave = Waveform.Sine, Frequency = 900 + (float)rng.NextDouble() * 900, EndFrequency = 1800 + (float)rng.NextDouble() * 900, Hold = 0.03f, Envelope = new(0.002f, 0.03f, 0.1f, 0.03f), Volume = 0.15f }, 0.08f + i * 0.06f);
    }

    /// <summary>
    /// Nearly all timing scales with hold: the main noise lasts 0.9 of it including release, about
    /// 0.5 seconds for 0.55 and 1.08 for 1.2. A lower lowPass gives a duller, heavier blast.
    /// </summary>
    private static void Explosion(SynthBuffer b, float hold, float lowPass, int seed)
    {
        // A rumbling burst of noise that darkens as it dies, a thump under it, crackles over it.
        b.Add(new Voice { Wave = Waveform.Noise, Hold = hold * 0.45f, Envelope = new(0.003f, hold * 0.3f, 0.45f, hold * 0.45f), Volume = 0.8f, LowPass = lowPass, EndLowPass = 180, Seed = seed });
        b.Add(new Voice { Wave = Waveform.Sine, Frequency = 120, EndFrequency = 38, Hold = hold * 0.35f, Envelope = new(0.002f, hold * 0.25f, 0.4f, hold * 0.3f), Volume = 0.55f });
        // The seed fixes the crackle times, and seed + i gives each crackle its own noise. The two
        // explosions use 11 to 17 and 29 to 35, so they share none.
        var rng = new Random(seed);
        for (var i = 0; i < 7; i++)
            b.Add(new Voice { Wave = Waveform.Noise, Hold = 0.015f, Envelope = new(0.001f, 0.02f, 0f, 0.02f), Volume = 0.3f, HighPass = 1500, Seed = seed + i },
                0.05f + (float)rng.NextDouble() * hold * 0.6f);
    }

    // ---- Music: a calm, bouncy reef loop in A minor / C major, 120 bpm, 8 bars ----

    private const int C4 = -9, D4 = -7, E4 = -5, F4 = -4, G4 = -2, A4 = 0, B4 = 2, C5 = 3, D5 = 5, E5 = 7, G5 = 10, A5 = 12, C6 = 15;

    /// <summary>
    /// Builds the loop bar by bar as separate note lists, then gives each list its own voice.
    /// Chords, roots and melody are picked by bar number, so a longer length repeats the material
    /// and a shorter one cuts it off at a bar.
    /// </summary>
    private static SoundWave Music(float length)
    {
        // A length of 16 seconds gives 32 beats, the full 8 bars. The floor of 4 keeps at least
        // one bar for very short lengths.
        var beats = Math.Max(4, (int)MathF.Round(length * 2f)); // 120 bpm: two beats a second
        // Four steps a beat make a step 0.125 seconds and a bar 16 steps; the step numbers below
        // rely on this.
        var seq = new SynthSequencer(120, 4, beats);
        // Whole bars only: 17 seconds gives 34 beats but still 8 bars, with no notes in the last
        // two beats. Lengths in multiples of 2 seconds avoid that gap in the loop.
        var bars = beats / 4;
        // A minor 7, F major 7, C with an added ninth, and G, one a bar. Each needs four notes
        // because the arpeggio indexes 0 to 3.
        int[][] chords = [[-12, C4, E4, G4], [-16, -12, C4, E4], [C4, E4, G4, D5], [-14, -10, D4, G4]];
        // Bass notes A2, F2, C3 and G2, in the same order as the chords; change both arrays
        // together.
        int[] roots = [-24, -28, -21, -26];

        var melody = new List<Note>();
        (int S, int N, float L)[][] phrase =
        [
            [(0, E5, 2), (3, G5, 1), (4, A5, 3), (8, G5, 2), (10, E5, 2), (12, D5, 4)],
            [(0, C5, 2), (2, D5, 2), (4, E5, 4), (10, C5, 2), (12, A4, 4)],
            [(0, G4, 2), (2, C5, 2), (4, E5, 2), (6, G5, 2), (8, E5, 3), (12, D5, 2), (14, C5, 2)],
            [(0, D5, 6), (8, B4, 2), (10, D5, 2), (12, G5, 4)],
            [(0, E5, 2), (3, G5, 1), (4, A5, 3), (8, C6, 2), (10, A5, 2), (12, G5, 4)],
            [(0, A5, 2), (2, G5, 2), (4, E5, 4), (8, D5, 2), (10, E5, 2), (12, C5, 4)],
            [(0, E5, 2), (2, G5, 2), (4, A5, 2), (6, G5, 2), (8, E5, 2), (10, D5, 2), (12, C5, 4)],
            [(0, D5, 4), (4, E5, 2), (6, D5, 2), (8, B4, 6)],
        ];
        var pad = new List<Note>();
        var arp = new List<Note>();
        var bass = new List<Note>();
        var kick = new List<Note>();
        var shaker = new List<Note>();
        var bubbles = new List<Note>();
        for (var bar = 0; bar < bars; bar++)
        {
            var s0 = bar * 16;
            var ch = chords[bar % 4];
            // Phrase entries hold a step within the bar, a note and a length in steps. Steps on a
            // beat play at full strength and others at 0.85: in bar 1, the D5 at step 2 lands on
            // step 18 at 0.85.
            foreach (var (s, n, l) in phrase[bar % phrase.Length]) melody.Add(new Note(s0 + s, n, l, s % 4 == 0 ? 1f : 0.85f));
            foreach (var n in ch) pad.Add(new Note(s0, n, 15.5f));
            int[] pattern = [0, 1, 2, 3, 2, 1, 2, 3];
            // Eighth notes that run up and down the chord, an octave above the pad so that they
            // stand clear of it.
            for (var i = 0; i < 8; i++) arp.Add(new Note(s0 + i * 2, ch[pattern[i]] + 12, 1.5f, i % 2 == 0 ? 1f : 0.7f));
            bass.Add(new Note(s0, roots[bar % 4], 5));
            bass.Add(new Note(s0 + 6, roots[bar % 4], 2, 0.8f));
            // Seven semitones up is the fifth of the chord; with the note at step 6 it falls
            // between the beats and gives the bass its bounce.
            bass.Add(new Note(s0 + 10, roots[bar % 4] + 7, 4, 0.85f));
            // Only the timing and strength count here, since the kick track replaces the note
            // number with -24 when it is added.
            kick.Add(new Note(s0, 0, 1));
            kick.Add(new Note(s0 + 8, 0, 1, 0.8f));
            // Falls on the odd steps, between the arpeggio's notes, with the stronger hits on
            // steps 3, 7, 11 and 15, just before each beat.
            for (var i = 0; i < 8; i++) shaker.Add(new Note(s0 + i * 2 + 1, 0, 0.5f, i % 2 == 0 ? 0.7f : 1f));
            // One bubble late in every second bar; bar % 3 varies its pitch, so bars 1, 3, 5 and 7
            // get 20, 19, 21 and 20.
            if (bar % 2 == 1) bubbles.Add(new Note(s0 + 13, 19 + bar % 3, 1));
        }

        var lead = new Voice { Wave = Waveform.Sine, Envelope = new(0.004f, 0.25f, 0.25f, 0.25f), Volume = 0.3f, VibratoRate = 5, VibratoDepth = 0.08f };
        // A quieter, filtered copy of the lead that plays the same melody an octave higher, which
        // adds edge to the plain sine.
        var leadTone = lead with { Wave = Waveform.Triangle, Volume = 0.12f, LowPass = 2500 };
        seq.Track(lead, melody)
            .Track(leadTone, melody.Select(n => n with { Semitone = n.Semitone + 12 }))
            .Track(new Voice { Wave = Waveform.Saw, Envelope = new(0.6f, 0.5f, 0.7f, 0.8f), Volume = 0.045f, LowPass = 900, Detune = 12 }, pad)
            .Track(new Voice { Wave = Waveform.Triangle, Envelope = new(0.003f, 0.18f, 0f, 0.1f), Volume = 0.12f }, arp)
            .Track(new Voice { Wave = Waveform.Triangle, Envelope = new(0.01f, 0.2f, 0.6f, 0.1f), Volume = 0.38f, LowPass = 700 }, bass)
            .Track(new Voice { Wave = Waveform.Sine, Frequency = 1, EndFrequency = 0.4f, Envelope = new(0.002f, 0.15f, 0f, 0.05f), Volume = 0.4f }, kick.Select(n => n with { Semitone = -24 }))
            .Track(new Voice { Wave = Waveform.Noise, Envelope = new(0.004f, 0.05f, 0f, 0.03f), Volume = 0.06f, HighPass = 6000 }, shaker)
            .Track(new Voice { Wave = Waveform.Sine, Frequency = 1, EndFrequency = 2.2f, Envelope = new(0.005f, 0.08f, 0.2f, 0.05f), Volume = 0.12f }, bubbles);
        var buf = seq.Render(Rate);
        // Repeats come three steps later, 0.375 seconds, so they land between the beats. Wrapping
        // carries echoes that pass the end back to the start, so the loop's join does not cut them
        // off.
        buf.Echo(seq.StepSeconds * 3, 0.35f, 0.28f, wrap: true);
        return buf.ToWave(0.75f);
    }
}
