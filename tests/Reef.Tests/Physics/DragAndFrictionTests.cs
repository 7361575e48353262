/*
 * Checks how friction and linear drag change a body's speed over time. Each test sets a velocity,
 * runs 50 steps of 0.02 s, one second in all, and reads the velocity back; the ranges leave room
 * for the solver's rounding.
 */
using System.Numerics;
using Reef.Physics;

namespace Reef.Tests.Physics;

public sealed class DragAndFrictionTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_block_sliding_on_the_ground_stops_sooner_the_more_they_grip(float friction)
    {
        using var s = new PhysicsScene($$"""
            [ { "name": "Ground", "position": [0, -1], "components": [ { "type": "BoxCollider2D", "Size": [200, 1], "Friction": {{friction}} } ] },
              { "name": "Block", "position": [0, 0], "components": [ { "type": "Rigidbody2D", "FreezeRotation": true },
                  { "type": "BoxCollider2D", "Size": [1, 1], "Friction": {{friction}} } ] } ]
            """);
        // Lets the block settle first. Its bottom and the ground's top are both at y = -0.5.
        s.Steps(20);
        s.Get<Rigidbody2D>("Block").Velocity = new Vector2(6, 0);
        s.Steps(50);
        var v = s.Get<Rigidbody2D>("Block").Velocity.X;
        if (friction == 0f) Assert.InRange(v, 5.9f, 6.1f);
        else Assert.InRange(v, -0.01f, 0.5f);
    }

    [Fact]
    public void Drag_slows_a_body_by_itself()
    {
        using var s = new PhysicsScene("""
            [ { "name": "Ball", "components": [ { "type": "Rigidbody2D", "GravityScale": 0, "LinearDrag": 2 }, { "type": "CircleCollider2D", "Radius": 0.5 } ] } ]
            """);
        s.Get<Rigidbody2D>("Ball").Velocity = new Vector2(10, 0);
        s.Steps(50);
        var v = s.Get<Rigidbody2D>("Ball").Velocity.X;
        // Exponential decay gives 10 * e^-2, about 1.35, after one second at drag 2; the range
        // also admits a stepwise approximation of it.
        Assert.InRange(v, 0.5f, 3f);
        s.Get<Rigidbody2D>("Ball").LinearDrag = 0f;
        s.Steps(10);
        Assert.Equal(v, s.Get<Rigidbody2D>("Ball").Velocity.X, 2);
    }
}
