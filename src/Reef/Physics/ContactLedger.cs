using System.Runtime.CompilerServices;
using Reef.Scenes;

namespace Reef.Physics;

/// <summary>What the contact bookkeeping needs of a collider, 2D or 3D.</summary>
internal interface IContactCollider
{
    /// <summary>A number unique among the colliders of one world.</summary>
    int ContactId { get; }
    /// <summary>The object of the rigid body the collider belongs to, if any.</summary>
    GameObject? BodyObject { get; }
}

internal enum ContactKind : byte { Trigger, Collision }

internal static class ContactReceivers
{
    /// <summary>
    /// Whether an object may hear a contact now: in the scene, and neither it nor a parent switched off (a child
    /// still counts as on while its parent is being switched off, and hears nothing then).
    /// </summary>
    public static bool Live(GameObject o)
    {
        if (o.IsDestroyed) return false;
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (!t.GameObject.ActiveInHierarchy) return false;
        return true;
    }
}

/// <summary>One begin or end to hand to a receiving object.</summary>
internal readonly struct ContactChange<T> where T : class
{
    public ContactChange(GameObject receiver, T other, T own, ContactKind kind, bool begin, object? slot)
    {
        Receiver = receiver; Other = other; Own = own; Kind = kind; Begin = begin; Slot = slot;
    }

    public readonly GameObject Receiver;
    public readonly T Other;
    public readonly T Own;
    public readonly ContactKind Kind;
    public readonly bool Begin;
    /// <summary>A reusable object kept with the pair (the 2D world keeps its Collision2D here).</summary>
    public readonly object? Slot;
}

/// <summary>
/// Turns collider-pair contacts into one begin and one end per object pair. Each touching collider pair counts towards
/// up to four receivers: the object of each collider and, when different, the object of its rigid body, each paired
/// with the other collider's object. A receiver hears a begin when its first contact with that object (of one kind,
/// trigger or collision) starts and an end when the last one stops. Changes are worked out per batch, so a contact
/// that ends and starts again inside one batch (a shape rebuilt after a scale change) reports nothing.
/// </summary>
internal sealed class ContactLedger<T> where T : Component, IContactCollider
{
    private sealed class Record
    {
        public GameObject Receiver = null!;
        public GameObject Other = null!;
        public ContactKind Kind;
        public int Count;
        public int Before;
        public bool Dirty;
        public T OtherCollider = null!;
        public T OwnCollider = null!;
        public object? Slot;
    }

    private sealed class Pair
    {
        public int Count;
        public int N;
        public readonly Record?[] Records = new Record?[4];
        public readonly T?[] Others = new T?[4];
    }

    private readonly struct RecordKey(GameObject receiver, GameObject other, ContactKind kind) : IEquatable<RecordKey>
    {
        private readonly GameObject _receiver = receiver;
        private readonly GameObject _other = other;
        private readonly ContactKind _kind = kind;

        public bool Equals(RecordKey o) => ReferenceEquals(_receiver, o._receiver) && ReferenceEquals(_other, o._other) && _kind == o._kind;
        public override bool Equals(object? obj) => obj is RecordKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(_receiver), RuntimeHelpers.GetHashCode(_other), (int)_kind);
    }

    private readonly Dictionary<long, Pair> _pairs = new();
    private readonly Dictionary<RecordKey, Record> _records = new();
    private readonly Stack<Pair> _pairPool = new();
    private readonly Stack<Record> _recordPool = new();
    private readonly List<Record> _dirty = new();

    /// <summary>Makes the reusable per-pair object of a record the first time it is needed.</summary>
    public Func<object>? SlotFactory { get; init; }

    public int ActivePairs => _pairs.Count;

    /// <summary>
    /// Makes room up front for this many touching collider pairs (and two receivers each), so that a busy moment of a
    /// level does not grow the pools while it plays.
    /// </summary>
    public void Reserve(int pairs)
    {
        var records = pairs * 2;
        _pairs.EnsureCapacity(pairs);
        _records.EnsureCapacity(records);
        if (_dirty.Capacity < records * 2) _dirty.Capacity = records * 2;
        _pairPool.EnsureCapacity(pairs);
        _recordPool.EnsureCapacity(records);
        while (_pairPool.Count < pairs) _pairPool.Push(new Pair());
        while (_recordPool.Count < records) _recordPool.Push(new Record { Slot = SlotFactory?.Invoke() });
    }

    private static long Key(T a, T b)
    {
        int x = a.ContactId, y = b.ContactId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    public bool IsTouching(T a, T b) => _pairs.ContainsKey(Key(a, b));

    public void Began(T a, T b, ContactKind kind)
    {
        var key = Key(a, b);
        if (!_pairs.TryGetValue(key, out var p))
        {
            p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
            _pairs.Add(key, p);
        }
        if (p.Count++ > 0) return;
        p.N = 0;
        Side(p, a, b, kind);
        Side(p, b, a, kind);
    }

    private void Side(Pair p, T own, T other, ContactKind kind)
    {
        var o = own.GameObject;
        Count(p, o, own, other, kind);
        if (own.BodyObject is { } body && !ReferenceEquals(body, o)) Count(p, body, own, other, kind);
    }

    private void Count(Pair p, GameObject receiver, T own, T other, ContactKind kind)
    {
        var key = new RecordKey(receiver, other.GameObject, kind);
        if (!_records.TryGetValue(key, out var r))
        {
            r = _recordPool.Count > 0 ? _recordPool.Pop() : new Record();
            r.Receiver = receiver; r.Other = other.GameObject; r.Kind = kind; r.Count = 0;
            _records.Add(key, r);
        }
        Touch(r);
        if (r.Count++ == 0) { r.OtherCollider = other; r.OwnCollider = own; }
        p.Records[p.N] = r;
        p.Others[p.N] = other;
        p.N++;
    }

    public void Ended(T a, T b)
    {
        var key = Key(a, b);
        if (!_pairs.TryGetValue(key, out var p)) return;
        if (--p.Count > 0) return;
        for (var i = 0; i < p.N; i++)
        {
            var r = p.Records[i]!;
            Touch(r);
            if (--r.Count == 0) r.OtherCollider = p.Others[i]!;
            p.Records[i] = null;
            p.Others[i] = null;
        }
        p.N = 0;
        _pairs.Remove(key);
        _pairPool.Push(p);
    }

    private void Touch(Record r)
    {
        if (r.Dirty) return;
        r.Dirty = true;
        r.Before = r.Count;
        _dirty.Add(r);
    }

    /// <summary>Adds the begins and ends of the batch since the last call, in the order the pairs were touched.</summary>
    public void Collect(List<ContactChange<T>> into)
    {
        for (var i = 0; i < _dirty.Count; i++)
        {
            var r = _dirty[i];
            r.Dirty = false;
            bool was = r.Before > 0, now = r.Count > 0;
            if (was != now)
            {
                object? slot = null;
                if (now && SlotFactory is not null) slot = r.Slot ??= SlotFactory();
                into.Add(new ContactChange<T>(r.Receiver, r.OtherCollider, r.OwnCollider, r.Kind, now, slot));
            }
            if (r.Count == 0)
            {
                _records.Remove(new RecordKey(r.Receiver, r.Other, r.Kind));
                r.Receiver = null!; r.Other = null!; r.OtherCollider = null!; r.OwnCollider = null!;
                _recordPool.Push(r);
            }
        }
        _dirty.Clear();
    }
}
