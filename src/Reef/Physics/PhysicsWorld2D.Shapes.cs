using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherCategory = nkast.Aether.Physics2D.Dynamics.Category;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Reef.Physics;

/// <summary>The 2D world: a collider's shape built on its body (or a body of its own), and the body's mass spread over its shapes.</summary>
internal sealed partial class PhysicsWorld2D
{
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
            c.Proxy = new nkast.Aether.Physics2D.Collision.DistanceProxy(c.Outline(extent), 0);
            ShapesBuilt++;
        }
        if (c.IsTrigger)
        {
            c.TriggerIndex = _triggers.Count;
            _triggers.Add(c);
        }
        else if (c.Owner is not null)
        {
            // (Only a solid on a rigid body can be on a dynamic one, which the trigger search looks from: a collider
            // standing on its own stays so until it is built again.)
            c.SolidIndex = _solids.Count;
            _solids.Add(c);
        }
        c.BuiltCenter = center;
        c.BuiltAngle = angle;
        c.BuiltExtent = extent;
        c.SeenVersion = c.Transform.Version;
        c.ShapeDirty = false;
        c.PoseStale = false;
        c.StandKnown = false;
        if (c.OwnBody is not null) MeasureStanding(c, f.Shape);
    }

    /// <summary>
    /// Moves a collider's shape to a new place on its body without making it again (a collider on a child that its
    /// object turns or slides, like a shark's jaws swinging as it swims): the same shape and fixture, its corners or
    /// centre moved, its contacts kept. False when the shape cannot be moved so (then it is made again).
    /// </summary>
    private bool Repose(Collider2D c, Vector2 center, float angle, Vector2 extent)
    {
        if (c.Fixture is not { } f || c.Owner?.Body is not { } body || f.IsSensor != c.IsTrigger) return false;
        if (!c.MoveShape(f.Shape, c.BuiltCenter, c.BuiltAngle, center, angle, extent)) return false;
        // (The overlap tests' outline is in the shape's own frame: it goes where BuiltCenter and BuiltAngle say.)
        c.BuiltCenter = center;
        c.BuiltAngle = angle;
        c.BuiltExtent = extent;
        c.PoseStale = false;
        c.SeenVersion = c.Transform.Version;
        // The broad phase's box follows the shape now (the trigger search before the step looks there), and the body
        // spreads its mass again over the moved shape.
        var p = body.Position;
        body.SetTransformIgnoreContacts(ref p, body.Rotation);
        c.Owner.MassDirty = true;
        return true;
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
        if (body.BodyType != ToAether(rb.BodyType))
        {
            body.BodyType = ToAether(rb.BodyType);
            // A body that turns kinematic keeps the motion it had: the body's own record of it follows.
            rb.RememberMotion();
        }
        body.FixedRotation = rb.FreezeRotation;
        body.LinearDamping = rb.LinearDrag;
        var triggersOnly = rb.Attached.Count > 0;
        foreach (var c in rb.Attached) triggersOnly &= c.IsTrigger && c.Fixture is { IsSensor: true };
        rb.TriggersOnly = triggersOnly;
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
}
