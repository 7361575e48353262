using System.Numerics;
using Reef.Rendering;
using Reef.Scenes;

namespace Reef.Tests.Physics;

/// <summary>A press's pick follows the renderers as they come and go, though it does not look them up at each pick.</summary>
public sealed class PickOrderTests
{
    [Fact]
    public void The_pick_follows_a_renderer_destroyed_and_one_added()
    {
        using var s = new PhysicsScene("""
            [ { "name": "Back", "components": [ { "type": "BoxCollider2D", "Size": [4, 4] }, { "type": "ShapeRenderer", "Order": 1 } ] },
              { "name": "Front", "components": [ { "type": "BoxCollider2D" }, { "type": "ShapeRenderer", "Order": 5 }, { "type": "ShapeRenderer", "Order": 3 } ] } ]
            """);
        var at = new Vector2(0.2f, 0.2f);
        Assert.Equal("Front", s.World2D.PickAt(at)?.Name);
        var front = s.Object("Front");
        var renderers = new List<Renderer>();
        front.GetComponents(renderers);
        // The first goes: the second, still over Back, is the object's renderer now.
        GameObject.Destroy(renderers[0]);
        s.Steps(1);
        Assert.Equal("Front", s.World2D.PickAt(at)?.Name);
        GameObject.Destroy(renderers[1]);
        s.Steps(1);
        Assert.Equal("Back", s.World2D.PickAt(at)?.Name);
        var added = front.AddComponent<ShapeRenderer>();
        added.Order = 9;
        Assert.Equal("Front", s.World2D.PickAt(at)?.Name);
    }
}
