using System.Numerics;
using Reef.Rendering;
using Reef.Scenes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherCategory = nkast.Aether.Physics2D.Dynamics.Category;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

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
/// so a crowd of sliding creatures costs each of its members a tree update and nothing more.
///
/// Receivers: the object of each collider and, when different, the object of its rigid body, with one begin and one
/// end per pair of objects (see <see cref="ContactLedger{T}"/>). A collider switched off or destroyed leaves at once
/// (after the step if the world is stepping) and the other side hears the end then; switched on again, it joins at the
/// next step and contacts with whatever already overlaps begin anew.
/// </summary>
internal sealed class PhysicsWorld2D
{
    /// <summary>A trigger pair whose shapes overlap, as of the step it was last seen at.</summary>
    private sealed class TriggerPair
    {
        public Collider2D A = null!;
        public Collider2D B = null!;
        public long Key;
        public int Stamp;
    }

    private readonly struct ContactEvent(Collider2D a, Collider2D b, bool begin, bool trigger)
    {
        public readonly Collider2D A = a;
        public readonly Collider2D B = b;
        public readonly bool Begin = begin;
        public readonly bool Trigger = trigger;
    }

    private readonly AetherWorld _world;
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<ContactChange<Collider2D>> _changes = new();
    private readonly ContactLedger<Collider2D> _ledger = new() { SlotFactory = static () => new Collision2D() };
    private readonly List<Behaviour> _lockedRemovals = new();
    private readonly List<Collider2D> _triggers = new();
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

    public PhysicsWorld2D()
    {
        // The library's continuous collision (sweeps that stop fast bodies tunnelling through thin ones) allocates on
        // every step for every touching pair. Nothing of ours moves more than a fraction of its size in a 0.02 s step
        // (and projectiles are triggers, found by our own overlap search), so bodies step discretely.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        _world = new AetherWorld(new SplitBroadPhase()) { Gravity = AVec.Zero };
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
        for (var i = 0; i < ReservedPairs; i++) _triggerPairPool.Push(new TriggerPair());
    }

    private const int ReservedPairs = 128;

    /// <summary>World gravity in units per second squared; each body takes it times its gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    internal int ColliderCount => _colliders.Count;
    internal int BodyCount => _bodies.Count;
    internal int TouchingPairs => _ledger.ActivePairs;
    /// <summary>Contacts the physics library itself keeps (collisions only: trigger pairs are the world's own).</summary>
    internal int LibraryContacts => _world.ContactCount;
    /// <summary>Shapes made for the library so far: for a collider new to the world, or back in it with another shape.</summary>
    internal long ShapesBuilt { get; private set; }

    // ---- joining and leaving ------------------------------------------------------------------

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.World is not null) return;
        _lockedRemovals.Remove(rb);
        rb.World = this;
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);
        rb.MassDirty = true;
        // The colliders under the new body may belong to it now: they look for their body again at the next step.
        MarkOwnersStale(rb.Transform);
    }

    private void MarkOwnersStale(Transform t)
    {
        var comps = t.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c && c.World == this) c.OwnerStale = true;
        for (var i = 0; i < t.ChildCount; i++) MarkOwnersStale(t.GetChild(i));
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.World != this) return;
        if (_world.IsLocked) { if (!_lockedRemovals.Contains(rb)) _lockedRemovals.Add(rb); return; }
        // Its colliders look for another body (one further up, or none) at the next step.
        foreach (var c in rb.Attached) c.OwnerStale = true;
        if (rb.Body is { } body)
        {
            rb.RememberMotion();
            foreach (var c in rb.Attached) { ForgetTrigger(c); c.Fixture = null; c.Owner = null; c.ShapeDirty = true; }
            rb.Attached.Clear();
            rb.Body = null;
            _world.Remove(body);
        }
        else
        {
            foreach (var c in rb.Attached) { c.Owner = null; c.ShapeDirty = true; }
            rb.Attached.Clear();
        }
        SwapRemove(_bodies, rb.ListIndex, static (b, i) => b.ListIndex = i);
        rb.ListIndex = -1;
        rb.World = null;
        rb.SeenVersion = int.MinValue;
        Flush();
    }

    internal void AddCollider(Collider2D c)
    {
        if (c.World is not null) return;
        _lockedRemovals.Remove(c);
        c.World = this;
        if (c.Serial == 0) c.Serial = ++_serial;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        c.Owner = null;
        c.Fixture = null;
        c.OwnerStale = true;
        c.ShapeDirty = true;
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.World != this) return;
        if (_world.IsLocked) { if (!_lockedRemovals.Contains(c)) _lockedRemovals.Add(c); return; }
        Detach(c);
        SwapRemove(_colliders, c.ListIndex, static (x, i) => x.ListIndex = i);
        c.ListIndex = -1;
        c.World = null;
        Flush();
    }

    internal void BodyTypeChanged(Rigidbody2D rb)
    {
        // Changing the type ends the body's contacts for a moment: it is applied at the next step, where the
        // contacts that come straight back report nothing.
        rb.MassDirty = true;
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index < last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    /// <summary>Takes a collider's fixture (or its own body) out of the world; its contacts end.</summary>
    private void Detach(Collider2D c)
    {
        ForgetTrigger(c);
        c.SpareFixture = null;
        c.SpareBody = null;
        if (c.Owner is { } owner)
        {
            if (c.Fixture is not null && owner.Body is not null)
            {
                owner.Body.Remove(c.Fixture);
                c.SpareFixture = c.Fixture;
            }
            owner.Attached.Remove(c);
            owner.MassDirty = true;
            c.Owner = null;
        }
        if (c.OwnBody is { } own)
        {
            c.OwnBody = null;
            _world.Remove(own);
            if (c.Fixture is not null && ReferenceEquals(c.Fixture.Body, own))
            {
                c.SpareFixture = c.Fixture;
                c.SpareBody = own;
            }
        }
        c.Fixture = null;
    }

    private void ApplyLockedRemovals()
    {
        if (_lockedRemovals.Count == 0) return;
        for (var i = 0; i < _lockedRemovals.Count; i++)
        {
            var b = _lockedRemovals[i];
            if (b is Collider2D c) RemoveCollider(c);
            else if (b is Rigidbody2D rb) RemoveBody(rb);
        }
        _lockedRemovals.Clear();
    }

    // ---- the step ------------------------------------------------------------------------------

    public void Step(float dt)
    {
        ApplyLockedRemovals();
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
        _world.Step(dt);
        WriteBack();
        ApplyLockedRemovals();
        Flush();
    }

    /// <summary>
    /// Brings the world up to date with the scene. The full pass (at a step) also re-homes colliders whose body
    /// changed and rebuilds changed shapes; the light pass (before a query between steps) only adds new colliders
    /// and moves what moved, so that it never ends a contact by itself.
    /// </summary>
    private void Prepare(bool full)
    {
        for (int i = 0, n = _bodies.Count; i < n; i++)
        {
            var rb = _bodies[i];
            if (rb.Body is null) CreateBody(rb);
            else if (rb.Transform.Version != rb.SeenVersion) SyncBody(rb);
        }
        for (int i = 0, n = _colliders.Count; i < n; i++)
        {
            var c = _colliders[i];
            var t = c.Transform;
            if (c.Fixture is null)
            {
                c.Owner = FindOwner(c);
                c.OwnerStale = false;
                c.SeenParent = t.Parent;
                Build(c);
                continue;
            }
            if (full && (c.OwnerStale || !ReferenceEquals(t.Parent, c.SeenParent)))
            {
                c.OwnerStale = false;
                c.SeenParent = t.Parent;
                var owner = FindOwner(c);
                if (!ReferenceEquals(owner, c.Owner))
                {
                    Detach(c);
                    c.Owner = owner;
                    Build(c);
                    continue;
                }
            }
            var layer = c.GameObject.Layer;
            if (layer != c.SeenLayer)
            {
                c.SeenLayer = layer;
                c.Fixture.CollisionCategories = Category(layer);
            }
            if (t.Version == c.SeenVersion && !c.ShapeDirty) continue;
            Pose(c, out var center, out var angle, out var extent, out var worldCenter, out var worldAngle);
            var reshaped = c.ShapeDirty || !Near(extent, c.BuiltExtent) || (c.Owner is not null && (!Near(center, c.BuiltCenter) || MathF.Abs(angle - c.BuiltAngle) > 1e-4f));
            if (reshaped)
            {
                if (full) { Rebuild(c); continue; }
                c.ShapeDirty = true;
            }
            c.SeenVersion = t.Version;
            if (c.OwnBody is { } own) MoveOwnBody(own, worldCenter, worldAngle);
        }
        if (!full) return;
        for (int i = 0, n = _bodies.Count; i < n; i++)
            if (_bodies[i].MassDirty) ApplyMass(_bodies[i]);
    }

    private static void MoveOwnBody(AetherBody own, Vector2 worldCenter, float worldAngle)
    {
        var p = own.Position;
        if (p.X == worldCenter.X && p.Y == worldCenter.Y && own.Rotation == worldAngle) return;
        own.SetTransform(new AVec(worldCenter.X, worldCenter.Y), worldAngle);
    }

    private void CreateBody(Rigidbody2D rb)
    {
        var t = rb.Transform;
        var p = t.Position;
        var body = _world.CreateBody(new AVec(p.X, p.Y), t.EulerAngles.Z * Rigidbody2D.DegToRad, ToAether(rb.BodyType));
        body.Tag = rb;
        body.FixedRotation = rb.FreezeRotation;
        body.SleepingAllowed = false;
        var (v, w) = rb.StoredMotion;
        if (rb.BodyType != BodyType.Static)
        {
            body.LinearVelocity = new AVec(v.X, v.Y);
            if (!rb.FreezeRotation) body.AngularVelocity = w;
        }
        rb.Body = body;
        rb.SeenVersion = t.Version;
        rb.MassDirty = true;
    }

    private static void SyncBody(Rigidbody2D rb)
    {
        var t = rb.Transform;
        var body = rb.Body!;
        var p = t.Position;
        var a = t.EulerAngles.Z * Rigidbody2D.DegToRad;
        var bp = body.Position;
        if (bp.X != p.X || bp.Y != p.Y || body.Rotation != a)
        {
            body.SetTransform(new AVec(p.X, p.Y), a);
        }
        rb.SeenVersion = t.Version;
    }

    private void WriteBack()
    {
        for (int i = 0, n = _bodies.Count; i < n; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body is null || rb.BodyType == BodyType.Static) continue;
            var t = rb.Transform;
            var p = body.Position;
            var tp = t.Position;
            if (tp.X != p.X || tp.Y != p.Y) t.Position = new Vector3(p.X, p.Y, tp.Z);
            if (!rb.FreezeRotation)
            {
                var e = t.EulerAngles;
                var z = body.Rotation * Rigidbody2D.RadToDeg;
                if (e.Z != z) t.EulerAngles = new Vector3(e.X, e.Y, z);
            }
            rb.SeenVersion = t.Version;
        }
    }

    // ---- shapes ---------------------------------------------------------------------------------

    /// <summary>The registered rigid body on the collider's object or its nearest parent with one.</summary>
    private Rigidbody2D? FindOwner(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && rb.World == this) return rb;
        }
        return null;
    }

    /// <summary>
    /// Where a collider's shape goes: in its body's frame (center, angle) when it has a rigid body, and in the world
    /// (worldCenter, worldAngle) in every case; extent is the half size of a box or the radius of a circle.
    /// </summary>
    private static void Pose(Collider2D c, out Vector2 center, out float angle, out Vector2 extent, out Vector2 worldCenter, out float worldAngle)
    {
        var t = c.Transform;
        var s = t.LossyScale;
        extent = c.ExtentFor(new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)));
        var off = c.Offset;
        var w = off == Vector2.Zero ? t.Position : t.TransformPoint(new Vector3(off, 0f));
        worldCenter = new Vector2(w.X, w.Y);
        worldAngle = t.EulerAngles.Z * Rigidbody2D.DegToRad;
        if (c.Owner is { } owner)
        {
            var bt = owner.Transform;
            var bp = bt.Position;
            var ba = bt.EulerAngles.Z * Rigidbody2D.DegToRad;
            var d = worldCenter - new Vector2(bp.X, bp.Y);
            var (sin, cos) = MathF.SinCos(-ba);
            center = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            angle = worldAngle - ba;
        }
        else
        {
            center = Vector2.Zero;
            angle = 0f;
        }
    }

    private void Build(Collider2D c)
    {
        Pose(c, out var center, out var angle, out var extent, out var worldCenter, out var worldAngle);
        // A collider switched back on with the shape it had goes back into the world as it was: a fixture (and
        // body) put back costs nothing, where a new one is several objects.
        var spare = c.SpareFixture;
        var spareBody = c.SpareBody;
        c.SpareFixture = null;
        c.SpareBody = null;
        var same = spare is not null && spare.Body is null == spareBody is null && extent == c.BuiltExtent;
        AetherBody body;
        AetherFixture f;
        if (c.Owner is { } owner)
        {
            if (owner.Body is null) CreateBody(owner);
            body = owner.Body!;
            owner.Attached.Add(c);
            owner.MassDirty = true;
            if (same && spareBody is null && center == c.BuiltCenter && angle == c.BuiltAngle)
            {
                f = spare!;
                body.Add(f);
            }
            else
            {
                f = c.CreateFixture(body, center, angle, extent, 1f);
                same = false;
            }
        }
        else if (same && spareBody is not null && spareBody.World is null)
        {
            body = spareBody;
            _world.Add(body);
            body.SetTransform(new AVec(worldCenter.X, worldCenter.Y), worldAngle);
            c.OwnBody = body;
            f = spare!;
        }
        else
        {
            body = _world.CreateBody(new AVec(worldCenter.X, worldCenter.Y), worldAngle, AetherBodyType.Static);
            body.Tag = c;
            c.OwnBody = body;
            f = c.CreateFixture(body, center, angle, extent, 1f);
            same = false;
        }
        f.Tag = c;
        f.IsSensor = c.IsTrigger;
        f.Restitution = 0f;
        f.Friction = c.Friction;
        c.SeenLayer = c.GameObject.Layer;
        f.CollisionCategories = Category(c.SeenLayer);
        // A trigger makes no contacts in the library: its overlaps are found by FindTriggerOverlaps.
        f.CollidesWith = c.IsTrigger ? AetherCategory.None : (AetherCategory)(-1);
        c.Fixture = f;
        // The proxy is the shape's outline in its body's frame: a shape put back keeps the one it had.
        if (!same)
        {
            c.Proxy = new nkast.Aether.Physics2D.Collision.DistanceProxy(f.Shape, 0);
            ShapesBuilt++;
        }
        if (c.IsTrigger)
        {
            c.TriggerIndex = _triggers.Count;
            _triggers.Add(c);
        }
        c.BuiltCenter = center;
        c.BuiltAngle = angle;
        c.BuiltExtent = extent;
        c.SeenVersion = c.Transform.Version;
        c.ShapeDirty = false;
    }

    private void Rebuild(Collider2D c)
    {
        ForgetTrigger(c);
        if (c.Owner is { } owner)
        {
            if (c.Fixture is not null && owner.Body is not null) owner.Body.Remove(c.Fixture);
            owner.Attached.Remove(c);
        }
        else if (c.OwnBody is { } own)
        {
            c.OwnBody = null;
            _world.Remove(own);
        }
        c.Fixture = null;
        Build(c);
    }

    /// <summary>Spreads the body's mass over its shapes by area, so that its mass is what was asked whatever their size.</summary>
    private static void ApplyMass(Rigidbody2D rb)
    {
        rb.MassDirty = false;
        var body = rb.Body;
        if (body is null) return;
        if (body.BodyType != ToAether(rb.BodyType)) body.BodyType = ToAether(rb.BodyType);
        body.FixedRotation = rb.FreezeRotation;
        body.LinearDamping = rb.LinearDrag;
        if (rb.BodyType != BodyType.Dynamic) return;
        var area = 0f;
        foreach (var c in rb.Attached) area += c.Area(c.BuiltExtent);
        if (area <= 0f)
        {
            body.Mass = rb.Mass;
            return;
        }
        var density = rb.Mass / area;
        foreach (var c in rb.Attached)
            if (c.Fixture is not null) c.Fixture.Shape.Density = density;
        body.ResetMassData();
    }

    private static AetherCategory Category(int layer) => (AetherCategory)(1 << (layer & 31));

    private static AetherBodyType ToAether(BodyType t) => t switch
    {
        BodyType.Kinematic => AetherBodyType.Kinematic,
        BodyType.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };

    private static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= 1e-4f && MathF.Abs(a.Y - b.Y) <= 1e-4f;

    // ---- trigger overlaps ------------------------------------------------------------------------

    /// <summary>
    /// Works out which trigger pairs overlap now, with the transforms the step is about to start from (where the
    /// library tests its own contacts too): pairs newly overlapping begin, pairs no longer overlapping end.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        var stamp = ++_triggerStamp;
        // Only pairs with a moving (dynamic) body can begin: each is looked for from its dynamic side, so a crowd of
        // triggers that only slide (kinematic creatures, static zones) is never searched against itself.
        for (var i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            var f = t.Fixture!;
            if (f.Body.BodyType != AetherBodyType.Dynamic) continue;
            Query(t, f, solidsToo: true);
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger || c.Fixture is not { } f || f.Body.BodyType != AetherBodyType.Dynamic) continue;
            Query(c, f, solidsToo: false);
        }
        _probe = null;
        var kept = 0;
        for (var i = 0; i < _triggerPairs.Count; i++)
        {
            var p = _triggerPairs[i];
            if (p.Stamp == stamp) { _triggerPairs[kept++] = p; continue; }
            _events.Add(new ContactEvent(p.A, p.B, false, true));
            ReleasePair(p);
        }
        _triggerPairs.RemoveRange(kept, _triggerPairs.Count - kept);
    }

    private void Query(Collider2D probe, AetherFixture f, bool solidsToo)
    {
        f.Body.GetTransform(out var xf);
        f.Shape.ComputeAABB(out var box, ref xf, 0);
        _probe = probe;
        _probeTrigger = probe.IsTrigger;
        _solidsToo = solidsToo;
        _world.QueryAABB(_triggerCallback, ref box);
    }

    private bool _probeTrigger, _solidsToo;

    private bool OnTriggerCandidate(AetherFixture fixture)
    {
        var t = _probe!;
        if (fixture.Tag is not Collider2D other || ReferenceEquals(other, t) || !ReferenceEquals(other.Fixture, fixture)) return true;
        var own = t.Fixture!;
        var ownBody = own.Body;
        var otherBody = fixture.Body;
        if (ReferenceEquals(ownBody, otherBody)) return true;
        var otherDynamic = otherBody.BodyType == AetherBodyType.Dynamic;
        if (_probeTrigger)
        {
            // A trigger on a dynamic body: everything it overlaps, solid or trigger; two dynamic triggers are looked
            // at once, from the one made first.
            if (fixture.IsSensor && otherDynamic && other.Serial < t.Serial) return true;
            if (!fixture.IsSensor && !_solidsToo) return true;
        }
        else
        {
            // A solid on a dynamic body: the triggers that do not look for themselves (those on bodies that only slide).
            if (!fixture.IsSensor || otherDynamic) return true;
        }
        // The pair is named trigger first (the one made first when both are triggers), as its contact events say.
        var (a, b) = _probeTrigger ? (t, other) : (other, t);
        var input = new nkast.Aether.Physics2D.Collision.DistanceInput
        {
            ProxyA = a.Proxy,
            ProxyB = b.Proxy,
            UseRadii = true,
        };
        a.Fixture!.Body.GetTransform(out input.TransformA);
        b.Fixture!.Body.GetTransform(out input.TransformB);
        nkast.Aether.Physics2D.Collision.Distance.ComputeDistance(out var output, out _, input);
        if (output.Distance >= 10f * nkast.Aether.Physics2D.Settings.Epsilon) return true;
        var key = PairKey(a, b);
        if (_triggerPairsByKey.TryGetValue(key, out var pair))
        {
            pair.Stamp = _triggerStamp;
            return true;
        }
        pair = _triggerPairPool.Count > 0 ? _triggerPairPool.Pop() : new TriggerPair();
        pair.A = a;
        pair.B = b;
        pair.Key = key;
        pair.Stamp = _triggerStamp;
        _triggerPairsByKey.Add(key, pair);
        _triggerPairs.Add(pair);
        _events.Add(new ContactEvent(a, b, true, true));
        return true;
    }

    private static long PairKey(Collider2D a, Collider2D b)
    {
        long x = a.Serial, y = b.Serial;
        return x < y ? (x << 32) | y : (y << 32) | x;
    }

    private void ReleasePair(TriggerPair p)
    {
        _triggerPairsByKey.Remove(p.Key);
        p.A = null!;
        p.B = null!;
        _triggerPairPool.Push(p);
    }

    /// <summary>A collider's fixture is leaving the world: it stops being a trigger to test, and its trigger pairs end now.</summary>
    private void ForgetTrigger(Collider2D c)
    {
        if (c.TriggerIndex >= 0)
        {
            SwapRemove(_triggers, c.TriggerIndex, static (x, i) => x.TriggerIndex = i);
            c.TriggerIndex = -1;
        }
        if (_triggerPairs.Count == 0) return;
        var kept = 0;
        for (var i = 0; i < _triggerPairs.Count; i++)
        {
            var p = _triggerPairs[i];
            if (!ReferenceEquals(p.A, c) && !ReferenceEquals(p.B, c)) { _triggerPairs[kept++] = p; continue; }
            _events.Add(new ContactEvent(p.A, p.B, false, true));
            ReleasePair(p);
        }
        _triggerPairs.RemoveRange(kept, _triggerPairs.Count - kept);
    }

    // ---- contacts -------------------------------------------------------------------------------

    private bool OnBeginContact(AetherContact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
            _events.Add(new ContactEvent(a, b, true, contact.FixtureA.IsSensor || contact.FixtureB.IsSensor));
        return true;
    }

    private void OnEndContact(AetherContact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
            _events.Add(new ContactEvent(a, b, false, false));
    }

    /// <summary>Hands the contacts that began or ended to their objects; what the handlers switch off is handled in the same pass.</summary>
    private void Flush()
    {
        if (_flushing) return;
        _flushing = true;
        try
        {
            while (_events.Count > 0)
            {
                for (var i = 0; i < _events.Count; i++)
                {
                    var e = _events[i];
                    if (e.Begin) _ledger.Began(e.A, e.B, e.Trigger ? ContactKind.Trigger : ContactKind.Collision);
                    else _ledger.Ended(e.A, e.B);
                }
                _events.Clear();
                _ledger.Collect(_changes);
                for (var i = 0; i < _changes.Count; i++) Deliver(_changes[i]);
                _changes.Clear();
            }
        }
        finally
        {
            _changes.Clear();
            _flushing = false;
        }
    }

    private static void Deliver(in ContactChange<Collider2D> change)
    {
        var r = change.Receiver;
        if (!ContactReceivers.Live(r)) return;
        if (change.Kind == ContactKind.Trigger)
        {
            if (change.Begin) r.SendTriggerEnter2D(change.Other);
            else r.SendTriggerExit2D(change.Other);
        }
        else if (change.Begin)
        {
            var col = (Collision2D)change.Slot!;
            col.Collider = change.Other;
            col.OtherCollider = change.Own;
            r.SendCollisionEnter2D(col);
        }
    }

    // ---- queries --------------------------------------------------------------------------------

    private int _queryMask;
    private Collider2D? _hitCollider;
    private float _hitFraction;
    private AVec _hitPoint, _hitNormal, _queryPoint;
    private (bool Wants, int Layer, int Order, float Depth, long Serial) _pickRank;

    /// <summary>The nearest collider on the line from start to end whose object's layer is in the mask.</summary>
    public RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask)
    {
        if (!_world.IsLocked) Prepare(full: false);
        var length = Vector2.Distance(start, end);
        if (length < 1e-6f)
        {
            var c = OverlapPoint(start, layerMask);
            return c is null ? default : new RaycastHit2D(c, start, Vector2.Zero, 0f, 0f);
        }
        _queryMask = layerMask;
        _hitCollider = null;
        _hitFraction = float.MaxValue;
        _world.RayCast(_rayCallback, new AVec(start.X, start.Y), new AVec(end.X, end.Y));
        var hit = _hitCollider;
        _hitCollider = null;
        if (hit is null) return default;
        return new RaycastHit2D(hit, new Vector2(_hitPoint.X, _hitPoint.Y), new Vector2(_hitNormal.X, _hitNormal.Y), _hitFraction, _hitFraction * length);
    }

    private float OnRayHit(AetherFixture fixture, AVec point, AVec normal, float fraction)
    {
        if (fixture.Tag is not Collider2D c || ((int)fixture.CollisionCategories & _queryMask) == 0) return -1f;
        if (fraction < _hitFraction)
        {
            _hitCollider = c;
            _hitFraction = fraction;
            _hitPoint = point;
            _hitNormal = normal;
        }
        return fraction;
    }

    /// <summary>The topmost collider containing the point whose object's layer is in the mask (see <see cref="PickAt"/> for the order).</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask) => TopmostAt(point, layerMask, preferPointer: false);

    /// <summary>
    /// The object under a world point for presses: of the colliders containing the point, those whose object takes
    /// presses come first, then the one drawn on top (sorting layer, then order of its renderer), then the one nearer
    /// the camera (smaller z), then the one added last.
    /// </summary>
    public GameObject? PickAt(Vector2 point) => TopmostAt(point, -1, preferPointer: true)?.GameObject;

    /// <summary>True when a collider of the layers in the mask has its bounds inside the box (world units).</summary>
    public bool OverlapArea(Vector2 min, Vector2 max, int layerMask)
    {
        if (!_world.IsLocked) Prepare(full: false);
        _queryMask = layerMask;
        _areaHit = false;
        var aabb = new nkast.Aether.Physics2D.Collision.AABB(new AVec(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y)), new AVec(MathF.Max(min.X, max.X), MathF.Max(min.Y, max.Y)));
        _world.QueryAABB(_areaCallback, ref aabb);
        return _areaHit;
    }

    private bool OnAreaFixture(AetherFixture fixture)
    {
        if (fixture.Tag is not Collider2D || ((int)fixture.CollisionCategories & _queryMask) == 0) return true;
        _areaHit = true;
        return false;
    }

    private bool _preferPointer;

    private Collider2D? TopmostAt(Vector2 point, int layerMask, bool preferPointer)
    {
        if (!_world.IsLocked) Prepare(full: false);
        _queryMask = layerMask;
        _queryPoint = new AVec(point.X, point.Y);
        _preferPointer = preferPointer;
        _hitCollider = null;
        var aabb = new nkast.Aether.Physics2D.Collision.AABB(new AVec(point.X - 1e-4f, point.Y - 1e-4f), new AVec(point.X + 1e-4f, point.Y + 1e-4f));
        _world.QueryAABB(_pointCallback, ref aabb);
        var hit = _hitCollider;
        _hitCollider = null;
        return hit;
    }

    private bool OnPointFixture(AetherFixture fixture)
    {
        if (fixture.Tag is not Collider2D c || ((int)fixture.CollisionCategories & _queryMask) == 0) return true;
        if (!fixture.TestPoint(ref _queryPoint)) return true;
        var go = c.GameObject;
        var renderer = go.GetComponent<Renderer>();
        var rank = (_preferPointer && go.WantsPointer, renderer?.SortingLayer ?? int.MinValue, renderer?.Order ?? int.MinValue, -go.Transform.Position.Z, c.Serial);
        if (_hitCollider is null || Better(rank, _pickRank))
        {
            _hitCollider = c;
            _pickRank = rank;
        }
        return true;
    }

    private static bool Better((bool Wants, int Layer, int Order, float Depth, long Serial) a, (bool Wants, int Layer, int Order, float Depth, long Serial) b)
    {
        if (a.Wants != b.Wants) return a.Wants;
        if (a.Layer != b.Layer) return a.Layer > b.Layer;
        if (a.Order != b.Order) return a.Order > b.Order;
        if (a.Depth != b.Depth) return a.Depth > b.Depth;
        return a.Serial > b.Serial;
    }
}
