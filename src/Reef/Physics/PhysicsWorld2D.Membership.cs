using Reef.Scenes;

namespace Reef.Physics;

/// <summary>The 2D world: rigid bodies and colliders joining and leaving it.</summary>
internal sealed partial class PhysicsWorld2D
{
    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.World is not null) return;
        _lockedRemovals.Remove(rb);
        rb.World = this;
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);
        Watch(rb);
        Queue(rb);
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
        rb.Pending = false;
        rb.Deferred = false;
        rb.Driven = false;
        Unwatch(rb);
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
        Watch(c);
        Queue(c);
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
        c.Pending = false;
        Unwatch(c);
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
}
