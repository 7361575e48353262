/*
 * Step first moves the bodies by their velocities, then refreshes each collider's owner and world
 * shape, sorts the colliders along x and sweeps them for overlapping pairs. A pair found is
 * stamped in _overlaps with the step's number. Pairs left with an older stamp go through _stale to
 * EndStale, and the ledger turns begins and ends into changes that Flush delivers last.
 * RemoveCollider ends its pairs by the same route, without waiting for a step. Raycast shares only
 * the refresh and tests every collider in turn.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Reef.Physics;

/// <summary>
/// The small 3D layer of one running game (the space shooter plays on the x/z plane): bodies move by their velocity
/// each physics step, then overlapping collider pairs (at least one trigger, at least one with a body) begin and end
/// trigger contacts, delivered to each collider's object and, when different, its body's object, with one begin and
/// one end per pair of objects. A collider switched off or destroyed ends its contacts at once.
/// </summary>
internal sealed class PhysicsWorld3D
{
    /// <summary>
    /// One overlapping pair, kept under its Key for as long as it overlaps; Stamp is the last step
    /// that found it.
    /// </summary>
    private struct Overlap
    {
        public Collider3D A;
        public Collider3D B;
        public int Stamp;
    }

    private readonly List<Rigidbody3D> _bodies = new();
    private readonly List<Collider3D> _colliders = new();
    private readonly Dictionary<long, Overlap> _overlaps = new();
    private readonly List<long> _stale = new();
    private readonly ContactLedger<Collider3D> _ledger = new();
    private readonly List<ContactChange<Collider3D>> _changes = new();
    private int _serial;
    /// <summary>
    /// Goes up whenever a body joins or leaves, which tells Refresh that every collider's
    /// remembered Owner may be out of date.
    /// </summary>
    private int _topology;
    private int _stamp;
    private bool _flushing;

    internal int ColliderCount => _colliders.Count;

    /// <summary>Touching pairs the contact books have room for from the start (a busy shooter wave), so that play does not grow them.</summary>
    private const int ReservedPairs = 1024;

    public PhysicsWorld3D()
    {
        _ledger.Reserve(ReservedPairs);
        _overlaps.EnsureCapacity(ReservedPairs);
        _stale.Capacity = ReservedPairs;
        _changes.Capacity = ReservedPairs * 2;
    }

    internal void AddBody(Rigidbody3D rb)
    {
        if (rb.World is not null) return;
        rb.World = this;
        _bodies.Add(rb);
        _topology++;
    }

    internal void RemoveBody(Rigidbody3D rb)
    {
        if (rb.World != this) return;
        rb.World = null;
        _bodies.Remove(rb);
        _topology++;
    }

    internal void AddCollider(Collider3D c)
    {
        if (c.World is not null) return;
        c.World = this;
        // Zero means no serial yet. A collider that leaves and returns keeps its number, so pair
        // keys stay unique to their two colliders.
        if (c.Serial == 0) c.Serial = ++_serial;
        c.Owner = null;
        // _topology starts at 0 and counts up, so -1 forces an owner search at the next Refresh.
        c.SeenTopology = -1;
        _colliders.Add(c);
    }

    internal void RemoveCollider(Collider3D c)
    {
        if (c.World != this) return;
        _colliders.Remove(c);
        c.World = null;
        foreach (var (key, o) in _overlaps)
            if (ReferenceEquals(o.A, c) || ReferenceEquals(o.B, c)) _stale.Add(key);
        // The ledger must hear of the ends before Flush collects them. When a receiver removes a
        // collider during a delivery, this Flush returns at once and the one already running
        // delivers the ends.
        EndStale();
        Flush();
    }

    public void Step(float dt)
    {
        for (int i = 0, n = _bodies.Count; i < n; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            var v = rb.Velocity;
            if (v != Vector3.Zero) t.Position += v * dt;
            var w = rb.AngularVelocity;
            if (w != Vector3.Zero)
            {
                // Angular velocity is in degrees per second: 90 about y over 0.02 s adds 1.8 to
                // the y angle.
                if (w.X == 0f && w.Z == 0f)
                {
                    // A turn about y alone keeps its angles as they add up (a tumbling rock that has turned 400°).
                    var e = t.EulerAngles;
                    t.EulerAngles = new Vector3(e.X, e.Y + w.Y * dt, e.Z);
                }
                else
                {
                    // The length of w is the speed and its direction the axis; a speed of 90 for
                    // 0.02 s is 1.8°, about 0.0314 radians. Concatenate applies the new turn after
                    // the current rotation.
                    var angle = w.Length() * dt * (MathF.PI / 180f);
                    t.Rotation = Quaternion.Concatenate(t.Rotation, Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle));
                }
            }
        }
        if (_colliders.Count == 0) return;
        Refresh();
        SortByMinX();
        _stamp++;
        for (int i = 0, n = _colliders.Count; i < n; i++)
        {
            var a = _colliders[i];
            for (var j = i + 1; j < n; j++)
            {
                var b = _colliders[j];
                // The list is sorted by Min.X, so every later collider starts beyond a as well.
                // With a ending at x = 2, a start of 2.5 ends the loop, while a start of exactly 2
                // is still tested.
                if (b.Min.X > a.Max.X) break;
                if (b.Min.Y > a.Max.Y || b.Max.Y < a.Min.Y || b.Min.Z > a.Max.Z || b.Max.Z < a.Min.Z) continue;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (a.Owner is null && b.Owner is null) continue;
                if (ReferenceEquals(a.Owner, b.Owner)) continue;
                if (!Shapes3D.Overlap(a, b)) continue;
                // The reference points into the dictionary's own storage, so it is used before
                // anything else is added. A known pair only gets a new stamp; a new one is filled
                // in and reported to the ledger once.
                ref var o = ref CollectionsMarshal.GetValueRefOrAddDefault(_overlaps, Key(a, b), out var existed);
                o.Stamp = _stamp;
                if (existed) continue;
                o.A = a;
                o.B = b;
                _ledger.Began(a, b, ContactKind.Trigger);
            }
        }
        // An old stamp means the pair failed some test above in this step: apart, no longer a
        // trigger, or without a body.
        foreach (var (key, o) in _overlaps)
            if (o.Stamp != _stamp) _stale.Add(key);
        EndStale();
        Flush();
    }

    private void EndStale()
    {
        for (var i = 0; i < _stale.Count; i++)
        {
            if (!_overlaps.Remove(_stale[i], out var o)) continue;
            _ledger.Ended(o.A, o.B);
        }
        _stale.Clear();
    }

    /// <summary>Brings every collider's body and world shape up to date.</summary>
    private void Refresh()
    {
        for (int i = 0, n = _colliders.Count; i < n; i++)
        {
            var c = _colliders[i];
            var t = c.Transform;
            // The walk up the parents is repeated only when the set of bodies or the collider's
            // direct parent has changed.
            if (c.SeenTopology != _topology || !ReferenceEquals(c.SeenParent, t.Parent))
            {
                c.SeenTopology = _topology;
                c.SeenParent = t.Parent;
                c.Owner = FindOwner(c);
            }
            c.UpdateWorldShape();
        }
    }

    /// <summary>
    /// Starts at the collider's own object and climbs, so the nearest body registered in this world
    /// wins; null when there is none.
    /// </summary>
    private Rigidbody3D? FindOwner(Collider3D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody3D rb && rb.World == this) return rb;
        }
        return null;
    }

    /// <summary>Insertion sort: the order changes little from one step to the next.</summary>
    private void SortByMinX()
    {
        // Sorts _colliders itself, so its order is not the order of adding. Starts of 1, 4, 2
        // become 1, 2, 4 by shifting the 4 one place; equal starts keep their order.
        var list = _colliders;
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var x = c.Min.X;
            var j = i - 1;
            while (j >= 0 && list[j].Min.X > x)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    private static long Key(Collider3D a, Collider3D b)
    {
        // The smaller serial goes in the high half, so both orders give one key: 3 and 7, or 7 and
        // 3, make (3 << 32) | 7.
        int x = a.Serial, y = b.Serial;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private void Flush()
    {
        if (_flushing) return;
        _flushing = true;
        try
        {
            // Receivers may cause further changes, so collecting goes on until nothing is left.
            while (true)
            {
                _ledger.Collect(_changes);
                if (_changes.Count == 0) break;
                for (var i = 0; i < _changes.Count; i++)
                {
                    var ch = _changes[i];
                    var r = ch.Receiver;
                    // Checked at delivery, as an earlier receiver in the same batch may have
                    // changed this one's state.
                    if (!ContactReceivers.Live(r)) continue;
                    if (ch.Begin) r.SendTriggerEnter3D(ch.Other);
                    else r.SendTriggerExit3D(ch.Other);
                }
                _changes.Clear();
            }
        }
        finally
        {
            // Runs even if a receiver throws, so that later flushes are not blocked or handed old
            // changes.
            _changes.Clear();
            _flushing = false;
        }
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit3D hit)
    {
        hit = default;
        var len = direction.Length();
        // A direction with no length cannot be normalised, and the negated comparison also turns
        // away a NaN distance.
        if (len < 1e-12f || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        // Transforms may have moved since the last step. This leaves the list unsorted, which the
        // loop below does not mind.
        Refresh();
        Collider3D? best = null;
        var bestT = maxDistance;
        var bestNormal = Vector3.Zero;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Layer 3 needs bit 8 in the mask.
            if (((1 << (c.GameObject.Layer & 31)) & layerMask) == 0) continue;
            // bestT starts at maxDistance and shrinks with each hit, so a hit exactly at the limit
            // counts and, of equal distances, the later collider wins.
            if (!Shapes3D.Ray(c, origin, dir, out var t, out var normal) || t > bestT) continue;
            best = c;
            bestT = t;
            bestNormal = normal;
        }
        if (best is null) return false;
        hit = new RaycastHit3D(best, origin + dir * bestT, bestNormal, bestT);
        return true;
    }
}
