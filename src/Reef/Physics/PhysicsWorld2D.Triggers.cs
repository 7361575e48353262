using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Reef.Physics;

/// <summary>The 2D world: the overlaps of trigger pairs, found by the world itself before each step.</summary>
internal sealed partial class PhysicsWorld2D
{
    /// <summary>A trigger pair whose shapes overlap, as of the step it was last seen at.</summary>
    private sealed class TriggerPair
    {
        public Collider2D A = null!;
        public Collider2D B = null!;
        public long Key;
        public int Stamp;
    }

    /// <summary>
    /// Works out which trigger pairs overlap now, with the transforms the step is about to start from (where the
    /// library tests its own contacts too): pairs newly overlapping begin, pairs no longer overlapping end.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        var stamp = ++_triggerStamp;
        // Only pairs with a moving (dynamic) body can begin: each is looked for from its dynamic side, so a crowd of
        // triggers that only slide (kinematic creatures, static zones) is never searched against itself.
        // (Whether a collider is on a dynamic body is read from its rigid body, whose type the library's body has taken
        // in the pass just before; one that stands on its own is on a static body of its own.)
        for (var i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (t.Owner is not { BodyType: BodyType.Dynamic }) continue;
            Query(t, t.Fixture!, solidsToo: true);
        }
        // The solids on dynamic bodies, in the order of the world's list (of a crowd of triggers, none is looked at).
        _probes.Clear();
        for (var i = 0; i < _solids.Count; i++)
        {
            var c = _solids[i];
            if (!c.IsTrigger && c.Owner is { BodyType: BodyType.Dynamic } && c.Fixture is not null) _probes.Add(c);
        }
        if (_probes.Count > 1) SortByListIndex(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_probes));
        for (var i = 0; i < _probes.Count; i++) Query(_probes[i], _probes[i].Fixture!, solidsToo: false);
        _probes.Clear();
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
        // Bodies driven in this step are in the broad phase where they start from: the probe reaches out as far as
        // any of them goes, and each is tested where it arrives (see OutlineTransform).
        if (_driveReach > 0f)
        {
            var reach = new nkast.Aether.Physics2D.Common.Vector2(_driveReach, _driveReach);
            box = new nkast.Aether.Physics2D.Collision.AABB(box.LowerBound - reach, box.UpperBound + reach);
        }
        _probe = probe;
        _probeTrigger = probe.IsTrigger;
        _solidsToo = solidsToo;
        // The candidates standing ahead of their bodies are tested where they stand (see OutlineTransform): none is
        // set in place for it.
        _broadPhase.LeaveAhead = true;
        try { _world.QueryAABB(_triggerCallback, ref box); }
        finally { _broadPhase.LeaveAhead = false; }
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
        // (A collider standing on its own is on a static body of its own, which need not be read for it.)
        var otherDynamic = !ReferenceEquals(otherBody, other.OwnBody) && otherBody.BodyType == AetherBodyType.Dynamic;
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
        OutlineTransform(a, _driveStamp, out input.TransformA);
        OutlineTransform(b, _driveStamp, out input.TransformB);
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

    /// <summary>Where a collider's outline (<see cref="Collider2D.Proxy"/>, made in the shape's own frame) is in the world.</summary>
    /// <remarks>A body driven in this step (<paramref name="stamp"/>) is where the step takes it, as if set there.</remarks>
    private static void OutlineTransform(Collider2D c, int stamp, out nkast.Aether.Physics2D.Common.Transform xf)
    {
        var body = c.Fixture!.Body;
        nkast.Aether.Physics2D.Common.Transform bodyXf;
        if (c.StandKnown && ReferenceEquals(body, c.OwnBody))
        {
            // A collider standing on its own body: where it stands, which is where its body is or is about to be set
            // (the transform made as the body makes it).
            bodyXf = default;
            bodyXf.q.Phase = c.StandAngle;
            bodyXf.p = new nkast.Aether.Physics2D.Common.Vector2(c.StandAt.X, c.StandAt.Y);
        }
        else body.GetTransform(out bodyXf);
        if (body.Tag is Rigidbody2D { Driven: true } rb && rb.DriveStamp == stamp)
            bodyXf.p = new nkast.Aether.Physics2D.Common.Vector2(rb.DriveTarget.X, rb.DriveTarget.Y);
        if (c.BuiltCenter == System.Numerics.Vector2.Zero && c.BuiltAngle == 0f)
        {
            xf = bodyXf;
            return;
        }
        var at = new nkast.Aether.Physics2D.Common.Vector2(c.BuiltCenter.X, c.BuiltCenter.Y);
        xf = new nkast.Aether.Physics2D.Common.Transform(nkast.Aether.Physics2D.Common.Transform.Multiply(ref at, ref bodyXf), body.Rotation + c.BuiltAngle);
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

    /// <summary>A collider's fixture is leaving the world: it stops being a trigger (or solid) to test, and its trigger pairs end now.</summary>
    private void ForgetTrigger(Collider2D c)
    {
        if (c.TriggerIndex >= 0)
        {
            SwapRemove(_triggers, c.TriggerIndex, static (x, i) => x.TriggerIndex = i);
            c.TriggerIndex = -1;
        }
        if (c.SolidIndex >= 0)
        {
            SwapRemove(_solids, c.SolidIndex, static (x, i) => x.SolidIndex = i);
            c.SolidIndex = -1;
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
}
