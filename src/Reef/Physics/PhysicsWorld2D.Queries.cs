using System.Numerics;
using Reef.Scenes;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Reef.Physics;

/// <summary>The 2D world: line casts, point and area queries, and the pick under the pointer.</summary>
internal sealed partial class PhysicsWorld2D
{
    private int _queryMask;
    private nkast.Aether.Physics2D.Collision.AABB _areaBox;
    private Collider2D? _hitCollider;
    private float _hitFraction;
    private AVec _hitPoint, _hitNormal, _queryPoint;
    private (bool Wants, int Layer, int Order, float Depth, long Serial) _pickRank;

    /// <summary>The nearest collider on the line from start to end whose object's layer is in the mask.</summary>
    public RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask)
    {
        if (!_world.IsLocked) { Prepare(full: false); SettleDeferred(); }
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
        _areaBox = new nkast.Aether.Physics2D.Collision.AABB(new AVec(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y)), new AVec(MathF.Max(min.X, max.X), MathF.Max(min.Y, max.Y)));
        // Bodies waiting for the step are in the broad phase where they were: the area reaches out as far as any of
        // them has gone since, and each is tested where its transform is.
        var reach = new AVec(_deferredReach, _deferredReach);
        var aabb = new nkast.Aether.Physics2D.Collision.AABB(_areaBox.LowerBound - reach, _areaBox.UpperBound + reach);
        _world.QueryAABB(_areaCallback, ref aabb);
        return _areaHit;
    }

    private bool OnAreaFixture(AetherFixture fixture)
    {
        if (fixture.Tag is not Collider2D || ((int)fixture.CollisionCategories & _queryMask) == 0) return true;
        // The broad phase hands over every shape whose fat box (grown for motion) meets the area: the shape's own
        // bounds decide.
        fixture.Body.GetTransform(out var xf);
        if (fixture.Body.Tag is Rigidbody2D { Deferred: true } rb)
        {
            var p = rb.Transform.Position;
            xf.p = new AVec(p.X, p.Y);
        }
        fixture.Shape.ComputeAABB(out var bounds, ref xf, 0);
        if (!nkast.Aether.Physics2D.Collision.AABB.TestOverlap(ref bounds, ref _areaBox)) return true;
        _areaHit = true;
        return false;
    }

    private bool _preferPointer;

    private Collider2D? TopmostAt(Vector2 point, int layerMask, bool preferPointer)
    {
        if (!_world.IsLocked) { Prepare(full: false); SettleDeferred(); }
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
        var renderer = go.Renderer;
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
