using System.Numerics;
using Reef.Scenes;

namespace Reef.Physics;

/// <summary>
/// A 2D collision as the receiving object sees it: <see cref="Collider"/> is the other object's collider,
/// <see cref="OtherCollider"/> the receiver's own. The engine reuses these objects: keep what you need, not the object.
/// </summary>
public sealed class Collision2D
{
    public Collider2D Collider { get; internal set; } = null!;
    public Collider2D OtherCollider { get; internal set; } = null!;
    /// <summary>The object of the other collider.</summary>
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The other side's rigid body, if it has one.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
}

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
