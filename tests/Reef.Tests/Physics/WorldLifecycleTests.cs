/*
 * Pins that the physics worlds keep up with objects that move, change parent, layer or body, are
 * switched off and on, or go away with their scene. The tests build a PhysicsScene from JSON,
 * change something through the object model, run steps, and then look at recorded events, world
 * counts, positions or Physics2D queries. Expected positions follow from a step of 0.02 seconds,
 * so a speed of 2 covers 0.2 units in five steps. The second class adds measurements of the memory
 * that steps allocate, taken after warm-up runs, and checks of shapes and area queries.
 */
using System.Numerics;
using Reef.Physics;

namespace Reef.Tests.Physics;

public sealed class WorldLifecycleTests
{
    [Fact]
    public void A_collider_moved_onto_a_body_at_rest_still_meets_it()
    {
        using var s = new PhysicsScene("""
            [ { "name": "Crate", "position": [0, 0.6], "components": [ { "type": "Rigidbody2D" }, { "type": "BoxCollider2D" }, { "type": "ContactRecorder" } ] },
              { "name": "Ground", "position": [0, -0.5], "components": [ { "type": "BoxCollider2D", "Size": [20, 1] } ] },
              { "name": "Zone", "position": [8, 0], "components": [ { "type": "BoxCollider2D", "IsTrigger": true } ] } ]
            """);
        s.Steps(200); // long enough for a sleeping body to have fallen asleep
        // The zone has no body and the crate lies still, so the pair has to be found from the move
        // of the zone alone. At (0, 0.5) it covers the resting crate, whose bottom is on the
        // ground's top at y = 0.
        s.MoveTo("Zone", 0f, 0.5f);
        s.Steps(1);
        // The landing is told once, however many steps the crate then lies there.
        Assert.Equal(["hit Ground with Crate", "enter Zone"], s.Events("Crate"));
    }

    [Fact]
    public void A_collider_rehomes_when_its_object_leaves_its_parent_and_gets_a_body_of_its_own()
    {
        using var s = new PhysicsScene("""
            [ { "name": "Parachute", "position": [0, 5], "components": [ { "type": "Rigidbody2D", "GravityScale": 0, "Velocity": [0, -1] } ],
                "children": [ { "name": "Crate", "position": [0, -1], "components": [ { "type": "BoxCollider2D" } ] } ] } ]
            """);
        s.Steps(10);
        var crate = s.Object("Parachute/Crate");
        Assert.Same(s.Get<Rigidbody2D>("Parachute"), crate.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        // The crate starts at 5 - 1 = 4 and rides down with the parachute: 10 steps of 0.02 at
        // speed 1 make 0.2, which leaves 3.8.
        Assert.Equal(3.8f, crate.Transform.Position.Y, 3);

        // Leaving the parent keeps the crate's place in the world, so it must still be at 3.8
        // afterwards.
        crate.Transform.SetParent(null);
        var body = crate.AddComponent<Rigidbody2D>();
        // With no gravity and no velocity the new body rests. Any further sinking would mean that
        // the collider or its object still followed the parachute.
        body.GravityScale = 0f;
        s.Steps(10);
        Assert.Same(body, crate.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        Assert.Equal(3.8f, crate.Transform.Position.Y, 3);
        // The parachute has gone on alone for 20 steps in all: 5 - 0.4 = 4.6.
        Assert.Equal(4.6f, s.Object("Parachute").Transform.Position.Y, 3);
        // The query shows that the shape itself was rehomed, not just the reference to its body.
        Assert.Same(crate.GetComponent<BoxCollider2D>(), Reef.Physics.Physics2D.OverlapPoint(new Vector2(0f, 3.8f)));
    }

    [Fact]
    public void A_collider_belongs_to_the_nearest_body_above_it_as_bodies_come_and_go_there()
    {
        using var s = new PhysicsScene("""
            [ { "name": "Boat", "components": [ { "type": "Rigidbody2D", "GravityScale": 0, "Velocity": [1, 0] } ],
                "children": [ { "name": "Deck", "components": [ ],
                  "children": [ { "name": "Crate", "position": [0, 1], "components": [ { "type": "BoxCollider2D" } ] } ] } ] } ]
            """);
        s.Steps(2);
        var crate = s.Get<BoxCollider2D>("Boat/Deck/Crate");
        // The deck has no body yet, so the search upwards passes over it and ends at the boat.
        Assert.Same(s.Get<Rigidbody2D>("Boat"), crate.AttachedRigidbody);

        // A body joins between them: the crate is the deck's now.
        var deck = s.Object("Boat/Deck").AddComponent<Rigidbody2D>();
        // Keeps the deck from falling away during the step it has a body.
        deck.GravityScale = 0f;
        s.Steps(1);
        Assert.Same(deck, crate.AttachedRigidbody);

        // It goes again: back to the boat, and the crate still rides along with it.
        deck.Enabled = false;
        s.Steps(10);
        Assert.Same(s.Get<Rigidbody2D>("Boat"), crate.AttachedRigidbody);
        // The boat has been moving all along, so its place is read rather than worked out. The
        // crate sits one unit above the boat's origin.
        var x = s.Object("Boat").Transform.Position.X;
        Assert.Same(crate, Reef.Physics.Physics2D.OverlapPoint(new Vector2(x, 1f)));
    }

    [Fact]
    public void Changing_an_objects_layer_changes_what_line_casts_see()
    {
        using var s = new PhysicsScene("""[ { "name": "Ledge", "components": [ { "type": "BoxCollider2D" } ] } ]""");
        var ground = Reef.Physics.Physics2D.GetMask("Ground");
        s.Steps(1);
        // The ledge lies across the line, so only its layer keeps it from being found. Layer 8,
        // set next, is one that the Ground mask covers.
        Assert.False(Reef.Physics.Physics2D.Linecast(new Vector2(0, 2), new Vector2(0, -2), ground));
        s.Object("Ledge").Layer = 8;
        s.Steps(1);
        Assert.True(Reef.Physics.Physics2D.Linecast(new Vector2(0, 2), new Vector2(0, -2), ground));
    }

    [Fact]
    public void Loading_another_scene_empties_the_worlds()
    {
        using var s = new PhysicsScene("""
            [ { "name": "Shark", "components": [ { "type": "Rigidbody2D" }, { "type": "CircleCollider2D", "IsTrigger": true }, { "type": "SphereCollider3D" } ] },
              { "name": "Fish", "components": [ { "type": "BoxCollider2D" } ] } ]
            """);
        s.Steps(2);
        // The shark's sphere belongs to the 3D world and is not counted here: the two are its
        // circle and the fish's box.
        Assert.Equal(2, s.World2D.ColliderCount);
        Assert.Equal(1, s.World2D.TouchingPairs);
        s.Runtime.LoadScene("Empty");
        // The counts are read after a step in the new scene, with both worlds expected to have let
        // go of the old colliders, bodies and pairs.
        s.Steps(1);
        Assert.Equal(0, s.World2D.ColliderCount);
        Assert.Equal(0, s.World2D.BodyCount);
        Assert.Equal(0, s.World2D.TouchingPairs);
        Assert.Equal(0, s.Runtime.World3D.ColliderCount);
    }

    [Fact]
    public void A_failing_contact_handler_is_reported_and_the_others_still_hear_the_contact()
    {
        // FailOnTouch stands before the recorder on the same object, so the shark's recorder hears
        // the contact only if the failure does not cut the round short. With rethrow off the
        // failure is counted in ErrorCount instead of ending the test.
        using var s = new PhysicsScene("""
            [ { "name": "Shark", "components": [ { "type": "Rigidbody2D", "GravityScale": 0 }, { "type": "CircleCollider2D", "IsTrigger": true },
                  { "type": "FailOnTouch" }, { "type": "ContactRecorder" } ] },
              { "name": "Fish", "position": [5, 0], "components": [ { "type": "BoxCollider2D" }, { "type": "ContactRecorder" } ] } ]
            """, rethrow: false);
        // A step with the fish five units away first, so that the one error comes from the one
        // contact made by the move.
        s.Steps(1);
        s.MoveTo("Fish", 0f, 0f);
        s.Steps(1);
        Assert.Equal(1, s.Runtime.ErrorCount);
        Assert.Equal(["enter Fish"], s.Events("Shark"));
        Assert.Equal(["enter Shark"], s.Events("Fish"));
    }

    [Fact]
    public void A_switched_off_rigid_body_keeps_its_velocity_for_when_it_is_back()
    {
        using var s = new PhysicsScene("""[ { "name": "Ball", "components": [ { "type": "Rigidbody2D", "GravityScale": 0, "Velocity": [2, 0] }, { "type": "CircleCollider2D" } ] } ]""");
        s.Steps(5);
        s.Object("Ball").SetActive(false);
        s.Steps(5);
        // Five steps at speed 2 make 0.2, and the five steps while switched off add nothing.
        Assert.Equal(0.2f, s.Object("Ball").Transform.Position.X, 4);
        s.Object("Ball").SetActive(true);
        s.Steps(5);
        // Another 0.2 after coming back, so it set off at full speed from where it stopped.
        Assert.Equal(0.4f, s.Object("Ball").Transform.Position.X, 4);
        Assert.Equal(new Vector2(2, 0), s.Get<Rigidbody2D>("Ball").Velocity);
    }
}

/// <summary>
/// Holds the world to allocating nothing on the managed heap once it has warmed up, both when
/// things move and when a collider is switched, and checks that shapes and layers still count
/// afterwards.
/// </summary>
public sealed class SteadyStateTests
{
    [Fact]
    public void Steps_that_move_colliders_and_bodies_allocate_nothing()
    {
        using var s = new PhysicsScene("""
            [ { "name": "Shark", "components": [ { "type": "Rigidbody2D", "GravityScale": 0, "Velocity": [0.5, 0] } ],
                "children": [ { "name": "Mouth", "position": [1, 0], "components": [ { "type": "CircleCollider2D", "IsTrigger": true } ] } ] },
              { "name": "Fish1", "position": [0, 50], "components": [ { "type": "BoxCollider2D" } ] },
              { "name": "Fish2", "position": [0, 60], "components": [ { "type": "CircleCollider2D" } ] },
              { "name": "Rock", "position": [0, 70, 0], "components": [ { "type": "BoxCollider3D" }, { "type": "Rigidbody3D", "Velocity": [0, 0, 1] } ] } ]
            """);
        var world = s.World2D;
        var fish1 = s.Object("Fish1").Transform;
        var fish2 = s.Object("Fish2").Transform;
        // One round of work: two colliders without a body are set to new places, so that each step
        // has changes to take in, then both worlds step and a line is cast along the row the first
        // fish swims in. The query is thus part of what is measured.
        void Step(int i)
        {
            fish1.Position = new Vector3(i * 0.01f, 50f, 0f);
            fish2.Position = new Vector3(-i * 0.01f, 60f, 0f);
            world.Step(PhysicsScene.Dt);
            s.Runtime.World3D.Step(PhysicsScene.Dt);
            Reef.Physics.Physics2D.Linecast(new Vector2(-5, 50), new Vector2(5, 50));
        }
        // Warm-up: buffers may grow and methods be compiled here without being counted. The
        // measured steps carry on from number 50, so the motion has no jump.
        for (var i = 0; i < 50; i++) Step(i);
        // Made before the measuring starts, so that the array itself is not counted.
        var bytes = new long[100];
        // (From here on the thread has no allocation buffer for a collection elsewhere to count: see ThreadAllocations.)
        ThreadAllocations.Start();
        for (var i = 0; i < bytes.Length; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Step(50 + i);
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Step by step, so that a cost of every step reads differently from a one-off in one of them.
        var allocating = Enumerable.Range(0, bytes.Length).Where(i => bytes[i] != 0).Select(i => $"step {50 + i}: {bytes[i]}").ToList();
        Assert.True(allocating.Count == 0, $"{allocating.Count} of {bytes.Length} steps allocated (bytes): {string.Join(", ", allocating)}");
    }

    /// <summary>A shield or jaws switched off and on again goes back into the world as it was, and still works.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_a_collider_off_and_on_again_allocates_nothing_and_it_still_meets_others(bool onABody)
    {
        // Without a body on the shark the shield is a trigger standing on its own. Both ways of
        // holding a collider have to survive the switching.
        var body = onABody ? """{ "type": "Rigidbody2D", "GravityScale": 0 }""" : "";
        using var s = new PhysicsScene($$"""
            [ { "name": "Shark", "components": [ {{body}} ],
                "children": [ { "name": "Shield", "components": [ { "type": "CircleCollider2D", "Radius": 1, "IsTrigger": true } ] } ] },
              { "name": "Fish", "position": [0.5, 0], "components": [ { "type": "Rigidbody2D", "GravityScale": 0 }, { "type": "BoxCollider2D" } ] } ]
            """);
        var shield = s.Object("Shark/Shield");
        var world = s.World2D;
        var met = 0;
        // Adds one to met for each time the shield finds the fish again, as these two are the only
        // colliders. A touch while off sets met to -1000, which later rounds cannot make up for:
        // even in the first of six rounds it would end at -1000 + 6 = -994.
        void Toggle()
        {
            shield.SetActive(false);
            world.Step(PhysicsScene.Dt);
            if (world.TouchingPairs != 0) met = -1000;
            shield.SetActive(true);
            world.Step(PhysicsScene.Dt);
            met += world.TouchingPairs;
        }
        s.Steps(2);
        // The warm-up round counts towards met as well, which makes six with the five measured
        // ones.
        Toggle();
        var bytes = new long[5];
        ThreadAllocations.Start();
        for (var i = 0; i < bytes.Length; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Toggle();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Off, it touched nothing; back on, it met the fish every time. Both figures are told whichever is off, the
        // bytes switch by switch (what every switch costs looks different from a one-off in one of them).
        Assert.True(bytes.All(b => b == 0) && met == 6,
            $"five switches off and on allocated {string.Join(", ", bytes)} bytes (want 0 each) and it met the fish " +
            $"{met} times in six (want 6; below nothing: it touched something while off)");
        // After all the switching the pair must still be able to end: 20 units away the fish is
        // out of reach.
        s.MoveTo("Fish", 20, 0);
        s.Steps(2);
        Assert.Equal(0, world.TouchingPairs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_grown_while_switched_off_comes_back_with_its_new_shape(bool onABody)
    {
        var body = onABody ? """{ "type": "Rigidbody2D", "GravityScale": 0 }""" : "";
        using var s = new PhysicsScene($$"""
            [ { "name": "Shark", "components": [ {{body}} ],
                "children": [ { "name": "Shield", "components": [ { "type": "CircleCollider2D", "Radius": 1, "IsTrigger": true } ] } ] },
              { "name": "Fish", "position": [2.5, 0], "components": [ { "type": "Rigidbody2D", "GravityScale": 0 }, { "type": "BoxCollider2D" }, { "type": "ContactRecorder" } ] } ]
            """);
        var shield = s.Object("Shark/Shield");
        s.Steps(2);
        // The fish's box begins at x = 2.5 - 0.5 = 2, out of reach of a radius of 1.
        Assert.Empty(s.Events("Fish"));
        shield.SetActive(false);
        // This step lets the world see the shield switched off before its radius changes; the new
        // radius of 2.5 then reaches past the fish's edge at 2.
        s.Steps(1);
        s.Get<CircleCollider2D>("Shark/Shield").Radius = 2.5f;
        shield.SetActive(true);
        s.Steps(1);
        Assert.Equal(["enter Shield"], s.Events("Fish"));
        // And shrunk back while off, it no longer reaches.
        shield.SetActive(false);
        s.Steps(1);
        // Scale works on the radius: 2.5 * 0.4 = 1, short of the fish again. This time the size
        // changes through the transform rather than the collider.
        shield.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        shield.SetActive(true);
        s.Steps(2);
        // Coming back adds no second enter, which a shape kept from before the shrinking would
        // have brought.
        Assert.Equal(["enter Shield", "exit Shield"], s.Events("Fish"));
    }

    [Fact]
    public void An_area_query_finds_colliders_of_the_masked_layers_only()
    {
        using var s = new PhysicsScene("""
            [ { "name": "Rock", "position": [0, 0], "components": [ { "type": "BoxCollider2D" } ] },
              { "name": "Fish", "position": [5, 0], "components": [ { "type": "CircleCollider2D", "IsTrigger": true } ] } ]
            """);
        s.Object("Fish").Layer = 3;
        s.Steps(1);
        Assert.True(Physics2D.OverlapArea(new Vector2(-1, -1), new Vector2(1, 1)));
        // The same box as above, but the rock is not on layer 3 and the fish, which is, lies well
        // outside.
        Assert.False(Physics2D.OverlapArea(new Vector2(-1, -1), new Vector2(1, 1), 1 << 3));
        // Corners in either order; the trigger's bounds reach into the box from outside it.
        Assert.True(Physics2D.OverlapArea(new Vector2(4.6f, 2), new Vector2(2, -2), 1 << 3));
        // The layer fits here, but the box ends at x = 4, short of the circle, so it is the place
        // that rules the fish out.
        Assert.False(Physics2D.OverlapArea(new Vector2(2, 2), new Vector2(4, -2), 1 << 3));
    }
}
