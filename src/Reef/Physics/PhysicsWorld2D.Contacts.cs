/*
 * Queues the physics library's contact callbacks as events, then turns them into enter and exit
 * messages for the touching objects. The callbacks only append to _events; Flush feeds each batch
 * to _ledger, which reduces it to changes per object pair, and Deliver sends them. Removing a body
 * or collider also calls Flush, so handlers can re-enter it.
 */
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Reef.Physics;

/// <summary>The 2D world: contacts that began or ended, handed to their objects.</summary>
internal sealed partial class PhysicsWorld2D
{
    private bool OnBeginContact(AetherContact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
            _events.Add(new ContactEvent(a, b, true, contact.FixtureA.IsSensor || contact.FixtureB.IsSensor));
        return true;
    }

    private void OnEndContact(AetherContact contact)
    {
        // The trigger flag stays false: the ledger takes the kind from the records Began stored.
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
            _events.Add(new ContactEvent(a, b, false, false));
    }

    /// <summary>Hands the contacts that began or ended to their objects; what the handlers switch off is handled in the same pass.</summary>
    private void Flush()
    {
        // A nested call leaves its events for the outer loop's next round.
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
                // Cleared before delivery, so events queued by handlers survive.
                _events.Clear();
                _ledger.Collect(_changes);
                for (var i = 0; i < _changes.Count; i++) Deliver(_changes[i]);
                _changes.Clear();
            }
        }
        finally
        {
            // If a handler throws, undelivered changes are dropped.
            _changes.Clear();
            _flushing = false;
        }
    }

    private static void Deliver(in ContactChange<Collider2D> change)
    {
        var r = change.Receiver;
        // An earlier handler in the batch may have switched the receiver off.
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
}
