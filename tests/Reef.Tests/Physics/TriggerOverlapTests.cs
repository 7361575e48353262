/*
 * Pins how the 2D world handles pairs in which at least one collider is a trigger: when they start
 * and end, and how they are told apart from solid contacts. Each test builds a small scene from
 * JSON, runs steps, and reads back the enter, exit and hit lines that a ContactRecorder noted on
 * its object. Changes made between steps (a move, IsTrigger, BodyType) are followed by further
 * steps before the events are read again. The recorded lists pile up over the whole test, so a
 * repeated enter or a stray exit makes a later comparison fail.
 */
using System.Globalization;
using Reef.Physics;

namespace Reef.Tests.Physics;

/// <summary>Trigger pairs, which the world finds itself each step rather than through the library's contacts.</summary>
public sealed class TriggerOverlapTests
{
    [Fact]
    public void Trigger_pairs_are_kept_out_of_the_library_contacts_and_collisions_are_not()
    {
        using var s = new PhysicsScene("""
            [ { "name": "Shark", "components": [ { "type": "Rigidbody2D", "GravityScale": 0 }, { "type": "CircleCollider2D", "Radius": 2, "IsTrigger": true }, { "type": "ContactRecorder" } ] },
              { "name": "Fish", "position": [1, 0], "components": [ { "type": "BoxCollider2D" }, { "type": "ContactRecorder" } ] },
              { "name": "Rock", "position": [10, 1], "components": [ { "type": "Rigidbody2D" }, { "type": "BoxCollider2D" } ] },
              { "name": "Ledge", "position": [10, 0], "components": [ { "type": "BoxCollider2D" } ] } ]
            """);
        // The fish has no body, so the pair rests on the shark's alone. Three steps of overlap
        // must still give a single enter on each side.
        s.Steps(3);
        Assert.Equal(["enter Fish"], s.Events("Shark"));
        Assert.Equal(["enter Shark"], s.Events("Fish"));
        // The rock resting on the ledge is the library's one contact; the shark and the fish make none there.
        Assert.Equal(1, s.World2D.LibraryContacts);
        // TouchingPairs takes in both kinds: the shark with the fish, and the rock with the ledge.
        Assert.Equal(2, s.World2D.TouchingPairs);
    }

    /// <summary>
    /// A unit box (turned by angle) and a circle of radius 0.2 whose bounding boxes overlap: only the shapes decide.
    /// The trigger is either the box on a floating body, or the circle standing on its own beside a box body.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.62f, 0.62f, true)]
    [InlineData(0f, 0.70f, 0.70f, false)]
    [InlineData(45f, 0.45f, 0.45f, true)]
    [InlineData(45f, 0.60f, 0.60f, false)]
    [InlineData(45f, 0.90f, 0f, true)]
    [InlineData(45f, 0.90f, 0.10f, false)]
    public void Shapes_decide_a_trigger_contact_where_bounding_boxes_overlap(float angle, float x, float y, bool touching)
    {
        // With no turn the box's corner is at (0.5, 0.5): a ball at 0.62 is 0.17 away, within its
        // radius of 0.2, while one at 0.70 is 0.28 away. Turned by 45 degrees, the corner points
        // along x at 0.707, so a ball at (0.90, 0) is 0.193 away and touches, but at (0.90, 0.10)
        // it is 0.217 away and does not.
        foreach (var triggerOnBox in new[] { true, false })
        {
            // The invariant culture writes 0.62 with a point; a culture with a decimal comma would
            // spoil the JSON.
            using var s = new PhysicsScene(string.Create(CultureInfo.InvariantCulture, $$"""
                [ { "name": "Box", "rotation": {{angle}}, "components": [ { "type": "Rigidbody2D", "GravityScale": 0, "FreezeRotation": true },
                      { "type": "BoxCollider2D", "IsTrigger": {{(triggerOnBox ? "true" : "false")}} }, { "type": "ContactRecorder" } ] },
                  { "name": "Ball", "position": [{{x}}, {{y}}], "components": [ { "type": "CircleCollider2D", "Radius": 0.2, "IsTrigger": {{(triggerOnBox ? "false" : "true")}} }, { "type": "ContactRecorder" } ] } ]
                """));
            s.Steps(2);
            Assert.Equal(touching ? ["enter Ball"] : [], s.Events("Box"));
            Assert.Equal(touching ? ["enter Box"] : [], s.Events("Ball"));
        }
    }

    [Fact]
    public void Two_triggers_on_bodies_meet_and_part_once_each_way()
    {
        using var s = new PhysicsScene("""
            [ { "name": "Shark", "components": [ { "type": "Rigidbody2D", "GravityScale": 0 }, { "type": "CircleCollider2D", "IsTrigger": true }, { "type": "ContactRecorder" } ] },
              { "name": "Ray", "position": [3, 0], "components": [ { "type": "Rigidbody2D", "GravityScale": 0 }, { "type": "BoxCollider2D", "IsTrigger": true }, { "type": "ContactRecorder" } ] } ]
            """);
        s.Steps(2);
        // Three units apart they do not meet, so the enter below can only come from the move.
        Assert.Empty(s.Events("Shark"));
        s.MoveTo("Ray", 0.5f, 0f);
        s.Steps(3);
        Assert.Equal(["enter Ray"], s.Events("Shark"));
        Assert.Equal(["enter Shark"], s.Events("Ray"));
        // The other body does the parting, so the exit must come whichever of the two moves.
        s.MoveTo("Shark", -3f, 0f);
        s.Steps(2);
        Assert.Equal(["enter Ray", "exit Ray"], s.Events("Shark"));
        Assert.Equal(["enter Shark", "exit Shark"], s.Events("Ray"));
        Assert.Equal(0, s.World2D.TouchingPairs);
    }

    [Fact]
    public void Turning_a_trigger_back_into_a_collider_ends_the_trigger_contact_and_collides()
    {
        using var s = new PhysicsScene("""
            [ { "name": "Player", "position": [0, 0.5], "components": [ { "type": "Rigidbody2D", "GravityScale": 0 }, { "type": "BoxCollider2D", "IsTrigger": true }, { "type": "ContactRecorder" } ] },
              { "name": "Enemy", "components": [ { "type": "Rigidbody2D", "BodyType": "Kinematic" }, { "type": "BoxCollider2D", "Size": [4, 0.5] } ] } ]
            """);
        // The player spans y from 0 to 1 and the enemy from -0.25 to 0.25, so they overlap by a
        // quarter unit without being moved.
        s.Steps(2);
        Assert.Equal(["enter Enemy"], s.Events("Player"));
        s.Get<BoxCollider2D>("Player").IsTrigger = false;
        s.Steps(1);
        // One step does both, in this order: the trigger contact ends before the collision is
        // told.
        Assert.Equal(["enter Enemy", "exit Enemy", "hit Enemy with Player"], s.Events("Player"));
    }

    [Fact]
    public void A_kinematic_trigger_body_turned_dynamic_begins_with_what_stands_in_it_and_ends_turned_back()
    {
        using var s = new PhysicsScene("""
            [ { "name": "Net", "components": [ { "type": "Rigidbody2D", "BodyType": "Kinematic" }, { "type": "BoxCollider2D", "Size": [2, 2], "IsTrigger": true }, { "type": "ContactRecorder" } ] },
              { "name": "Fish", "components": [ { "type": "BoxCollider2D", "Size": [0.5, 0.5] }, { "type": "ContactRecorder" } ] } ]
            """);
        s.Steps(2);
        // The fish stands wholly inside the net, yet a kinematic body and a collider without a
        // body make no trigger pair.
        Assert.Empty(s.Events("Net"));
        var body = s.Get<Rigidbody2D>("Net");
        // Without gravity the net stays where it is once dynamic, so only the change of body type
        // can bring the events.
        body.GravityScale = 0f;
        body.BodyType = BodyType.Dynamic;
        s.Steps(2);
        Assert.Equal(["enter Fish"], s.Events("Net"));
        body.BodyType = BodyType.Kinematic;
        s.Steps(1);
        Assert.Equal(["enter Fish", "exit Fish"], s.Events("Net"));
        Assert.Equal(["enter Net", "exit Net"], s.Events("Fish"));
    }
}
