using System.Numerics;
using Reef.Scenes;

namespace Reef.Physics;

// Placeholder surface of the 2D physics layer; the real world lives on Aether.Physics2D.

public enum BodyType { Dynamic, Kinematic, Static }
public enum ForceMode2D { Force, Impulse }

public sealed class Rigidbody2D : Behaviour
{
    public BodyType BodyType { get; set; }
    public float Mass { get; set; } = 1f;
    public float GravityScale { get; set; } = 1f;
    public Vector2 Velocity { get; set; }
    public bool FreezeRotation { get; set; } = true;
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force) { }
}

public abstract class Collider2D : Behaviour
{
    public bool IsTrigger { get; set; }
    public Vector2 Offset { get; set; }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;
}

public sealed class Collision2D
{
    public required Collider2D Collider { get; init; }
    public required Collider2D OtherCollider { get; init; }
    public GameObject GameObject => Collider.GameObject;
}

internal sealed class PhysicsWorld2D
{
    public void Step(float dt) { }
    public GameObject? PickAt(Vector2 point) => null;
}

public abstract class Collider3D : Behaviour
{
    public bool IsTrigger { get; set; }
}

internal sealed class PhysicsWorld3D
{
    public void Step(float dt) { }
}
