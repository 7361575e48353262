/*
 * Checks when 2D trigger and collision contacts begin and end, and which objects hear them. The
 * tests build a PhysicsScene from JSON, move, switch, scale or change an object, run whole physics
 * steps and compare the strings gathered by the ContactRecorder of each side. Those lists keep
 * growing through a test, so a later assertion repeats the earlier entries, and a doubled event
 * fails it just as a missing one does. A move needs a step before its contacts show, while
 * switching an object off reports the exits without one. TriggerSpy serves the one test that needs
 * the collider itself and not its name.
 */
using System.Numerics;
using Reef.Physics;

namespace Reef.Tests.Physics;

public sealed class Contacts2DTests
{
    /// <summary>A floating shark body with a mouth trigger (a child) and a tail trigger further back; a fish to the right.</summary>
    private static string Shark(string fishComponents) => $$"""
        [ { "name": "Shark", "components": [ { "type": "Rigidbody2D", "GravityScale": 0 }, { "type": "ContactRecorder" } ],
            "children": [
              { "name": "Mouth", "position": [1, 0], "components": [ { "type": "BoxCollider2D", "IsTrigger": true }, { "type": "ContactRecorder" } ] },
              { "name": "Tail", "position": [-1, 0], "components": [ { "type": "BoxCollider2D", "IsTrigger": true }, { "type": "ContactRecorder" } ] } ] },
          { "name": "Fish", "position": [6, 0], "components": [ {{fishComponents}}, { "type": "ContactRecorder" }, { "type": "TriggerSpy" } ] } ]
        """;

    /// <summary>
    /// With a half size of 0.25 a fish at x covers x - 0.25 to x + 0.25. At scale 1 the mouth
    /// covers 0.5 to 1.5 and the tail -1.5 to -0.5, and the positions in the tests follow from
    /// these numbers.
    /// </summary>
    private const string Collider = """{ "type": "BoxCollider2D", "Size": [0.5, 0.5] }""";
    /// <summary>
    /// Two JSON objects joined by a comma, so the text fits into a component list in the same place
    /// as Collider does.
    /// </summary>
    private const string KinematicBody = """{ "type": "Rigidbody2D", "BodyType": "Kinematic" }, { "type": "BoxCollider2D", "Size": [0.5, 0.5] }""";

    /// <summary>Moves the fish by its transform from where it is towards x = -6, a quarter unit per step.</summary>
    private static void SwimThrough(PhysicsScene s, float to = -6f)
    {
        // Starts a quarter left of where the fish is now, so one call carries on from the last:
        // from 6 to 3 it visits 5.75 down to 3, twelve steps. A quarter is exact in a float, so
        // the positions do not drift, and it is shorter than a trigger is wide, so the fish cannot
        // jump over one.
        for (var x = s.Object("Fish").Transform.Position.X - 0.25f; x >= to; x -= 0.25f)
        {
            s.MoveTo("Fish", x, 0f);
            s.Steps(1);
        }
    }

    [Theory]
    [InlineData(Collider)]
    [InlineData(KinematicBody)]
    public void A_mover_crossing_a_trigger_begins_and_ends_once(string fish)
    {
        using var s = new PhysicsScene(Shark(fish));
        // At x = 3 the fish reaches down to 2.75, still clear of the mouth's edge at 1.5.
        SwimThrough(s, to: 3f);
        Assert.Empty(s.Events("Shark/Mouth"));
        // The last position not below 0.2 is 0.25, where the fish covers 0 to 0.5: it still meets
        // the mouth's left edge and is short of the tail, so there is a begin and no end yet.
        SwimThrough(s, to: 0.2f);
        Assert.Equal(["enter Fish"], s.Events("Shark/Mouth"));
        SwimThrough(s);
        Assert.Equal(["enter Fish", "exit Fish"], s.Events("Shark/Mouth"));
        // The gap between the two triggers is 1 wide and the fish 0.5, so it has left the mouth
        // before it reaches the tail. That fixes the order of the fish's own list.
        Assert.Equal(["enter Fish", "exit Fish"], s.Events("Shark/Tail"));
        // The mover hears each trigger object once.
        Assert.Equal(["enter Mouth", "exit Mouth", "enter Tail", "exit Tail"], s.Events("Fish"));
    }

    [Fact]
    public void The_body_object_hears_its_child_triggers_once_per_other_object()
    {
        using var s = new PhysicsScene(Shark(Collider));
        // A long fish that touches mouth and tail at once.
        s.Get<BoxCollider2D>("Fish").Size = new Vector2(3.5f, 0.5f);
        // The fish now covers -1.75 to 1.75, all of both triggers. The second step would show a
        // begin that is repeated while the contact lasts.
        s.MoveTo("Fish", 0f, 0f);
        s.Steps(2);
        Assert.Equal(["enter Fish"], s.Events("Shark"));
        Assert.Equal(["enter Fish"], s.Events("Shark/Mouth"));
        Assert.Equal(["enter Fish"], s.Events("Shark/Tail"));
        // It leaves the tail first: the body still touches the fish through the mouth.
        s.MoveTo("Fish", 2.5f, 0f);
        // At 2.5 the fish covers 0.75 to 4.25, off the tail but still on the mouth. The body's
        // exit has to wait for the last of its children to let go.
        s.Steps(1);
        Assert.Equal(["enter Fish", "exit Fish"], s.Events("Shark/Tail"));
        Assert.Equal(["enter Fish"], s.Events("Shark"));
        s.MoveTo("Fish", 8f, 0f);
        s.Steps(1);
        Assert.Equal(["enter Fish", "exit Fish"], s.Events("Shark"));
        Assert.Equal(["enter Fish", "exit Fish"], s.Events("Shark/Mouth"));
    }

    [Fact]
    public void A_child_trigger_passes_its_own_collider_to_the_other_side()
    {
        using var s = new PhysicsScene(Shark(Collider));
        Collider2D? seen = null;
        s.Get<TriggerSpy>("Fish");
        // Set before the first step that brings the two together, since a begin that comes while
        // Seen is null is dropped.
        s.Object("Fish").GetComponent<TriggerSpy>()!.Seen = c => seen = c;
        s.MoveTo("Fish", 1f, 0f);
        s.Steps(1);
        // The fish is handed the child's collider, and the way from there to the shark is
        // AttachedRigidbody, because the mouth has no body of its own.
        Assert.Same(s.Get<BoxCollider2D>("Shark/Mouth"), seen);
        Assert.Same(s.Get<Rigidbody2D>("Shark"), seen!.AttachedRigidbody);
    }

    /// <summary>
    /// The first argument is spliced between the quotes of a "type" value, so an escaped quote in
    /// it closes that value and adds a property: the first row becomes a Rigidbody2D with BodyType
    /// Kinematic. The second row puts a recorder there instead, which leaves the zone with no body,
    /// and the third is a static body with a solid collider.
    /// </summary>
    [Theory]
    [InlineData("Rigidbody2D\", \"BodyType\": \"Kinematic", "{ \"type\": \"BoxCollider2D\", \"IsTrigger\": true }")]
    [InlineData("ContactRecorder", "{ \"type\": \"BoxCollider2D\", \"IsTrigger\": true }")]
    [InlineData("Rigidbody2D\", \"BodyType\": \"Static", "{ \"type\": \"BoxCollider2D\" }")]
    public void Pairs_without_a_dynamic_body_make_no_contacts(string zoneBody, string zoneCollider)
    {
        using var s = new PhysicsScene($$"""
            [ { "name": "Zone", "components": [ { "type": "{{zoneBody}}" }, {{zoneCollider}} ] },
              { "name": "Fish", "position": [6, 0], "components": [ {{KinematicBody}}, { "type": "ContactRecorder" } ] } ]
            """);
        // The fish crosses the whole zone at the origin, so an empty list means that the pair was
        // passed over and not that the two never met.
        SwimThrough(s);
        Assert.Empty(s.Events("Fish"));
    }

    [Fact]
    public void Switching_the_mover_off_ends_its_contacts_at_once_and_on_again_begins_them_anew()
    {
        using var s = new PhysicsScene(Shark(Collider));
        s.MoveTo("Fish", 1f, 0f);
        s.Steps(1);
        Assert.Equal(["enter Fish"], s.Events("Shark/Mouth"));

        s.Object("Fish").SetActive(false);
        // No step has run since the switch: the exit has to come from SetActive itself.
        Assert.Equal(["enter Fish", "exit Fish"], s.Events("Shark/Mouth"));
        Assert.Equal(["enter Fish", "exit Fish"], s.Events("Shark"));
        s.Steps(3);
        Assert.Equal(2, s.Events("Shark/Mouth").Count);

        s.Object("Fish").SetActive(true);
        s.Steps(1);
        Assert.Equal(["enter Fish", "exit Fish", "enter Fish"], s.Events("Shark/Mouth"));
        // Two begins with no exit between them, because the fish was already switched off when its
        // contact ended.
        Assert.Equal(["enter Mouth", "enter Mouth"], s.Events("Fish"));
    }

    [Fact]
    public void Switching_the_trigger_body_off_ends_the_other_sides_contact_and_on_again_begins_it()
    {
        using var s = new PhysicsScene(Shark(Collider));
        s.MoveTo("Fish", 1f, 0f);
        s.Steps(1);
        s.Object("Shark").SetActive(false);
        Assert.Equal(["enter Mouth", "exit Mouth"], s.Events("Fish"));
        Assert.Equal(["enter Fish"], s.Events("Shark/Mouth")); // a switched-off object hears nothing
        s.Steps(5);
        s.Object("Shark").SetActive(true);
        s.Steps(1);
        // The fish stayed active throughout, so unlike the mouth it has the exit between its two
        // begins.
        Assert.Equal(["enter Mouth", "exit Mouth", "enter Mouth"], s.Events("Fish"));
        Assert.Equal(["enter Fish", "enter Fish"], s.Events("Shark/Mouth"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_contact_handler_may_destroy_or_switch_off_what_it_touched(bool switchOff)
    {
        // The flag is written out as text because JSON wants true and false in lower case, while a
        // C# bool formats as True and False.
        using var s = new PhysicsScene($$"""
            [ { "name": "Shark", "components": [ { "type": "Rigidbody2D", "GravityScale": 0 } ],
                "children": [ { "name": "Mouth", "components": [ { "type": "CircleCollider2D", "IsTrigger": true },
                  { "type": "RemoveOnTouch", "SwitchOff": {{(switchOff ? "true" : "false")}} }, { "type": "ContactRecorder" } ] } ] } ]
            """, """
            { "Fish": { "components": [ { "type": "BoxCollider2D", "Size": [0.5, 0.5] }, { "type": "ContactRecorder" } ] } }
            """);
        var fish = s.Copy("Fish", new Vector3(0.2f, 0, 0));
        // The two copies overlap the mouth together, so the handler takes one fish away while the
        // other's contact is also beginning.
        var other = s.Copy("Fish", new Vector3(0.3f, 0, 0));
        s.Steps(4);
        // Both begin in the same step; each leaves when its handler removed it (at once, or at the end of the frame).
        Assert.Equal(["enter Fish(Clone)", "enter Fish(Clone)", "exit Fish(Clone)", "exit Fish(Clone)"], s.Events("Shark/Mouth"));
        Assert.Equal(switchOff, !fish.IsDestroyed);
        Assert.Equal(switchOff, !other.IsDestroyed);
        // The mouth's collider is the one left: a switched-off fish must leave the physics world
        // just as a destroyed one does.
        Assert.Equal(1, s.World2D.ColliderCount);
        Assert.Equal(0, s.World2D.TouchingPairs);
    }

    [Fact]
    public void Growing_the_body_rebuilds_its_shape_and_reaches_what_was_out_of_reach()
    {
        using var s = new PhysicsScene(Shark(Collider));
        // The fish covers 1.95 to 2.45 and the mouth ends at 1.5, so the line at x = 1.8 passes
        // between them and hits neither.
        s.MoveTo("Fish", 2.2f, 0f);
        s.Steps(2);
        Assert.Empty(s.Events("Shark/Mouth"));
        Assert.False(Reef.Physics.Physics2D.Linecast(new Vector2(1.8f, 3f), new Vector2(1.8f, -3f)));

        s.Object("Shark").Transform.LocalScale = new Vector3(2f, 2f, 1f);
        s.Steps(1);
        // The mouth now sits at x = 2 with a half size of 1.
        Assert.Equal(["enter Fish"], s.Events("Shark/Mouth"));
        var hit = Reef.Physics.Physics2D.Linecast(new Vector2(1.8f, 3f), new Vector2(1.8f, -3f));
        Assert.Same(s.Get<BoxCollider2D>("Shark/Mouth"), hit.Collider);
        // The line comes down from y = 3 and meets the top of the grown mouth, at its half size of
        // 1, which shows that the shape was rebuilt and not just moved.
        Assert.Equal(1f, hit.Point.Y, 3);

        // Growing again while touching keeps the contact without a new begin.
        s.Object("Shark").Transform.LocalScale = new Vector3(2.5f, 2.5f, 1f);
        // At scale 2.5 the mouth covers 1.25 to 3.75, so the fish is inside it before and after
        // the rebuild.
        s.Steps(3);
        Assert.Equal(["enter Fish"], s.Events("Shark/Mouth"));
        Assert.Equal(["enter Mouth"], s.Events("Fish"));
    }

    [Fact]
    public void Turning_a_collider_into_a_trigger_changes_collisions_into_trigger_contacts()
    {
        // The player's box reaches down to 0.01 and the enemy's top is at 0.05, so they overlap
        // slightly from the start and the hit does not depend on a fall.
        using var s = new PhysicsScene("""
            [ { "name": "Player", "position": [0, 0.51], "components": [ { "type": "Rigidbody2D" }, { "type": "BoxCollider2D" }, { "type": "ContactRecorder" } ] },
              { "name": "Enemy", "components": [ { "type": "Rigidbody2D", "BodyType": "Kinematic" }, { "type": "BoxCollider2D", "Size": [4, 0.1] } ] } ]
            """);
        s.Steps(5);
        Assert.Equal(["hit Enemy with Player"], s.Events("Player"));
        s.Get<BoxCollider2D>("Player").IsTrigger = true;
        // The two are still touching when the kind of contact changes, so the trigger begin must
        // come without the player leaving first.
        s.Steps(1);
        Assert.Equal(["hit Enemy with Player", "enter Enemy"], s.Events("Player"));
        s.Steps(100);
        Assert.True(s.Object("Player").Transform.Position.Y < -1f, "a trigger falls through");
        Assert.Equal(["hit Enemy with Player", "enter Enemy", "exit Enemy"], s.Events("Player"));
    }
}

/// <summary>Hands every trigger begin to a test.</summary>
public sealed class TriggerSpy : Reef.Scenes.Behaviour
{
    /// <summary>
    /// Null until a test sets it, and begins are then ignored, so the fish can carry a spy in tests
    /// that have no use for it.
    /// </summary>
    public Action<Collider2D>? Seen;
    protected internal override void OnTriggerEnter2D(Collider2D other) => Seen?.Invoke(other);
}
