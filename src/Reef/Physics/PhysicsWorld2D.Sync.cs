using System.Numerics;
using Reef.Scenes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Reef.Physics;

/// <summary>The 2D world kept up to date with the scene: bodies and colliders moved to their transforms, and moving bodies written back.</summary>
internal sealed partial class PhysicsWorld2D
{
    /// <summary>
    /// Brings the world up to date with the scene. The full pass (at a step) also re-homes colliders whose body
    /// changed and rebuilds changed shapes; the light pass (before a query between steps) only adds new colliders
    /// and moves what moved, so that it never ends a contact by itself.
    ///
    /// Only what changed since the last pass is looked at: bodies and colliders that joined, whose transform (or one
    /// above it) moved, or whose shape, layer, owner or mass is due to be redone; in the order of the world's lists,
    /// so that the library is handed its bodies and shapes in the same order however few changed.
    /// </summary>
    private void Prepare(bool full)
    {
        if (full)
        {
            _driveStamp++;
            _driveReach = 0f;
            _deferredReach = 0f;
            // The bodies that waited for this step are looked at in it with the others.
            for (var i = 0; i < _deferredBodies.Count; i++)
                if (_deferredBodies[i].Deferred) Queue(_deferredBodies[i]);
            _deferredBodies.Clear();
        }
        var bodyList = Ordered(_pendingBodies, _bodies);
        var walked = ReferenceEquals(bodyList, _bodies);
        var bodies = bodyList.Count;
        for (var i = 0; i < bodies; i++)
        {
            var rb = bodyList[i];
            if (walked && !rb.Pending) continue;
            if (rb.Body is null) CreateBody(rb);
            else if (rb.Transform.Version != rb.SeenVersion) SyncBody(rb, full);
        }
        if (full) EndDrives();
        var colliderList = Ordered(_pendingColliders, _colliders);
        var colliders = colliderList.Count;
        var walkedColliders = ReferenceEquals(colliderList, _colliders);
        if (walkedColliders)
        {
            // The whole list is walked, and the waiting list made again as it goes (what waits for a step, and any
            // queued once passed), so that a crowd is walked once a pass. (Those that join meanwhile are queued.)
            _pendingColliders.Clear();
            for (var i = 0; i < colliders; i++)
            {
                var c = colliderList[i];
                if (!c.Pending) continue;
                PrepareCollider(c, full);
                if (!full && WaitsForStep(c)) _pendingColliders.Add(c);
                else c.Pending = false;
            }
        }
        else
            for (var i = 0; i < colliders; i++) PrepareCollider(colliderList[i], full);
        if (_standingMoved)
        {
            // Setting a body in place looks for the pairs it makes at once; the standing colliders moved above look
            // for theirs now, together, in the order they moved.
            _standingMoved = false;
            _broadPhase.UpdatePairs(_world.ContactManager.OnBroadphaseCollision);
        }
        if (!full)
        {
            // What still waits for a step (a new owner, a shape to rebuild, a mass to spread) stays in the lists.
            if (!walkedColliders) KeepPending(_pendingColliders, colliderList, colliders, WaitsForStep);
            KeepPending(_pendingBodies, bodyList, bodies, static rb => rb.MassDirty);
            return;
        }
        if (!walkedColliders) KeepPending(_pendingColliders, colliderList, colliders, static _ => false);
        // Shapes built above may have left masses to spread, of bodies that were not waiting before.
        KeepPending(_pendingBodies, bodyList, bodies, static rb => rb.MassDirty);
        bodyList = Ordered(_pendingBodies, _bodies);
        walked = ReferenceEquals(bodyList, _bodies);
        bodies = bodyList.Count;
        for (var i = 0; i < bodies; i++)
        {
            var rb = bodyList[i];
            if ((!walked || rb.Pending) && rb.MassDirty) ApplyMass(rb);
        }
        KeepPending(_pendingBodies, bodyList, bodies, static _ => false);
    }

    /// <summary>Whether a collider looked at between steps still waits for one (a new owner, a shape to rebuild).</summary>
    private static readonly Func<Collider2D, bool> WaitsForStep =
        static c => c.OwnerStale || c.ShapeDirty || c.PoseStale || !ReferenceEquals(c.Transform.Parent, c.SeenParent);

    private void PrepareCollider(Collider2D c, bool full)
    {
        var t = c.Transform;
        if (c.Fixture is null)
        {
            c.Owner = FindOwner(c);
            c.OwnerStale = false;
            c.SeenParent = t.Parent;
            Build(c);
            return;
        }
        var resizedSince = c.Resized;
        c.Resized = false;
        if (!resizedSince && c.OwnBody is { } standing && c.Owner is null && !c.OwnerStale && !c.ShapeDirty && !c.PoseStale
            && ReferenceEquals(t.Parent, c.SeenParent))
        {
            // A collider on a body of its own that only moved or turned (no new size, layer or parent since the last
            // pass): its body follows its transform, and nothing else is to look at.
            if (t.Version == c.SeenVersion) return;
            var off = c.Offset;
            var w = off == Vector2.Zero ? t.Position : t.TransformPoint(new Vector3(off, 0f));
            c.SeenVersion = t.Version;
            MoveStanding(c, standing, new Vector2(w.X, w.Y), t.EulerAngles.Z * Rigidbody2D.DegToRad);
            return;
        }
        if (c.OwnBody is not null)
        {
            // Anything else done to a standing collider starts from its body where it stands.
            Settle(c);
            c.StandKnown = false;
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
                return;
            }
        }
        var layer = c.GameObject.Layer;
        if (layer != c.SeenLayer)
        {
            c.SeenLayer = layer;
            c.Fixture.CollisionCategories = Category(layer);
        }
        if (t.Version == c.SeenVersion && !c.ShapeDirty && !c.PoseStale) return;
        if (!c.ShapeDirty && c.Offset == Vector2.Zero && c.Owner is { } body && ReferenceEquals(body.Transform, t))
        {
            // The shape sits at its own body's origin (a creature's circle on the creature): moving the object moves
            // the body, and only a new size asks for a new shape.
            var scale = t.LossyScale;
            if (Near(c.ExtentFor(new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y))), c.BuiltExtent) && c.BuiltCenter == Vector2.Zero && c.BuiltAngle == 0f)
            {
                c.SeenVersion = t.Version;
                c.PoseStale = false;
                return;
            }
        }
        Pose(c, out var center, out var angle, out var extent, out var worldCenter, out var worldAngle);
        var resized = c.ShapeDirty || !Near(extent, c.BuiltExtent);
        var moved = c.Owner is not null && (!Near(center, c.BuiltCenter) || MathF.Abs(angle - c.BuiltAngle) > 1e-4f);
        if (resized || moved)
        {
            if (full)
            {
                if (resized || !Repose(c, center, angle, extent)) Rebuild(c);
                return;
            }
            // Between steps the shape waits: a new size is a new shape, a new place on its body only moves it.
            if (resized) c.ShapeDirty = true;
            else c.PoseStale = true;
        }
        else if (full) c.PoseStale = false;
        c.SeenVersion = t.Version;
        if (c.OwnBody is { } own) MoveOwnBody(own, worldCenter, worldAngle);
    }

    // ---- what changed since the last pass -------------------------------------------------------

    /// <summary>
    /// A transform with bodies or colliders of this world changed (it moved, or its object's layer did), because
    /// <paramref name="origin"/> did (itself or a parent). A collider keeps its place on its body however the body's
    /// object or anything above it moves or turns: only a new size, a move below the body, or anything that is not a
    /// move is news to it.
    /// </summary>
    internal void TransformMoved(Transform t, bool resized, Transform origin)
    {
        for (var rb = t.Bodies2D; rb is not null; rb = rb.NextOnObject) Queue(rb);
        for (var c = t.Colliders2D; c is not null; c = c.NextOnObject)
        {
            if (!resized && MovesWithBody(c, origin)) continue;
            if (resized) c.Resized = true;
            Queue(c);
        }
    }

    private static bool MovesWithBody(Collider2D c, Transform origin)
    {
        for (var x = c.OwnerTransform; x is not null; x = x.Parent)
            if (ReferenceEquals(x, origin)) return true;
        return false;
    }

    /// <summary>The collider is looked at in the next pass.</summary>
    internal void Queue(Collider2D c)
    {
        if (c.Pending) return;
        c.Pending = true;
        _pendingColliders.Add(c);
    }

    /// <summary>The body is looked at in the next pass.</summary>
    internal void Queue(Rigidbody2D rb)
    {
        if (rb.Pending) return;
        rb.Pending = true;
        _pendingBodies.Add(rb);
    }

    private void Watch(Rigidbody2D rb)
    {
        var t = rb.Transform;
        t.World2D = this;
        rb.NextOnObject = t.Bodies2D;
        t.Bodies2D = rb;
    }

    private void Watch(Collider2D c)
    {
        var t = c.Transform;
        t.World2D = this;
        c.NextOnObject = t.Colliders2D;
        t.Colliders2D = c;
    }

    private static void Unwatch(Rigidbody2D rb)
    {
        var t = rb.Transform;
        if (ReferenceEquals(t.Bodies2D, rb)) t.Bodies2D = rb.NextOnObject;
        else
            for (var b = t.Bodies2D; b is not null; b = b.NextOnObject)
                if (ReferenceEquals(b.NextOnObject, rb)) { b.NextOnObject = rb.NextOnObject; break; }
        rb.NextOnObject = null;
        if (t.Bodies2D is null && t.Colliders2D is null) t.World2D = null;
    }

    private static void Unwatch(Collider2D c)
    {
        var t = c.Transform;
        if (ReferenceEquals(t.Colliders2D, c)) t.Colliders2D = c.NextOnObject;
        else
            for (var x = t.Colliders2D; x is not null; x = x.NextOnObject)
                if (ReferenceEquals(x.NextOnObject, c)) { x.NextOnObject = c.NextOnObject; break; }
        c.NextOnObject = null;
        if (t.Bodies2D is null && t.Colliders2D is null) t.World2D = null;
    }

    /// <summary>
    /// The waiting items in the order of the world's list, each once and only those still in the world: when many
    /// wait, the world's list itself (to be walked for the waiting ones), otherwise the few sorted.
    /// </summary>
    private static List<T> Ordered<T>(List<T> pending, List<T> all) where T : class, IPhysicsItem
    {
        if (pending.Count * 4 >= all.Count) return all;
        SortByListIndex(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pending));
        var kept = 0;
        T? last = null;
        for (var i = 0; i < pending.Count; i++)
        {
            var item = pending[i];
            if (!item.Pending || item.ListIndex < 0 || ReferenceEquals(item, last)) continue;
            pending[kept++] = item;
            last = item;
        }
        pending.RemoveRange(kept, pending.Count - kept);
        return pending;
    }

    /// <summary>
    /// After a pass over the first <paramref name="done"/> items of <paramref name="passed"/> (the waiting list, or the
    /// world's list walked): keeps waiting those that still wait, and any queued during the pass.
    /// </summary>
    private static void KeepPending<T>(List<T> pending, List<T> passed, int done, Func<T, bool> stillWaits) where T : class, IPhysicsItem
    {
        if (!ReferenceEquals(pending, passed))
        {
            pending.Clear();
            for (var i = 0; i < passed.Count; i++)
            {
                var item = passed[i];
                if (!item.Pending) continue;
                if (i < done && !stillWaits(item)) item.Pending = false;
                else pending.Add(item);
            }
            return;
        }
        var kept = 0;
        for (var i = 0; i < done; i++)
        {
            var item = pending[i];
            if (item.Pending && item.ListIndex >= 0 && stillWaits(item)) pending[kept++] = item;
            else item.Pending = false;
        }
        if (kept < done) pending.RemoveRange(kept, done - kept);
    }

    /// <summary>A heap sort by place in the world's list (the library's sorts make a delegate of a comparer each time).</summary>
    private static void SortByListIndex<T>(Span<T> items) where T : class, IPhysicsItem
    {
        var n = items.Length;
        for (var i = n / 2 - 1; i >= 0; i--) SiftDown(items, i, n);
        for (var end = n - 1; end > 0; end--)
        {
            (items[0], items[end]) = (items[end], items[0]);
            SiftDown(items, 0, end);
        }
    }

    private static void SiftDown<T>(Span<T> items, int i, int n) where T : class, IPhysicsItem
    {
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= n) return;
            if (child + 1 < n && items[child + 1].ListIndex > items[child].ListIndex) child++;
            if (items[i].ListIndex >= items[child].ListIndex) return;
            (items[i], items[child]) = (items[child], items[i]);
            i = child;
        }
    }

    /// <summary>
    /// A collider standing on a body of its own goes to a new place: its proxy in the broad phase moves now, to the box
    /// its shape has there, and its body follows when the broad phase next hands the proxy over or a step may read it
    /// in a contact (see <see cref="SplitBroadPhase.MoveAhead"/>), so that a crowd of them moving touches none of the
    /// library's bodies.
    /// </summary>
    private void MoveStanding(Collider2D c, AetherBody own, Vector2 worldCenter, float worldAngle)
    {
        if (!c.StandKnown)
        {
            var p = own.Position;
            c.StandAt = new Vector2(p.X, p.Y);
            c.StandAngle = own.Rotation;
            c.StandProxy = c.Fixture!.Proxies[0].ProxyId;
            c.StandKnown = true;
        }
        if (c.StandAt == worldCenter && c.StandAngle == worldAngle) return;
        if (!MoveStandingAhead)
        {
            MoveOwnBody(own, worldCenter, worldAngle);
            c.StandAt = worldCenter;
            c.StandAngle = worldAngle;
            return;
        }
        c.StandAt = worldCenter;
        c.StandAngle = worldAngle;
        nkast.Aether.Physics2D.Collision.AABB box;
        if (worldAngle == 0f && c.StandBoxKnown)
        {
            // Unturned, each corner is its own offset plus the place, so the least of them is the least offset plus
            // the place, to the last bit: the library's box, without reading its shape.
            var lo = c.StandLow;
            var hi = c.StandHigh;
            var r = c.StandSkin;
            box.LowerBound = new AVec(lo.X + worldCenter.X - r, lo.Y + worldCenter.Y - r);
            box.UpperBound = new AVec(hi.X + worldCenter.X + r, hi.Y + worldCenter.Y + r);
        }
        else
        {
            // The transform the library's body takes when set there, made the same way, so the box is the one it makes.
            var xf = default(nkast.Aether.Physics2D.Common.Transform);
            xf.q.Phase = worldAngle;
            xf.p = new AVec(worldCenter.X, worldCenter.Y);
            c.Fixture!.Shape.ComputeAABB(out box, ref xf, 0);
        }
        _broadPhase.MoveAhead(c.StandProxy, ref box);
        _standingMoved = true;
    }

    /// <summary>The least and greatest corner (or the centre) of a standing collider's shape in its body's frame, and its skin.</summary>
    private static void MeasureStanding(Collider2D c, nkast.Aether.Physics2D.Collision.Shapes.Shape shape)
    {
        c.StandBoxKnown = false;
        if (shape is nkast.Aether.Physics2D.Collision.Shapes.PolygonShape polygon && polygon.Vertices.Count > 0)
        {
            var v = polygon.Vertices;
            var lo = v[0];
            var hi = v[0];
            for (var i = 1; i < v.Count; i++)
            {
                lo = new AVec(MathF.Min(lo.X, v[i].X), MathF.Min(lo.Y, v[i].Y));
                hi = new AVec(MathF.Max(hi.X, v[i].X), MathF.Max(hi.Y, v[i].Y));
            }
            (c.StandLow, c.StandHigh) = (lo, hi);
        }
        else if (shape is nkast.Aether.Physics2D.Collision.Shapes.CircleShape circle)
            (c.StandLow, c.StandHigh) = (circle.Position, circle.Position);
        else return;
        c.StandSkin = shape.Radius;
        c.StandBoxKnown = true;
    }

    /// <summary>Sets a standing collider's body where it stands, if its proxy went ahead of it.</summary>
    internal void Settle(Collider2D c)
    {
        if (c.OwnBody is null || c.Fixture is not { ProxyCount: > 0 } f) return;
        _broadPhase.SettleNow(f.Proxies[0].ProxyId);
    }

    /// <summary>The fat box the broad phase keeps for a collider's shape (for tests), or null when it is not in the world.</summary>
    internal nkast.Aether.Physics2D.Collision.AABB? BroadPhaseBox(Collider2D c)
    {
        if (c.Fixture is not { ProxyCount: > 0 } f) return null;
        _broadPhase.GetFatAABB(f.Proxies[0].ProxyId, out var box);
        return box;
    }

    private bool SettleStanding(nkast.Aether.Physics2D.Dynamics.FixtureProxy proxy)
    {
        if (proxy.Fixture?.Tag is not Collider2D { OwnBody: { } own } c || !ReferenceEquals(proxy.Fixture.Body, own)) return true;
        if (_world.IsLocked) return false;
        var at = new AVec(c.StandAt.X, c.StandAt.Y);
        own.SetTransformIgnoreContacts(ref at, c.StandAngle);
        return true;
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

    /// <summary>
    /// Takes a body whose transform moved to it. At a step, a kinematic body that only carries triggers and only moves
    /// as its transform says (no velocity, no spin, no turn) is given the velocity that takes it there in the step,
    /// so that the library moves and re-fits it once, in its own step; a jump of more than the library moves a body in
    /// a step is a teleport. Between steps such a body waits for the step (its place is read from its transform by
    /// the queries that need it, see <see cref="SettleDeferred"/>); any other body is set in place.
    /// </summary>
    private void SyncBody(Rigidbody2D rb, bool full)
    {
        var t = rb.Transform;
        var body = rb.Body!;
        var p = t.Position;
        var a = t.EulerAngles.Z * Rigidbody2D.DegToRad;
        var bp = body.Position;
        if (bp.X == p.X && bp.Y == p.Y && body.Rotation == a)
        {
            rb.Deferred = false;
            rb.SeenVersion = t.Version;
            return;
        }
        var dx = p.X - bp.X;
        var dy = p.Y - bp.Y;
        if (DriveKinematics && rb.TriggersOnly && rb.BodyType == BodyType.Kinematic && rb.FreezeRotation && rb.AtRest
            && !rb.MassDirty && body.Rotation == a && dx * dx + dy * dy < MaxDrive * MaxDrive)
        {
            var reach = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            if (!full)
            {
                // It waits in a list of its own, so that the next query between these steps does not look at it
                // again unless it moves again.
                if (!rb.Deferred) _deferredBodies.Add(rb);
                rb.Deferred = true;
                _deferredReach = MathF.Max(_deferredReach, reach);
                return;
            }
            body.LinearVelocity = new AVec(dx / _stepTime, dy / _stepTime);
            rb.Deferred = false;
            if (!rb.Driven || rb.DriveStamp != _driveStamp) _drivenNow.Add(rb);
            rb.Driven = true;
            rb.DriveStamp = _driveStamp;
            rb.DriveTarget = new Vector2(p.X, p.Y);
            _driveReach = MathF.Max(_driveReach, reach);
            rb.SeenVersion = t.Version;
            return;
        }
        SetInPlace(rb, body, new AVec(p.X, p.Y), a);
        rb.SeenVersion = t.Version;
    }

    private static void SetInPlace(Rigidbody2D rb, AetherBody body, AVec p, float a)
    {
        rb.Deferred = false;
        if (rb.Driven)
        {
            // A body on its way somewhere stops there: it is where it is set now.
            rb.Driven = false;
            if (rb.AtRest) body.LinearVelocity = AVec.Zero;
        }
        body.SetTransform(p, a);
    }

    /// <summary>Bodies driven at the last step and not at this one stop (their velocity was never their own).</summary>
    private void EndDrives()
    {
        for (var i = 0; i < _drivenBefore.Count; i++)
        {
            var rb = _drivenBefore[i];
            if (!rb.Driven || rb.DriveStamp == _driveStamp) continue;
            rb.Driven = false;
            if (rb.Body is { } body && rb.AtRest) body.LinearVelocity = AVec.Zero;
        }
        _drivenBefore.Clear();
        (_drivenBefore, _drivenNow) = (_drivenNow, _drivenBefore);
    }

    /// <summary>Bodies waiting for the step are set in place now (for the queries that read the library's bodies as they are).</summary>
    private void SettleDeferred()
    {
        // (Every body waiting moved some way: none waits while the reach is nothing.)
        if (_deferredReach == 0f) return;
        for (var i = 0; i < _deferredBodies.Count; i++)
        {
            var rb = _deferredBodies[i];
            if (!rb.Deferred || rb.Body is not { } body) continue;
            var t = rb.Transform;
            var p = t.Position;
            SetInPlace(rb, body, new AVec(p.X, p.Y), t.EulerAngles.Z * Rigidbody2D.DegToRad);
            rb.SeenVersion = t.Version;
        }
        _deferredBodies.Clear();
        _deferredReach = 0f;
    }

    private void WriteBack()
    {
        for (int i = 0, n = _bodies.Count; i < n; i++)
        {
            var rb = _bodies[i];
            // A kinematic body without motion and with its rotation frozen stays where the pass before the step put it.
            if (rb.BodyType == BodyType.Static || (rb.BodyType == BodyType.Kinematic && rb.FreezeRotation && rb.AtRest)) continue;
            var body = rb.Body;
            if (body is null) continue;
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
}
