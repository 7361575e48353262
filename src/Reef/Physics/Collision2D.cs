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
