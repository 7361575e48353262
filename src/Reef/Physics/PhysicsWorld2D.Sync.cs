using System.Numerics;
using Reef.Scenes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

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
        OrderPending(_pendingBodies, _bodies);
        var bodies = _pendingBodies.Count;
        for (var i = 0; i < bodies; i++)
        {
            var rb = _pendingBodies[i];
            if (rb.Body is null) CreateBody(rb);
            else if (rb.Transform.Version != rb.SeenVersion) SyncBody(rb);
        }
        OrderPending(_pendingColliders, _colliders);
        var colliders = _pendingColliders.Count;
        for (var i = 0; i < colliders; i++) PrepareCollider(_pendingColliders[i], full);
        if (!full)
        {
            // What still waits for a step (a new owner, a shape to rebuild, a mass to spread) stays in the lists.
            KeepPending(_pendingColliders, colliders, static c => c.OwnerStale || c.ShapeDirty || !ReferenceEquals(c.Transform.Parent, c.SeenParent));
            KeepPending(_pendingBodies, bodies, static rb => rb.MassDirty);
            return;
        }
        KeepPending(_pendingColliders, colliders, static _ => false);
        OrderPending(_pendingBodies, _bodies);
        bodies = _pendingBodies.Count;
        for (var i = 0; i < bodies; i++)
            if (_pendingBodies[i].MassDirty) ApplyMass(_pendingBodies[i]);
        KeepPending(_pendingBodies, bodies, static _ => false);
    }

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
        if (t.Version == c.SeenVersion && !c.ShapeDirty) return;
        Pose(c, out var center, out var angle, out var extent, out var worldCenter, out var worldAngle);
        var reshaped = c.ShapeDirty || !Near(extent, c.BuiltExtent) || (c.Owner is not null && (!Near(center, c.BuiltCenter) || MathF.Abs(angle - c.BuiltAngle) > 1e-4f));
        if (reshaped)
        {
            if (full) { Rebuild(c); return; }
            c.ShapeDirty = true;
        }
        c.SeenVersion = t.Version;
        if (c.OwnBody is { } own) MoveOwnBody(own, worldCenter, worldAngle);
    }

    // ---- what changed since the last pass -------------------------------------------------------

    /// <summary>A transform with bodies or colliders of this world changed (it moved, or its object's layer did).</summary>
    internal void TransformMoved(Transform t)
    {
        for (var rb = t.Bodies2D; rb is not null; rb = rb.NextOnObject) Queue(rb);
        for (var c = t.Colliders2D; c is not null; c = c.NextOnObject) Queue(c);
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
    /// Puts the waiting items in the order of the world's list, each once and only those still in the world: by a
    /// walk of the whole list when many wait, otherwise by sorting the few.
    /// </summary>
    private void OrderPending<T>(List<T> pending, List<T> all) where T : class, IPhysicsItem
    {
        if (pending.Count == 0) return;
        if (pending.Count * 4 >= all.Count)
        {
            pending.Clear();
            for (var i = 0; i < all.Count; i++)
                if (all[i].Pending) pending.Add(all[i]);
            return;
        }
        pending.Sort(ListOrder<T>.Instance);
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
    }

    /// <summary>Of the first <paramref name="done"/> items, keeps those that still wait; items queued during the pass stay.</summary>
    private static void KeepPending<T>(List<T> pending, int done, Func<T, bool> stillWaits) where T : class, IPhysicsItem
    {
        var kept = 0;
        for (var i = 0; i < done; i++)
        {
            var item = pending[i];
            if (item.Pending && item.ListIndex >= 0 && stillWaits(item)) pending[kept++] = item;
            else item.Pending = false;
        }
        if (kept < done) pending.RemoveRange(kept, done - kept);
    }

    private sealed class ListOrder<T> : IComparer<T> where T : IPhysicsItem
    {
        public static readonly ListOrder<T> Instance = new();
        public int Compare(T? a, T? b) => a!.ListIndex.CompareTo(b!.ListIndex);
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
}
