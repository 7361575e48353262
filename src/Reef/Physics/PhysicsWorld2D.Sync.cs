using System.Numerics;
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
}
