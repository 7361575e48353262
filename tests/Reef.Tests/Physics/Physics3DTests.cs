/*
 * Checks the movement, trigger contacts and ray casts of the 3D physics. Most tests share the
 * Field scene: a flat boundary trigger that destroys what leaves it, a turned rock without a body,
 * and a ship with one. They step the scene or cast a ray, then compare positions, hits or the
 * names gathered by each ContactRecorder. Positions follow from velocity times 0.02 s per step, so
 * the step counts are chosen to land before, on or past an edge.
 */
using System.Numerics;
using Reef.Physics;
using Reef.Rendering;

namespace Reef.Tests.Physics;

public sealed class Physics3DTests
{
    /// <summary>
    /// The boundary covers -5 to 5 in x and z and is 0.1 high above the origin, so rock and ship
    /// both stand in it and rise above it to 0.5.
    /// </summary>
    private const string Field = """
        [ { "name": "Boundary", "components": [ { "type": "BoxCollider3D", "Size": [10, 0.2, 10], "IsTrigger": true }, { "type": "RemoveOnTouch" }, { "type": "ContactRecorder" } ] },
          { "name": "Rock", "position": [0, 0, 3], "rotation": [0, 45, 0], "components": [ { "type": "BoxCollider3D", "Size": [1, 1, 1] }, { "type": "ContactRecorder" } ] },
          { "name": "Ship", "position": [0, 0, -3], "components": [ { "type": "SphereCollider3D", "Radius": 0.5 }, { "type": "Rigidbody3D" }, { "type": "ContactRecorder" } ] } ]
        """;

    /// <summary>
    /// At speed 10 a bolt goes 0.2 along z in each step.
    /// </summary>
    private const string Bolt = """
        { "Bolt": { "components": [ { "type": "Rigidbody3D", "Velocity": [0, 0, 10] }, { "type": "SphereCollider3D", "Radius": 0.1, "IsTrigger": true }, { "type": "ContactRecorder" } ] } }
        """;

    [Fact]
    public void A_body_moves_and_turns_each_step()
    {
        using var s = new PhysicsScene(Field);
        var rb = s.Get<Rigidbody3D>("Ship");
        rb.Velocity = new Vector3(1, 0, 2);
        rb.AngularVelocity = new Vector3(0, 30, 0);
        // Fifty steps are one second, so z goes from -3 to -1, and an angular velocity of 30 about
        // y turns the ship by 30 degrees.
        s.Steps(50);
        var t = s.Object("Ship").Transform;
        Assert.Equal(1f, t.Position.X, 3);
        Assert.Equal(-1f, t.Position.Z, 3);
        Assert.Equal(30f, t.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_bolt_hears_enter_and_exit_and_the_boundary_removes_what_leaves_it()
    {
        using var s = new PhysicsScene(Field, Bolt);
        var bolt = s.Copy("Bolt", new Vector3(0, 0, -1.5f));
        s.Steps(1);
        // The list is fetched while the bolt is alive, so it can still be read after the boundary
        // has destroyed the bolt.
        var events = bolt.GetComponent<ContactRecorder>()!.Events;
        Assert.Equal(["enter Boundary"], events);
        // The rock, turned 45 degrees, reaches 0.707 from its centre: the bolt (radius 0.1) touches it from z = 2.19.
        s.Steps(16); // z = 1.9
        Assert.Equal(["enter Boundary"], events);
        s.Steps(3); // z = 2.5
        Assert.Equal(["enter Boundary", "enter Rock"], events);
        // The rock also overlaps the boundary trigger, but neither of them has a body, so the bolt
        // is all it hears.
        Assert.Equal(["enter Bolt(Clone)"], s.Events("Rock"));
        // The bolt lets go of the rock past z = 3.81 and of the boundary past z = 5.1, hence the
        // order of the two exits. Leaving the boundary destroys it, so the remaining steps run
        // without it.
        s.Steps(30); // z = 8: out of the boundary and of the rock
        Assert.Equal(["enter Boundary", "enter Rock", "exit Rock", "exit Boundary"], events);
        Assert.True(bolt.IsDestroyed);
        Assert.Equal(["enter Ship", "enter Bolt(Clone)", "exit Bolt(Clone)"], s.Events("Boundary"));
        // The ship never moved and has no trigger of its own, but touches the boundary trigger from the start.
        Assert.Equal(["enter Boundary"], s.Events("Ship"));
    }

    [Fact]
    public void A_destroyed_collider_ends_its_contacts()
    {
        using var s = new PhysicsScene(Field);
        s.Steps(1);
        Assert.Equal(["enter Ship"], s.Events("Boundary"));
        Reef.Scenes.GameObject.Destroy(s.Object("Ship"));
        s.Steps(1);
        Assert.Equal(["enter Ship", "exit Ship"], s.Events("Boundary"));
    }

    /// <summary>
    /// Rock and ship stand above the boundary's top, so they have to win as the nearest hit. At x =
    /// 4 the boundary itself is hit, which shows that rays find triggers, and x = 7 lies outside
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, "Rock", 0.5f)]
    [InlineData(0f, -3f, "Ship", 0.5f)]
    [InlineData(4f, 0f, "Boundary", 0.1f)]
    [InlineData(7f, 0f, null, 0f)]
    public void A_ray_straight_down_hits_the_nearest_collider(float x, float z, string? expected, float topY)
    {
        using var s = new PhysicsScene(Field);
        // The direction has length 2 on purpose: the distance asserted below is in world units, 20
        // - 0.5 = 19.5 over the rock, so it must not be scaled by that length.
        var hitSomething = Reef.Physics.Physics3D.Raycast(new Vector3(x, 20, z), new Vector3(0, -2, 0), 100f, out var hit);
        Assert.Equal(expected is not null, hitSomething);
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider!.Name);
        Assert.Equal(topY, hit.Point.Y, 3);
        Assert.Equal(20f - topY, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);
    }

    [Fact]
    public void The_ray_through_the_pointer_of_a_top_down_camera_finds_what_is_under_it()
    {
        using var s = new PhysicsScene("""
            [ { "name": "Camera", "position": [0, 10, 0], "components": [ { "type": "Camera", "Plane": "XZ" } ] },
              { "name": "Playbutton", "position": [3, 0, 2], "components": [ { "type": "BoxCollider3D" } ] } ]
            """);
        var camera = s.Get<Camera>("Camera");
        // The point is off the button's centre by different amounts in x and z, and x differs from
        // z, so swapped or mirrored axes would show.
        var screen = camera.WorldToScreen(new Vector3(3.2f, 0, 2.3f), s.Runtime.VirtualSize);
        Assert.True(Reef.Physics.Physics3D.Raycast(camera.ScreenPointToRay(screen, s.Runtime.VirtualSize), out var hit));
        Assert.Equal("Playbutton", hit.Collider!.Name);
        // The mirror image of the button's place across x = 0, where nothing lies.
        var away = camera.WorldToScreen(new Vector3(-3f, 0, 2f), s.Runtime.VirtualSize);
        Assert.False(Reef.Physics.Physics3D.Raycast(camera.ScreenPointToRay(away, s.Runtime.VirtualSize), out _));
    }

    [Fact]
    public void Two_colliders_without_a_trigger_or_without_a_body_make_no_contact()
    {
        // All four sit at the origin and overlap. A and B have bodies but no trigger, C and D are
        // triggers without bodies, so the four mixed pairs are the ones that count.
        using var s = new PhysicsScene("""
            [ { "name": "A", "components": [ { "type": "SphereCollider3D" }, { "type": "Rigidbody3D" }, { "type": "ContactRecorder" } ] },
              { "name": "B", "components": [ { "type": "SphereCollider3D" }, { "type": "Rigidbody3D" }, { "type": "ContactRecorder" } ] },
              { "name": "C", "components": [ { "type": "SphereCollider3D", "IsTrigger": true }, { "type": "ContactRecorder" } ] },
              { "name": "D", "components": [ { "type": "BoxCollider3D", "IsTrigger": true }, { "type": "ContactRecorder" } ] } ]
            """);
        s.Steps(2);
        // Sorted first, because the order of begins within one step is not part of what is
        // checked.
        Assert.Equal(["enter C", "enter D"], s.Events("A").Order());
        Assert.Equal(["enter A", "enter B"], s.Events("C").Order());
        Assert.Equal(["enter A", "enter B"], s.Events("D").Order());
    }
}
