using System.Numerics;
using Reef.Scenes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Reef.Physics;

/// <summary>
/// A 2D shape on an object, scaled by the object's world scale and placed by <see cref="Offset"/> (in the object's
/// own units). On an object with a <see cref="Rigidbody2D"/>, or a child of one, it is part of that body; otherwise
/// it stands on its own and follows its transform. A trigger reports contacts and pushes nothing.
/// The object's <see cref="GameObject.Layer"/> is its collision category for line casts.
/// </summary>
public abstract class Collider2D : Behaviour, IContactCollider, IPhysicsItem
{
    private bool _isTrigger;
    private Vector2 _offset;

    internal PhysicsWorld2D? World;
    internal int ListIndex = -1;
    internal Rigidbody2D? Owner
    {
        get => _owner;
        set
        {
            _owner = value;
            OwnerTransform = value?.Transform;
        }
    }

    private Rigidbody2D? _owner;
    /// <summary>The transform of its body's object: moving or turning it (or anything above it) never moves the shape on the body.</summary>
    internal Transform? OwnerTransform;
    internal AetherBody? OwnBody;
    internal AetherFixture? Fixture;
    /// <summary>
    /// The shape last taken out of the world (switched off, or moved off its body), kept to be put back as it is
    /// when the collider returns with the same shape; with <see cref="SpareBody"/> when it stood on a body of its own.
    /// </summary>
    internal AetherFixture? SpareFixture;
    internal AetherBody? SpareBody;
    internal int SeenVersion = int.MinValue;
    internal Transform? SeenParent;
    /// <summary>Set when a body joined above it or its body left: it looks for its body again at the next step.</summary>
    internal bool OwnerStale
    {
        get => _ownerStale;
        set { _ownerStale = value; if (value) World?.Queue(this); }
    }

    internal bool ShapeDirty
    {
        get => _shapeDirty;
        set { _shapeDirty = value; if (value) World?.Queue(this); }
    }

    /// <summary>Its shape sits at an old place on its body (seen between steps): moved there at the next step.</summary>
    internal bool PoseStale;
    private bool _ownerStale = true;
    private bool _shapeDirty = true;
    /// <summary>In the world's list of colliders to look at in its next pass (see <see cref="PhysicsWorld2D.Queue(Collider2D)"/>).</summary>
    internal bool Pending;
    /// <summary>The next collider in the world on the same object (see <see cref="Transform.Colliders2D"/>).</summary>
    internal Collider2D? NextOnObject;
    internal int SeenLayer;
    internal long Serial;
    // The shape as last built, in the frame of its body.
    internal Vector2 BuiltCenter;
    internal float BuiltAngle;
    internal Vector2 BuiltExtent;
    // The built shape's outline in its own frame (placed by BuiltCenter and BuiltAngle on its body), kept for the
    // world's own trigger overlap tests: made once per build, and a shape moved on its body keeps it.
    internal nkast.Aether.Physics2D.Collision.DistanceProxy Proxy;
    // Where the collider sits in the world's list of built triggers, or -1.
    internal int TriggerIndex = -1;
    // Where the collider sits in the world's list of built solids (not triggers), or -1.
    internal int SolidIndex = -1;
    // Of a collider standing on a body of its own: where its body is to stand (set there when the broad phase next
    // hands its proxy over), known once the world has read or set it since the body last changed otherwise.
    internal Vector2 StandAt;
    internal float StandAngle;
    internal bool StandKnown;
    internal int StandProxy;
    // Of a standing collider's shape in its body's frame: the corners' (or the circle's centre's) least and greatest
    // coordinates and the skin around them, from which the broad phase box of the shape unturned at a place is made
    // exactly as the library makes it (see PhysicsWorld2D.MoveStanding).
    internal nkast.Aether.Physics2D.Common.Vector2 StandLow, StandHigh;
    internal float StandSkin;
    internal bool StandBoxKnown;
    /// <summary>Its object's (or a parent's) scale, layer or parent may have changed since the world's last pass over it.</summary>
    internal bool Resized = true;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeDirty = true; } }
    }

    /// <summary>How much the surface grips what slides on it (0 ice, 1 rubber); a pair grips by the root of the product of theirs.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = Math.Max(0f, value);
            if (Fixture is not null) Fixture.Friction = _friction;
        }
    }

    private float _friction = 0.2f;

    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; ShapeDirty = true; }
    }

    /// <summary>The rigid body this collider belongs to, if any (on its object or a parent).</summary>
    public Rigidbody2D? AttachedRigidbody => Owner;

    /// <summary>The size of the shape in world units (box: width and height; circle: the diameter twice).</summary>
    public Vector2 WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            return ExtentFor(new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y))) * 2f;
        }
    }

    /// <summary>Whether a world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (Fixture is null) return false;
        World?.Settle(this);
        var p = new nkast.Aether.Physics2D.Common.Vector2(point.X, point.Y);
        return Fixture.TestPoint(ref p);
    }

    /// <summary>Half size of the shape (box) or radius twice (circle) for an absolute world scale.</summary>
    internal abstract Vector2 ExtentFor(Vector2 absScale);
    internal abstract float Area(Vector2 extent);
    internal abstract AetherFixture CreateFixture(AetherBody body, Vector2 center, float angle, Vector2 extent, float density);

    /// <summary>
    /// Moves a shape made by <see cref="CreateFixture"/> from one place on its body to another, its size unchanged,
    /// without making anything; false when it cannot.
    /// </summary>
    /// <summary>The shape of the given size at the origin of its own frame, for the outline the overlap tests use.</summary>
    internal abstract nkast.Aether.Physics2D.Collision.Shapes.Shape Outline(Vector2 extent);

    internal abstract bool MoveShape(nkast.Aether.Physics2D.Collision.Shapes.Shape shape, Vector2 fromCenter, float fromAngle, Vector2 center, float angle, Vector2 extent);

    internal void MarkShapeDirty() => ShapeDirty = true;

    bool IPhysicsItem.Pending { get => Pending; set => Pending = value; }
    int IPhysicsItem.ListIndex => ListIndex;

    int IContactCollider.ContactId => (int)Serial;
    GameObject? IContactCollider.BodyObject => Owner?.GameObject;

    protected internal override void OnEnable() => GameObject.Runtime?.World2D.AddCollider(this);
    protected internal override void OnDisable() => World?.RemoveCollider(this);
}
