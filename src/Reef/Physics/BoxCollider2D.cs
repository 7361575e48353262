using System.Numerics;
using Reef.Scenes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Reef.Physics;

/// <summary>A rectangle of <see cref="Size"/> (before the object's scale).</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set { _size = value; MarkShapeDirty(); }
    }

    internal override Vector2 ExtentFor(Vector2 absScale) => _size * absScale * 0.5f;
    internal override float Area(Vector2 extent) => 4f * extent.X * extent.Y;

    internal override AetherFixture CreateFixture(AetherBody body, Vector2 center, float angle, Vector2 extent, float density)
    {
        var hx = MathF.Max(extent.X, MinExtent);
        var hy = MathF.Max(extent.Y, MinExtent);
        var verts = nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(hx, hy, new(center.X, center.Y), angle);
        return body.CreateFixture(new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(verts, density));
    }

    internal const float MinExtent = 0.0005f;
}
