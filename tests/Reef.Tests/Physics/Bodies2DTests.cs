/*
 * Checks how 2D rigid bodies move under gravity, forces, impulses, teleports and contacts. Each
 * test builds a PhysicsScene from a JSON list of objects, runs a number of fixed steps of
 * PhysicsScene.Dt, 0.02 s, and compares the bodies with results worked out by hand. Velocity is
 * read from the Rigidbody2D, while place and angle are read from the object's Transform, so the
 * tests also cover the copying of results back to the scene.
 */
using System.Numerics;
using Reef.Physics;

namespace Reef.Tests.Physics;

public sealed class Bodies2DTests
{
    /// <summary>
    /// Not valid JSON until GS is replaced by a number. Replace minds case, so the name
    /// GravityScale is left alone. The mass of 2 enters into the force and impulse results below.
    /// </summary>
    private const string Ball = """
        [ { "name": "Ball", "position": [0, 0], "components": [
              { "type": "Rigidbody2D", "GravityScale": GS, "Mass": 2 },
              { "type": "CircleCollider2D", "Radius": 0.25 } ] } ]
        """;

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(1f, 10)]
    [InlineData(0.5f, 10)]
    [InlineData(0f, 10)]
    [InlineData(2.5f, 25)]
    public void Gravity_scaled_per_body_follows_semi_implicit_euler(float gravityScale, int steps)
    {
        // The invariant culture writes 0.5 with a point; a comma from the machine's culture would
        // break the JSON.
        using var s = new PhysicsScene(Ball.Replace("GS", gravityScale.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        s.Steps(steps);
        var g = -9.81f * gravityScale;
        var dt = PhysicsScene.Dt;
        var rb = s.Get<Rigidbody2D>("Ball");
        // v(n) = n g dt; y(n) = sum of v(k) dt = g dt² n (n + 1) / 2
        Assert.Equal(steps * g * dt, rb.Velocity.Y, 4);
        // For scale 1 and 10 steps, velocity is -1.962 and height is -9.81 × 0.0004 × 55 =
        // -0.2158. Moving before updating the velocity would give 45 in place of 55.
        Assert.Equal(g * dt * dt * steps * (steps + 1) / 2f, s.Object("Ball").Transform.Position.Y, 4);
        Assert.Equal(0f, s.Object("Ball").Transform.Position.X);
    }

    [Fact]
    public void World_gravity_is_settable()
    {
        using var s = new PhysicsScene(Ball.Replace("GS", "1"));
        Assert.Equal(new Vector2(0, -9.81f), Reef.Physics.Physics2D.Gravity);
        // Set after the scene is built, so a world that already exists has to follow it: 4 × 3 ×
        // 0.02 = 0.24 along X.
        Reef.Physics.Physics2D.Gravity = new Vector2(3f, 0f);
        s.Steps(4);
        Assert.Equal(4 * 3f * PhysicsScene.Dt, s.Get<Rigidbody2D>("Ball").Velocity.X, 4);
        Assert.Equal(0f, s.Get<Rigidbody2D>("Ball").Velocity.Y);
    }

    [Fact]
    public void A_force_acts_over_one_step_and_an_impulse_at_once()
    {
        using var s = new PhysicsScene(Ball.Replace("GS", "0"));
        s.Steps(1);
        var rb = s.Get<Rigidbody2D>("Ball");
        // The first call leaves the mode out and the second names Force; they add up to 20 N only
        // if Force is the default.
        rb.AddForce(new Vector2(10f, 0f));
        rb.AddForce(new Vector2(10f, 0f), ForceMode2D.Force);
        // A force waits for the next step, so nothing has changed yet.
        Assert.Equal(0f, rb.Velocity.X);
        s.Steps(1);
        // 20 N on 2 kg for 0.02 s
        Assert.Equal(0.2f, rb.Velocity.X, 5);
        // A step with no new force leaves the speed alone, which shows that the forces were used
        // up by the step before.
        s.Steps(1);
        Assert.Equal(0.2f, rb.Velocity.X, 5);

        rb.AddForce(new Vector2(0f, 10f), ForceMode2D.Impulse);
        // 10 / 2 kg = 5, and it is there before any step has run.
        Assert.Equal(5f, rb.Velocity.Y, 5);
        var y = s.Object("Ball").Transform.Position.Y;
        s.Steps(1);
        Assert.Equal(y + 5f * PhysicsScene.Dt, s.Object("Ball").Transform.Position.Y, 5);
    }

    [Fact]
    public void An_impulse_before_the_body_is_in_the_world_is_kept()
    {
        using var s = new PhysicsScene(Ball.Replace("GS", "0"));
        var rb = s.Get<Rigidbody2D>("Ball");
        rb.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);
        // The += reads the velocity back first, so the impulse's 4 / 2 = 2 along X must already be
        // in it or it would be lost.
        rb.Velocity += new Vector2(0f, 1f);
        s.Steps(1);
        Assert.Equal(new Vector2(2f, 1f), rb.Velocity);
    }

    [Fact]
    public void Kinematic_and_static_bodies_ignore_forces_and_gravity()
    {
        using var s = new PhysicsScene("""
            [ { "name": "K", "components": [ { "type": "Rigidbody2D", "BodyType": "Kinematic", "Velocity": [1, 0] }, { "type": "BoxCollider2D" } ] },
              { "name": "S", "position": [0, 5], "components": [ { "type": "Rigidbody2D", "BodyType": "Static" }, { "type": "BoxCollider2D" } ] } ]
            """);
        s.Get<Rigidbody2D>("K").AddForce(new Vector2(0, 100), ForceMode2D.Impulse);
        s.Steps(10);
        // A kinematic body still moves by its own velocity: 1 × 10 × 0.02 = 0.2.
        Assert.Equal(10 * PhysicsScene.Dt, s.Object("K").Transform.Position.X, 5);
        Assert.Equal(0f, s.Object("K").Transform.Position.Y);
        Assert.Equal(new Vector3(0, 5, 0), s.Object("S").Transform.Position);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        using var s = new PhysicsScene(Ball.Replace("GS", "0"));
        var rb = s.Get<Rigidbody2D>("Ball");
        rb.Velocity = new Vector2(1f, 0f);
        s.Steps(1);
        s.MoveTo("Ball", 10f, 3f);
        s.Steps(1);
        // The step takes over the new place first and then moves by the velocity, 10 + 1 × 0.02;
        // the 0.02 travelled before the teleport is gone.
        Assert.Equal(10f + PhysicsScene.Dt, s.Object("Ball").Transform.Position.X, 5);
        Assert.Equal(3f, s.Object("Ball").Transform.Position.Y, 5);
        Assert.Equal(1f, rb.Velocity.X, 5);
    }

    [Fact]
    public void Rotation_turns_only_when_not_frozen()
    {
        using var s = new PhysicsScene("""
            [ { "name": "Free", "components": [ { "type": "Rigidbody2D", "GravityScale": 0, "FreezeRotation": false, "AngularVelocity": 90 }, { "type": "BoxCollider2D" } ] },
              { "name": "Frozen", "position": [5, 0], "components": [ { "type": "Rigidbody2D", "GravityScale": 0, "AngularVelocity": 90 }, { "type": "BoxCollider2D" } ] } ]
            """);
        // Fifty steps are one second, so 90 degrees a second turns Free by 90. Frozen leaves
        // FreezeRotation out, so this also checks that rotation is frozen by default.
        s.Steps(50);
        Assert.Equal(90f, s.Object("Free").Transform.EulerAngles.Z, 2);
        Assert.Equal(0f, s.Object("Frozen").Transform.EulerAngles.Z);
    }

    [Fact]
    public void A_falling_box_lands_on_the_ground_and_both_hear_one_collision()
    {
        using var s = new PhysicsScene("""
            [ { "name": "Crate", "position": [0, 2], "components": [ { "type": "Rigidbody2D" }, { "type": "BoxCollider2D" }, { "type": "ContactRecorder" } ] },
              { "name": "Ground", "position": [0, -0.5], "components": [ { "type": "BoxCollider2D", "Size": [20, 1] }, { "type": "ContactRecorder" } ] } ]
            """);
        // Three seconds, while the fall of 1.5 units takes about 0.55 s. The crate lies on the
        // ground for the rest, and that lasting contact must not be reported again.
        s.Steps(150);
        Assert.Equal(["hit Ground with Crate"], s.Events("Crate"));
        Assert.Equal(["hit Crate with Ground"], s.Events("Ground"));
        // The ground's top is at -0.5 + 0.5 = 0, so a crate one unit high rests with its centre
        // near 0.5.
        Assert.InRange(s.Object("Crate").Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Mass_does_not_depend_on_collider_size()
    {
        using var s = new PhysicsScene("""
            [ { "name": "Big", "components": [ { "type": "Rigidbody2D", "GravityScale": 0, "Mass": 3 }, { "type": "BoxCollider2D", "Size": [4, 4] } ] },
              { "name": "Small", "position": [10, 0], "components": [ { "type": "Rigidbody2D", "GravityScale": 0, "Mass": 3 }, { "type": "CircleCollider2D", "Radius": 0.1 } ] } ]
            """);
        s.Steps(1);
        foreach (var name in new[] { "Big", "Small" })
        {
            var rb = s.Get<Rigidbody2D>(name);
            // 6 / 3 = 2 for both, although one collider covers 16 square units and the other about
            // 0.03.
            rb.AddForce(new Vector2(6f, 0f), ForceMode2D.Impulse);
            Assert.Equal(2f, rb.Velocity.X, 4);
        }
    }
}
