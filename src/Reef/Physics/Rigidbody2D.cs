using System.Numerics;
using Reef.Scenes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Reef.Physics;

/// <summary>
/// A 2D rigid body. The colliders on its object and on its children (that have no body of their own) are its shape.
/// Setting the object's transform teleports the body; after every physics step the world writes moving bodies
/// back to their transforms (x, y and, unless rotation is frozen, the z rotation).
/// </summary>
public sealed class Rigidbody2D : Behaviour, IPhysicsItem
{
    private BodyType _bodyType;
    private float _mass = 1f;
    private bool _freezeRotation = true;
    private Vector2 _velocity;
    private float _angularVelocity;

    internal PhysicsWorld2D? World;
    internal AetherBody? Body;
    internal int ListIndex = -1;
    internal readonly List<Collider2D> Attached = new();
    internal int SeenVersion = int.MinValue;
    internal Vector2 PendingForce;
    /// <summary>In the world's list of bodies to look at in its next pass (see <see cref="PhysicsWorld2D.Queue(Rigidbody2D)"/>).</summary>
    internal bool Pending;
    /// <summary>The next body in the world on the same object (see <see cref="Transform.Bodies2D"/>).</summary>
    internal Rigidbody2D? NextOnObject;
    /// <summary>Every collider on the body is a trigger (as of the last time its mass was spread).</summary>
    internal bool TriggersOnly;
    /// <summary>
    /// Moved by its transform to <see cref="DriveTarget"/> through a velocity the library integrates in its step (see
    /// <see cref="PhysicsWorld2D"/>): the library's velocity is not the body's own until the next step takes it back.
    /// </summary>
    internal bool Driven;
    internal int DriveStamp;
    internal Vector2 DriveTarget;
    /// <summary>Its transform moved between steps and the library's body waits for the next step to follow it.</summary>
    internal bool Deferred;

    internal bool MassDirty
    {
        get => _massDirty;
        set { _massDirty = value; if (value) World?.Queue(this); }
    }

    private bool _massDirty = true;

    public BodyType BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            World?.BodyTypeChanged(this);
        }
    }

    /// <summary>Mass in kilograms, whatever the size of the colliders.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 0f ? value : 0.0001f;
            MassDirty = true;
        }
    }

    /// <summary>How quickly the body loses speed by itself, a share a second (air and water resistance); 0 keeps it.</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set
        {
            _linearDrag = Math.Max(0f, value);
            if (Body is not null) Body.LinearDamping = _linearDrag;
        }
    }

    private float _linearDrag;

    /// <summary>How much of the world's gravity pulls this body (0 floats, 1 falls normally).</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get
        {
            if (Body is null || Driven) return _velocity;
            var v = Body.LinearVelocity;
            return new Vector2(v.X, v.Y);
        }
        set
        {
            _velocity = value;
            if (Body is not null && _bodyType != BodyType.Static) Body.LinearVelocity = new(value.X, value.Y);
        }
    }

    /// <summary>Spin in degrees per second, counter-clockwise; stays 0 while rotation is frozen.</summary>
    public float AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity * RadToDeg;
        set
        {
            _angularVelocity = value;
            if (Body is not null && _bodyType != BodyType.Static && !_freezeRotation) Body.AngularVelocity = value * DegToRad;
        }
    }

    /// <summary>When set, contacts never turn the body; on by default.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body is not null) { Body.FixedRotation = value; MassDirty = true; }
        }
    }

    /// <summary>The body's position in the world (the object's x and y).</summary>
    public Vector2 Position
    {
        get
        {
            if (Body is null || Deferred) { var p = Transform.Position; return new Vector2(p.X, p.Y); }
            // On its way to where the last step took it (the library's own figure is that, give or take a rounding).
            if (Driven) return DriveTarget;
            var b = Body.Position;
            return new Vector2(b.X, b.Y);
        }
    }

    /// <summary>
    /// Pushes a dynamic body: a force acts over the next physics step (forces add up until then), an impulse changes
    /// the velocity at once by impulse / mass. Kinematic and static bodies ignore both.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != BodyType.Dynamic) return;
        if (mode == ForceMode2D.Force) { PendingForce += force; return; }
        if (Body is not null) Body.ApplyLinearImpulse(new nkast.Aether.Physics2D.Common.Vector2(force.X, force.Y));
        else _velocity += force / _mass;
    }

    /// <summary>No velocity and no spin was given (for a kinematic body, which only moves as it is told: it stands still).</summary>
    internal bool AtRest => _velocity == Vector2.Zero && _angularVelocity == 0f;

    /// <summary>The velocity and spin to give the physics body when it is made.</summary>
    internal (Vector2 Velocity, float AngularVelocity) StoredMotion => (_velocity, _angularVelocity * DegToRad);

    /// <summary>Keeps the last motion of the body so that it survives the body leaving and joining the world.</summary>
    internal void RememberMotion()
    {
        if (Body is null || Driven) return;
        var v = Body.LinearVelocity;
        _velocity = new Vector2(v.X, v.Y);
        _angularVelocity = Body.AngularVelocity * RadToDeg;
    }

    bool IPhysicsItem.Pending { get => Pending; set => Pending = value; }
    int IPhysicsItem.ListIndex => ListIndex;

    protected internal override void OnEnable() => GameObject.Runtime?.World2D.AddBody(this);
    protected internal override void OnDisable() => World?.RemoveBody(this);

    internal const float DegToRad = MathF.PI / 180f;
    internal const float RadToDeg = 180f / MathF.PI;
}
