using System.Numerics;
using System.Text;
using Reef.Physics;
using P2 = Reef.Physics.Physics2D;

namespace Reef.Tests.Physics;

/// <summary>
/// The world looks only at what changed since its last pass: these pin that every kind of change still reaches the
/// physics library, whether one collider of many changed or most of them did.
/// </summary>
public sealed class WhatChangedTests
{
    private const string Held = """
        [ { "name": "Holder", "position": [0, 0], "children": [
            { "name": "Box", "components": [ { "type": "BoxCollider2D", "Size": [1, 1] } ] } ] } ]
        """;

    [Theory]
    [InlineData("parent moved")]
    [InlineData("parent scaled")]
    [InlineData("grown")]
    [InlineData("offset")]
    [InlineData("layer")]
    public void A_change_that_is_not_a_move_of_the_colliders_own_object_reaches_the_next_step(string change)
    {
        using var s = new PhysicsScene(Held);
        s.Steps(1);
        var box = s.Get<BoxCollider2D>("Holder/Box");
        var mask = change == "layer" ? P2.GetMask("Ground") : P2.AllLayers;
        Assert.False(P2.Linecast(new Vector2(3f, 5f), new Vector2(3f, -5f), mask));
        switch (change)
        {
            case "parent moved": s.MoveTo("Holder", 3f, 0f); break;
            case "parent scaled":
                // Moved first (a move alone is news of nothing but the place), then grown by its parent.
                s.MoveTo("Holder", 0.5f, 0f);
                s.Steps(1);
                s.Object("Holder").Transform.LocalScale = new Vector3(7f, 1f, 1f);
                break;
            case "grown": box.Size = new Vector2(7f, 1f); break;
            case "offset": box.Offset = new Vector2(3f, 0f); break;
            case "layer":
                box.Size = new Vector2(7f, 1f);
                s.Steps(1);
                Assert.False(P2.Linecast(new Vector2(3f, 5f), new Vector2(3f, -5f), mask));
                box.GameObject.Layer = 8;
                break;
        }
        s.Steps(1);
        Assert.True(P2.Linecast(new Vector2(3f, 5f), new Vector2(3f, -5f), mask));
    }

    [Theory]
    [InlineData("scaled")]
    [InlineData("parent scaled")]
    [InlineData("put under a scaled parent")]
    public void A_collider_on_its_bodys_object_hears_of_a_new_size_from_wherever_it_comes(string change)
    {
        // A kinematic body with a circle of radius 0.5 on the same object, under a holder; a big holder beside it.
        using var s = new PhysicsScene("""
            [ { "name": "Holder", "position": [0, 0], "children": [
                { "name": "Ball", "components": [ { "type": "Rigidbody2D", "BodyType": "Kinematic", "GravityScale": 0 },
                  { "type": "CircleCollider2D", "Radius": 0.5 } ] } ] },
              { "name": "Big", "position": [0, 0], "scale": [4, 4, 1] } ]
            """);
        s.Steps(1);
        var ball = s.Object("Holder/Ball").Transform;
        // Moves first, so that the collider has been passed over for a move before its size changes.
        ball.Position = new Vector3(1f, 0f, 0f);
        s.Steps(1);
        Assert.Null(P2.OverlapPoint(new Vector2(2.5f, 0f)));
        switch (change)
        {
            case "scaled": ball.LocalScale = new Vector3(4f, 4f, 1f); break;
            case "parent scaled": s.Object("Holder").Transform.LocalScale = new Vector3(4f, 4f, 1f); break;
            case "put under a scaled parent": ball.SetParent(s.Object("Big").Transform, worldPositionStays: false); break;
        }
        ball.Position = new Vector3(1f, 0f, 0f);
        s.Steps(1);
        Assert.NotNull(P2.OverlapPoint(new Vector2(2.5f, 0f)));
    }

    [Fact]
    public void A_collider_below_its_body_follows_a_move_of_its_own_object_after_the_body_moved()
    {
        using var s = new PhysicsScene("""
            [ { "name": "Boat", "position": [0, 0], "components": [ { "type": "Rigidbody2D", "BodyType": "Kinematic", "GravityScale": 0 } ],
                "children": [ { "name": "Arm", "position": [2, 0], "components": [ { "type": "BoxCollider2D", "Size": [1, 1] } ] } ] } ]
            """);
        s.Steps(1);
        s.MoveTo("Boat", 0f, 3f);
        s.Steps(1);
        Assert.True(P2.Linecast(new Vector2(2f, 5f), new Vector2(2f, 1f)));
        // The arm swings out below its body: its shape moves on the body.
        s.Object("Boat/Arm").Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        s.Steps(1);
        Assert.False(P2.Linecast(new Vector2(2f, 5f), new Vector2(2f, 1f)));
        Assert.True(P2.Linecast(new Vector2(5f, 5f), new Vector2(5f, 1f)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(150)]
    public void Of_a_crowd_the_moved_ones_are_found_at_their_new_places_and_the_others_where_they_were(int moved)
    {
        // 200 boxes in a row one unit apart; the first ones of them are moved up ten units between two steps.
        var sb = new StringBuilder("[");
        for (var i = 0; i < 200; i++)
            sb.Append(i == 0 ? "" : ",").Append($$"""{ "name": "B{{i}}", "position": [{{i}}, 0], "components": [ { "type": "BoxCollider2D", "Size": [0.5, 0.5] } ] }""");
        using var s = new PhysicsScene(sb.Append(']').ToString());
        s.Steps(1);
        // Moved from the far end, so that the moved ones are not simply the first of the world's list.
        for (var i = 199; i >= 200 - moved; i--) s.MoveTo($"B{i}", i, 10f);
        s.Steps(1);
        foreach (var i in new[] { 0, 100, 149, 150, 199 })
        {
            var up = i >= 200 - moved;
            Assert.Equal(up, (bool)P2.Linecast(new Vector2(i, 12f), new Vector2(i, 8f)));
            Assert.Equal(!up, (bool)P2.Linecast(new Vector2(i, 2f), new Vector2(i, -2f)));
        }
    }

    [Fact]
    public void Steps_that_move_a_few_of_a_crowd_allocate_nothing()
    {
        var sb = new StringBuilder("[");
        for (var i = 0; i < 100; i++)
            sb.Append(i == 0 ? "" : ",").Append($$"""{ "name": "B{{i}}", "position": [{{i}}, 0], "components": [ { "type": "BoxCollider2D", "Size": [0.5, 0.5] } ] }""");
        using var s = new PhysicsScene(sb.Append(']').ToString());
        var moved = new[] { s.Object("B90").Transform, s.Object("B7").Transform, s.Object("B55").Transform };
        void Step(int i)
        {
            foreach (var t in moved) t.Position = new Vector3(t.Position.X, 0.01f * (i % 50), 0f);
            s.World2D.Step(PhysicsScene.Dt);
        }
        for (var i = 0; i < 20; i++) Step(i);
        var before = ThreadAllocations.Start();
        for (var i = 20; i < 120; i++) Step(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_collider_switched_off_and_on_between_two_steps_while_it_moved_is_where_its_object_is()
    {
        using var s = new PhysicsScene(Held);
        s.Steps(1);
        var box = s.Get<BoxCollider2D>("Holder/Box");
        s.MoveTo("Holder", 3f, 0f);
        box.Enabled = false;
        s.MoveTo("Holder", 6f, 0f);
        box.Enabled = true;
        s.Steps(1);
        Assert.False(P2.Linecast(new Vector2(3f, 5f), new Vector2(3f, -5f)));
        Assert.True(P2.Linecast(new Vector2(6f, 5f), new Vector2(6f, -5f)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_body_that_moves_is_followed_by_its_object_and_one_at_rest_stays_put(bool turnedKinematic)
    {
        using var s = new PhysicsScene("""
            [ { "name": "Crate", "components": [ { "type": "Rigidbody2D", "GravityScale": 0 }, { "type": "BoxCollider2D" } ] },
              { "name": "Still", "position": [5, 0], "components": [ { "type": "Rigidbody2D", "BodyType": "Kinematic" }, { "type": "BoxCollider2D" } ] } ]
            """);
        var crate = s.Get<Rigidbody2D>("Crate");
        if (turnedKinematic)
        {
            // Pushed while dynamic (the motion is the library's), then turned kinematic: it keeps its motion, as the
            // library keeps it.
            s.Steps(1);
            crate.AddForce(new Vector2(2f, 0f), ForceMode2D.Impulse);
            s.Steps(4);
            crate.BodyType = BodyType.Kinematic;
            s.Steps(5);
            Assert.Equal(9 * PhysicsScene.Dt * 2f, s.Object("Crate").Transform.Position.X, 3);
        }
        else
        {
            crate.BodyType = BodyType.Kinematic;
            crate.Velocity = new Vector2(2f, 0f);
            s.Steps(10);
            Assert.Equal(10 * PhysicsScene.Dt * 2f, s.Object("Crate").Transform.Position.X, 3);
        }
        Assert.Equal(5f, s.Object("Still").Transform.Position.X);
    }

    private const string TurningArm = """
        [ { "name": "Holder", "components": [ { "type": "Rigidbody2D", "BodyType": "Kinematic" } ], "children": [
            { "name": "Arm", "components": [ { "type": "BoxCollider2D", "Size": [4, 0.5], "IsTrigger": true } ] } ] },
          { "name": "Fish", "position": [1.5, 0], "components": [
            { "type": "Rigidbody2D", "GravityScale": 0 }, { "type": "CircleCollider2D", "Radius": 0.3, "IsTrigger": true },
            { "type": "ContactRecorder" } ] } ]
        """;

    [Fact]
    public void A_collider_on_a_child_that_turns_on_its_body_is_found_where_it_turned()
    {
        using var s = new PhysicsScene(TurningArm);
        s.Steps(1);
        Assert.False(P2.Linecast(new Vector2(-1f, 1.5f), new Vector2(1f, 1.5f)));
        s.Object("Holder/Arm").Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        s.Steps(1);
        Assert.True(P2.Linecast(new Vector2(-1f, 1.5f), new Vector2(1f, 1.5f)));
        // The fish at the old end of the arm is left behind.
        Assert.Equal(["enter Arm", "exit Arm"], s.Events("Fish"));
    }

    [Fact]
    public void A_collider_swinging_on_its_body_keeps_its_contacts_and_allocates_nothing()
    {
        using var s = new PhysicsScene(TurningArm);
        var arm = s.Object("Holder/Arm").Transform;
        void Swing(int i) { arm.LocalEulerAngles = new Vector3(0f, 0f, 6f * MathF.Sin(i * 0.3f)); s.Steps(1); }
        for (var i = 0; i < 20; i++) Swing(i);
        var before = ThreadAllocations.Start();
        for (var i = 20; i < 120; i++) Swing(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The fish stays on the swinging arm all along: one enter, never an exit.
        Assert.Equal(["enter Arm"], s.Events("Fish"));
    }

    [Fact]
    public void An_area_query_goes_by_the_shapes_bounds_not_by_the_room_the_broad_phase_leaves_around_a_moving_shape()
    {
        using var s = new PhysicsScene(Held);
        s.Steps(1);
        // Slid right a little each step, as a creature swims: the broad phase's box for it reaches ahead.
        for (var i = 1; i <= 10; i++)
        {
            s.MoveTo("Holder", 0.15f * i, 0f);
            s.Steps(1);
        }
        // Its right edge is at 1.5 + 0.5 = 2.0.
        Assert.True(P2.OverlapArea(new Vector2(1.95f, -1f), new Vector2(3f, 1f)));
        Assert.False(P2.OverlapArea(new Vector2(2.05f, -1f), new Vector2(3f, 1f)));
    }
}
