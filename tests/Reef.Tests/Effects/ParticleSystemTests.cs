/*
 * Runs particle systems from scene JSON in a TestEngine and checks the count, motion and look of
 * their particles after a set number of frames. Make builds a scene with one object from the
 * fields a test passes, starts it and returns the engine with its system; the caller disposes the
 * engine. The expected numbers take 60 frames as one second. Lifetimes and speeds are given as
 * ranges with equal ends, so that chance does not move the results.
 */
using System.Numerics;
using Reef.Effects;

namespace Reef.Tests.Effects;

public sealed class ParticleSystemTests
{
    private static (TestEngine Engine, ParticleSystem System) Make(string fields)
    {
        // The fields are pasted into the JSON as they are, so names need their own quotes. In a $$
        // literal only double braces mark a hole, and the JSON's single braces stay.
        var e = new TestEngine(TestEngine.Scene($$"""
            { "name": "Fx", "position": [2, 1, 0], "components": [ { "type": "ParticleSystem", {{fields}} } ] }
            """)).Start();
        return (e, e.Get<ParticleSystem>("Fx"));
    }

    [Fact]
    public void A_burst_comes_at_once_and_dies_with_its_lifetime()
    {
        var (e, fx) = Make("\"EmissionRate\": 0, \"BurstCount\": 30, \"Lifetime\": [0.5, 0.5], \"MaxParticles\": 100");
        using (e)
        {
            e.Frames(2);
            Assert.Equal(30, fx.ParticleCount);
            // Together with the first two frames this is 32 frames, about 0.53 s, just past the
            // 0.5 s lifetime.
            e.Frames(30);
            Assert.Equal(0, fx.ParticleCount);
            Assert.True(fx.IsPlaying, "a single burst leaves the system playing, with nothing more to emit");
            fx.Play();
            e.Frames(2);
            Assert.Equal(30, fx.ParticleCount);
        }
    }

    [Fact]
    public void Bursts_repeat_at_their_interval()
    {
        var (e, fx) = Make("\"EmissionRate\": 0, \"BurstCount\": 5, \"BurstInterval\": 0.5, \"Lifetime\": [10, 10]");
        using (e)
        {
            e.Frames(1);
            Assert.Equal(5, fx.ParticleCount);
            // Bursts fall at about 0, 0.5 and 1 s, so 3 × 5 = 15, and none has died because each
            // particle lives 10 s.
            e.Frames(60); // one second more: two more bursts
            Assert.Equal(15, fx.ParticleCount);
        }
    }

    [Fact]
    public void A_continuous_emitter_keeps_its_rate_its_cap_and_its_duration()
    {
        var (e, fx) = Make("\"EmissionRate\": 60, \"Lifetime\": [10, 10], \"MaxParticles\": 100, \"Duration\": 3");
        using (e)
        {
            e.Frames(61);
            Assert.InRange(fx.ParticleCount, 59, 61);
            // After 181 frames the rate alone would have given about 180 particles; the cap holds
            // them at 100, and the 3 s duration has run out.
            e.Frames(120);
            Assert.Equal(100, fx.ParticleCount);
            Assert.False(fx.IsPlaying);
            fx.Clear();
            e.Frames(10);
            Assert.Equal(0, fx.ParticleCount);
        }
    }

    [Fact]
    public void Stopping_lets_the_particles_in_the_air_live_out_their_lives()
    {
        var (e, fx) = Make("\"EmissionRate\": 100, \"Lifetime\": [1, 1]");
        using (e)
        {
            e.Frames(30);
            var before = fx.ParticleCount;
            fx.Stop();
            e.Frames(10);
            Assert.True(fx.ParticleCount > 0 && fx.ParticleCount <= before);
            // Seventy frames after Stop, about 1.17 s, even the youngest particle has outlived its
            // 1 s.
            e.Frames(60);
            Assert.Equal(0, fx.ParticleCount);
        }
    }

    [Fact]
    public void Particles_fly_their_way_fall_and_change_colour_and_size_over_life()
    {
        var (e, fx) = Make("""
            "EmissionRate": 0, "PlayOnStart": false, "Lifetime": [2, 2], "StartSpeed": [3, 3], "Direction": 0, "Spread": 0,
            "Gravity": [0, -10], "StartColor": "#FF0000", "EndColor": "#0000FF00", "StartSize": 1, "EndSize": 0
            """);
        using (e)
        {
            e.Frames(1);
            fx.Emit(3);
            Assert.Equal(3, fx.ParticleCount);
            // No frame has run since Emit, so place and velocity are still the exact starting
            // values: the object's position, and speed 3 along X for direction 0.
            foreach (var p in fx.Particles)
            {
                Assert.Equal(new Vector2(2, 1), p.Position);
                Assert.Equal(new Vector2(3, 0), p.Velocity);
            }
            e.Frames(60);
            var q = fx.Particles[0];
            // One second at speed 3 from X = 2 gives 5. Height is about 1 - 10 / 2 = -4, well
            // under the limit checked next.
            Assert.InRange(q.Position.X, 4.9f, 5.1f);
            Assert.True(q.Position.Y < -2f, $"fell to {q.Position.Y}");
            // Halfway through the 2 s life, size is near 0.5 and red and blue are both near 127.
            var (color, size) = fx.Look(q);
            Assert.InRange(size, 0.45f, 0.55f);
            Assert.InRange(color.R, 120, 135);
            Assert.InRange(color.B, 120, 135);
        }
    }

    [Fact]
    public void A_system_draws_on_a_named_layer()
    {
        var (e, fx) = Make("\"SortingLayer\": \"UI\"");
        using (e) Assert.Equal(100, fx.SortingLayer);
    }
}
