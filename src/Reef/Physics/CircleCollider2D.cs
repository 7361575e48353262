/*
 * Gives Collider2D its circle, with the world radius held in both parts of the extent so that it
 * fits the base class's box-like sizes. CreateFixture and Outline build the Aether shape from it,
 * while MoveShape only shifts a shape already built.
 */
using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Reef.Physics;

/// <summary>A circle of <see cref="Radius"/>, scaled by the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    internal override Vector2 ExtentFor(Vector2 absScale)
    {
        // Radius 0.5 under scale (2, 3) gives 1.5, so uneven scaling never makes an ellipse.
        var r = _radius * MathF.Max(absScale.X, absScale.Y);
        return new Vector2(r, r);
    }

    internal override float Area(Vector2 extent) => MathF.PI * extent.X * extent.X;

    internal override AetherFixture CreateFixture(AetherBody body, Vector2 center, float angle, Vector2 extent, float density)
    {
        var shape = new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(MathF.Max(extent.X, BoxCollider2D.MinExtent), density)
        {
            Position = new(center.X, center.Y),
        };
        return body.CreateFixture(shape);
    }

    internal override nkast.Aether.Physics2D.Collision.Shapes.Shape Outline(Vector2 extent) =>
        new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(MathF.Max(extent.X, BoxCollider2D.MinExtent), 1f);

    internal override bool MoveShape(nkast.Aether.Physics2D.Collision.Shapes.Shape shape, Vector2 fromCenter, float fromAngle, Vector2 center, float angle, Vector2 extent)
    {
        // The angles go unused, since turning a circle about its own centre changes nothing; any
        // offset on the body is already in center.
        if (shape is not nkast.Aether.Physics2D.Collision.Shapes.CircleShape circle) return false;
        circle.Position = new(center.X, center.Y);
        return true;
    }
}
