/*
 * Gives Collider2D its rectangle as an Aether polygon. ExtentFor turns size and scale into half
 * sizes, which the other overrides take as their extent. CreateFixture builds the polygon in the
 * body's frame, and MoveShape later rewrites its corners and normals in place. Setting Size marks
 * the shape dirty, which queues the collider with its world, if any.
 */
using System.Numerics;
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

    internal override nkast.Aether.Physics2D.Collision.Shapes.Shape Outline(Vector2 extent) =>
        new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(
            nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(MathF.Max(extent.X, MinExtent), MathF.Max(extent.Y, MinExtent), default, 0f), 1f);

    internal override bool MoveShape(nkast.Aether.Physics2D.Collision.Shapes.Shape shape, Vector2 fromCenter, float fromAngle, Vector2 center, float angle, Vector2 extent)
    {
        // Refuses before anything is written, so the shape is unchanged when this returns false.
        if (shape is not nkast.Aether.Physics2D.Collision.Shapes.PolygonShape polygon || polygon.Vertices.Count != 4 || polygon.Normals.Count != 4) return false;
        var hx = MathF.Max(extent.X, MinExtent);
        var hy = MathF.Max(extent.Y, MinExtent);
        var (fromSin, fromCos) = MathF.SinCos(-fromAngle);
        var (sin, cos) = MathF.SinCos(angle);
        var corners = polygon.Vertices;
        for (var i = 0; i < 4; i++)
        {
            // Which corner of the box this one is, from where it was; then that corner where the box is now.
            var d = corners[i] - new nkast.Aether.Physics2D.Common.Vector2(fromCenter.X, fromCenter.Y);
            // Only the sign of the turned-back offset is used and the size comes from extent, so
            // rounding does not build up over repeated moves.
            var x = d.X * fromCos - d.Y * fromSin >= 0f ? hx : -hx;
            var y = d.X * fromSin + d.Y * fromCos >= 0f ? hy : -hy;
            // With half sizes 2 and 1, centre (5, 0) and a quarter turn, corner (2, 1) lands at
            // (4, 2).
            corners[i] = new nkast.Aether.Physics2D.Common.Vector2(center.X + x * cos - y * sin, center.Y + x * sin + y * cos);
        }
        for (var i = 0; i < 4; i++)
        {
            var edge = corners[(i + 1) % 4] - corners[i];
            // Points outwards because the corners run counterclockwise: an edge along +x gives a
            // normal along -y.
            var normal = new nkast.Aether.Physics2D.Common.Vector2(edge.Y, -edge.X);
            normal.Normalize();
            polygon.Normals[i] = normal;
        }
        // Its centre and mass are worked out again from the moved corners.
        polygon.Density = polygon.Density;
        return true;
    }

    /// <summary>
    /// Keeps a zero size or scale from making a degenerate polygon or circle.
    /// </summary>
    internal const float MinExtent = 0.0005f;
}
