/*
 * Exercises line casts, layer masks, picking and pointer delivery against small scenes written as
 * JSON. Each test builds a PhysicsScene and then asks either the static Physics2D, which is handed
 * no scene, or that scene's World2D. The static calls therefore depend on the PhysicsScene being
 * alive, and the using declaration keeps it so until the test ends. PressCounter at the bottom is
 * the component the scenes name when an object has to take presses.
 */
using System.Numerics;
using P2 = Reef.Physics.Physics2D;

namespace Reef.Tests.Physics;

public sealed class QueriesTests
{
    /// <summary>
    /// The expected hits rest on default collider sizes: a box one unit wide and a circle of radius
    /// 0.5. Rock thus spans x 1.5 to 2.5, Near 3.5 to 4.5, Far 5.5 to 6.5 and Pool starts at 7.5.
    /// </summary>
    private const string Row = """
        [ { "name": "Rock", "position": [2, 0], "components": [ { "type": "BoxCollider2D" } ] },
          { "name": "Near", "layer": "Ground", "position": [4, 0], "components": [ { "type": "BoxCollider2D" } ] },
          { "name": "Far", "layer": "Ground", "position": [6, 0], "components": [ { "type": "CircleCollider2D" } ] },
          { "name": "Pool", "layer": "Water", "position": [8, 0], "components": [ { "type": "BoxCollider2D", "IsTrigger": true } ] } ]
        """;

    /// <summary>
    /// The second case runs right to left, so Far is met first, at its right edge. The cast from
    /// 4.8 to 5.2 fits in the gap between Near and Far. Pool is a trigger and must still be found.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, "Ground", "Near", 3.5f)]
    [InlineData(10f, 0f, "Ground", "Far", 6.5f)]
    [InlineData(0f, 10f, "Water", "Pool", 7.5f)]
    [InlineData(0f, 10f, null, "Rock", 1.5f)]
    [InlineData(4.8f, 5.2f, "Ground", null, 0f)]
    [InlineData(0f, 10f, "NoSuchLayer", null, 0f)]
    public void A_line_cast_finds_the_nearest_collider_on_the_layers_of_the_mask(float fromX, float toX, string? layer, string? expected, float hitX)
    {
        using var s = new PhysicsScene(Row);
        s.Steps(1);
        var mask = layer is null ? P2.AllLayers : P2.GetMask(layer);
        var hit = P2.Linecast(new Vector2(fromX, 0f), new Vector2(toX, 0f), mask);
        if (expected is null)
        {
            Assert.False(hit);
            Assert.Null(hit.Collider);
            return;
        }
        Assert.True(hit);
        Assert.Equal(expected, hit.Collider!.Name);
        Assert.Equal(hitX, hit.Point.X, 3);
        // For the cast from 0 to 10 that meets Near at 3.5, the fraction is 0.35, the distance 3.5
        // and the normal -1, pointing back at the start.
        Assert.Equal(MathF.Abs(hitX - fromX) / MathF.Abs(toX - fromX), hit.Fraction, 3);
        Assert.Equal(MathF.Abs(hitX - fromX), hit.Distance, 3);
        Assert.Equal(MathF.Sign(fromX - toX), hit.Normal.X, 3);
    }

    [Fact]
    public void A_mask_names_several_layers()
    {
        using var s = new PhysicsScene(Row);
        // Ground is bit 8 and Water bit 4, so the mask is 256 + 16 = 272.
        Assert.Equal((1 << 8) | (1 << 4), P2.GetMask("Ground", "Water"));
        Assert.Equal(1, P2.GetMask("Default"));
    }

    [Fact]
    public void Line_casts_see_colliders_added_and_moved_since_the_last_step()
    {
        // The box is 1 high and centred on y = -1, so its top is at -0.5 and a cast down to -0.6
        // just reaches it.
        using var s = new PhysicsScene("""[ { "name": "Ground", "layer": "Ground", "position": [0, -1], "components": [ { "type": "BoxCollider2D", "Size": [10, 1] } ] } ]""");
        var ground = P2.GetMask("Ground");
        Assert.True(P2.Linecast(new Vector2(0, 0), new Vector2(0, -0.6f), ground));
        // The top is now at -2.5. No step runs before the casts, so they must pick up the move
        // themselves.
        s.MoveTo("Ground", 0f, -3f);
        Assert.False(P2.Linecast(new Vector2(0, 0), new Vector2(0, -0.6f), ground));
        Assert.True(P2.Linecast(new Vector2(0, 0), new Vector2(0, -2.6f), ground));
    }

    [Fact]
    public void A_press_picks_the_topmost_object_under_the_point()
    {
        // Back covers -2 to 2 on both axes, Front -0.5 to 0.5, and Button x from 1 to 2, so the
        // points tried on Front and on Button lie on Back too.
        using var s = new PhysicsScene("""
            [ { "name": "Back", "components": [ { "type": "BoxCollider2D", "Size": [4, 4] }, { "type": "ShapeRenderer", "Order": 1 } ] },
              { "name": "Front", "components": [ { "type": "BoxCollider2D" }, { "type": "ShapeRenderer", "Order": 5 } ] },
              { "name": "Button", "position": [1.5, 0], "components": [ { "type": "BoxCollider2D" }, { "type": "PressCounter" } ] } ]
            """);
        Assert.Equal("Front", s.World2D.PickAt(new Vector2(0.2f, 0.2f))?.Name);
        Assert.Equal("Back", s.World2D.PickAt(new Vector2(-1.5f, 1.5f))?.Name);
        // What takes presses wins over what is only drawn on top.
        Assert.Equal("Button", s.World2D.PickAt(new Vector2(1.7f, 0f))?.Name);
        Assert.Null(s.World2D.PickAt(new Vector2(9f, 9f)));
    }

    [Fact]
    public void A_pointer_press_and_release_reach_the_object_under_the_pointer()
    {
        using var s = new PhysicsScene("""
            [ { "name": "Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] },
              { "name": "Button", "position": [2, 0], "components": [ { "type": "BoxCollider2D" }, { "type": "PressCounter" } ] } ]
            """);
        var camera = s.Get<Reef.Rendering.Camera>("Camera");
        var screen = camera.WorldToScreen(new Vector3(2.2f, 0.1f, 0f), s.Runtime.VirtualSize);
        s.Runtime.Input.QueuePointerPosition(screen);
        s.Runtime.Input.QueuePointerButton(0, true);
        // Stepping between press and release lets each be handled by itself, and the list then
        // shows their order.
        s.Steps(1);
        s.Runtime.Input.QueuePointerButton(0, false);
        s.Steps(1);
        Assert.Equal(["down", "up"], s.Get<PressCounter>("Button").Presses);
    }
}

public sealed class PressCounter : Reef.Scenes.Behaviour
{
    public List<string> Presses { get; } = new();
    protected internal override void OnPointerDown() => Presses.Add("down");
    protected internal override void OnPointerUp() => Presses.Add("up");
}
