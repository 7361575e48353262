using System.Numerics;
using Reef.Scenes;

namespace Reef.Physics;

/// <summary>The result of a 2D line cast; tests true when something was hit.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float fraction, float distance)
    {
        Collider = collider; Point = point; Normal = normal; Fraction = fraction; Distance = distance;
    }

    /// <summary>The collider hit, or null for a miss.</summary>
    public Collider2D? Collider { get; }
    public Vector2 Point { get; }
    /// <summary>The surface normal at the hit point.</summary>
    public Vector2 Normal { get; }
    /// <summary>How far along the line the hit is, 0 at the start to 1 at the end.</summary>
    public float Fraction { get; }
    public float Distance { get; }
    public Transform? Transform => Collider?.Transform;
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public bool Hit => Collider is not null;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
