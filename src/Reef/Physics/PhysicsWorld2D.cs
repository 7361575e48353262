using System.Numerics;
using Reef.Scenes;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Reef.Physics;

/// <summary>
/// The 2D physics of one running game, on Aether.Physics2D.
///
/// A physics step: bodies and colliders whose transforms changed since the last step are moved to them (a collider
/// whose world scale changed gets its shape rebuilt), forces and gravity (gravity × mass × gravity scale, per body)
/// are applied, the world steps, moving bodies are written back to their transforms, and then the contacts that
/// began or ended are delivered — never from inside the physics library's own callbacks.
///
/// Which pairs make contacts: two colliders touch only when at least one of them belongs to a dynamic body (as in
/// the usual engines). A kinematic body, or a collider without a rigid body (which stands on its own and follows its
/// transform), makes contacts with dynamic bodies only; two of those never report anything, whether triggers or not.
/// Colliders of one body never touch each other. Rigid bodies never sleep, so that a collider moved by its transform
/// (a static body in the physics world, moved in place) always meets a body that is awake. A pair is a trigger contact when either collider is a trigger,
/// otherwise a collision (which pushes, and reports its begin only).
///
/// Trigger pairs never reach the physics library's contacts (its sensor test allocates for every pair whose boxes
/// overlap, every step): trigger fixtures collide with nothing there, and the world finds their overlaps itself just
/// before each step, from the broadphase and the library's own distance test on shapes kept from when they were
/// built, with the rules above — so triggers begin and end exactly where the library's sensors would. The library's
/// broad phase is our <see cref="SplitBroadPhase"/>, which never pairs those triggers nor two bodies that only slide,
/// so a crowd of sliding creatures costs each of its members a box moved in a grid and nothing more.
///
/// Receivers: the object of each collider and, when different, the object of its rigid body, with one begin and one
/// end per pair of objects (see <see cref="ContactLedger{T}"/>). A collider switched off or destroyed leaves at once
/// (after the step if the world is stepping) and the other side hears the end then; switched on again, it joins at the
/// next step and contacts with whatever already overlaps begin anew.
/// </summary>
internal sealed partial class PhysicsWorld2D
{
    private readonly struct ContactEvent(Collider2D a, Collider2D b, bool begin, bool trigger)
    {
        public readonly Collider2D A = a;
        public readonly Collider2D B = b;
        public readonly bool Begin = begin;
        public readonly bool Trigger = trigger;
    }

    private readonly AetherWorld _world;
    private readonly SplitBroadPhase _broadPhase;
    // Colliders standing on bodies of their own moved their proxies in this pass (see MoveStanding).
    private bool _standingMoved;
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<ContactChange<Collider2D>> _changes = new();
    private readonly ContactLedger<Collider2D> _ledger = new() { SlotFactory = static () => new Collision2D() };
    private readonly List<Behaviour> _lockedRemovals = new();
    // What changed since the last pass (see Prepare): the bodies and colliders to look at.
    private readonly List<Rigidbody2D> _pendingBodies = new();
    private readonly List<Collider2D> _pendingColliders = new();
    private readonly List<Collider2D> _triggers = new();
    private readonly List<Collider2D> _solids = new();
    private readonly List<Collider2D> _probes = new();
    private readonly List<TriggerPair> _triggerPairs = new();
    private readonly Dictionary<long, TriggerPair> _triggerPairsByKey = new();
    private readonly Stack<TriggerPair> _triggerPairPool = new();
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate _triggerCallback;
    private Collider2D? _probe;
    private int _triggerStamp;
    private readonly nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate _rayCallback;
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate _pointCallback;
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate _areaCallback;
    private bool _areaHit;
    private int _serial;
    private bool _flushing;
    // Kinematic bodies moved by velocity (see SyncBody): those driven at this step and at the last one, the step's
    // number, how far any of them goes in it, and how far any body waiting for the step is from its library body.
    private List<Rigidbody2D> _drivenNow = new();
    private List<Rigidbody2D> _drivenBefore = new();
    private readonly List<Rigidbody2D> _deferredBodies = new();
    private int _driveStamp;
    private float _driveReach;
    private float _deferredReach;
    private float _stepTime = 0.02f;

    /// <summary>
    /// Kinematic bodies with only triggers, moved by their transforms, are moved by the library in its step (on by
    /// default; off, they are set in place at every step, which finds the same contacts at a higher cost).
    /// </summary>
    internal bool DriveKinematics { get; set; } = true;

    /// <summary>
    /// Colliders standing on bodies of their own that only move have their broad phase boxes moved at once and their
    /// bodies set when something reads them (on by default; off, each body is set in place at every pass, which finds
    /// the same contacts at a higher cost).
    /// </summary>
    internal bool MoveStandingAhead { get; set; } = true;

    /// <summary>The longest move a step drives; the library holds a body to twice that in a step.</summary>
    private static float MaxDrive => nkast.Aether.Physics2D.Settings.MaxTranslation * 0.5f;

    public PhysicsWorld2D()
    {
        // The library's continuous collision (sweeps that stop fast bodies tunnelling through thin ones) allocates on
        // every step for every touching pair. Nothing of ours moves more than a fraction of its size in a 0.02 s step
        // (and projectiles are triggers, found by our own overlap search), so bodies step discretely.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        _broadPhase = new SplitBroadPhase { Settle = SettleStanding };
        _world = new AetherWorld(_broadPhase) { Gravity = AVec.Zero };
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _rayCallback = OnRayHit;
        _pointCallback = OnPointFixture;
        _areaCallback = OnAreaFixture;
        _triggerCallback = OnTriggerCandidate;
        // Room for the contacts of a busy level from the start, so that no step grows a list or a pool.
        _ledger.Reserve(ReservedPairs);
        _events.Capacity = ReservedPairs * 2;
        _changes.Capacity = ReservedPairs * 4;
        _triggerPairs.Capacity = ReservedPairs;
        _triggerPairsByKey.EnsureCapacity(ReservedPairs);
        _triggerPairPool.EnsureCapacity(ReservedPairs);
        _drivenNow.Capacity = ReservedPairs;
        _probes.Capacity = ReservedPairs;
        _deferredBodies.Capacity = ReservedPairs;
        _drivenBefore.Capacity = ReservedPairs;
        for (var i = 0; i < ReservedPairs; i++) _triggerPairPool.Push(new TriggerPair());
    }

    private const int ReservedPairs = 128;

    /// <summary>World gravity in units per second squared; each body takes it times its gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    internal SplitBroadPhase BroadPhase => _broadPhase;
    internal int ColliderCount => _colliders.Count;
    internal int BodyCount => _bodies.Count;
    internal int TouchingPairs => _ledger.ActivePairs;
    /// <summary>Contacts the physics library itself keeps (collisions only: trigger pairs are the world's own).</summary>
    internal int LibraryContacts => _world.ContactCount;
    /// <summary>Shapes made for the library so far: for a collider new to the world, or back in it with another shape.</summary>
    internal long ShapesBuilt { get; private set; }

    // ---- the step ------------------------------------------------------------------------------

    public void Step(float dt)
    {
        ApplyLockedRemovals();
        _stepTime = dt;
        Prepare(full: true);
        var g = Gravity;
        for (int i = 0, n = _bodies.Count; i < n; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body is null) continue;
            if (rb.BodyType == BodyType.Dynamic)
            {
                var f = g * (body.Mass * rb.GravityScale) + rb.PendingForce;
                if (f.X != 0f || f.Y != 0f) body.ApplyForce(new AVec(f.X, f.Y));
            }
            rb.PendingForce = Vector2.Zero;
        }
        FindTriggerOverlaps();
        _broadPhase.SettlePaired();
        _world.Step(dt);
        WriteBack();
        ApplyLockedRemovals();
        Flush();
    }
}
