using nkast.Aether.Physics2D.Collision;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherCategory = nkast.Aether.Physics2D.Dynamics.Category;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using FixtureProxy = nkast.Aether.Physics2D.Dynamics.FixtureProxy;

namespace Reef.Physics;

/// <summary>
/// The physics library's broad phase, split in two (a tree for dynamic bodies, a grid for all others) so that a crowd
/// that only slides costs each of its members a box moved in a grid and nothing more.
///
/// The library pairs every proxy that moved with every proxy its box overlaps, and only then throws away the pairs
/// that can never make a contact: two bodies neither of which is dynamic, or a fixture that collides with nothing
/// (our triggers, whose overlaps the world finds itself). In a dense crowd of sliding creatures that is a search of
/// the crowd against itself every step. Here the proxies of dynamic bodies live in one tree and all others on a
/// second side: a moved proxy of a dynamic body looks in both, a moved proxy of any other body only among the dynamic
/// ones, and a fixture that collides with nothing never looks and is never reported. Every pair the library could
/// turn into a contact is still reported, once a step, as its own broad phase would.
///
/// All but the dynamic ones (a crowd of creatures that slide, colliders that follow their transforms, the scenery)
/// are kept in a <see cref="ProxyGrid"/> rather than a tree, so that a member of a crowd that moves costs the same
/// however large the crowd.
///
/// Queries and ray casts (the world's own and ours) search both sides. Proxy ids are stable slots of ours, so a body
/// whose type changes has its proxies moved between the sides (the library touches them when the type changes, and
/// the move is made before the next pairs are looked for).
///
/// A collider standing on a body of its own that only moved has its proxy moved here at once and its body later
/// (see <see cref="MoveAhead"/>): the body's place is read only by what the broad phase hands it to (a query, a ray,
/// a pair that may make a contact), so it is set just before it is handed over (<see cref="Settle"/>), and a crowd
/// of them moving costs each its box and nothing of the library's body.
/// </summary>
internal sealed class SplitBroadPhase : IBroadPhase
{
    private struct Slot
    {
        public FixtureProxy Proxy;
        public int TreeId;
        public bool InDynamic;
        public bool Moved;
        public bool Searched;
        public bool Live;
        public int NextFree;
        // The box is ahead of its body, which is to be set where its collider stands before anyone reads it.
        public bool Ahead;
        // Reported in a pair since it was last seen with no contact in the library.
        public bool Paired;
        // Touched by the library since the last search (as it does when its body's type changes).
        public bool Touched;
    }

    private readonly DynamicTree<int> _dynamic = new();
    private readonly ProxyGrid _other = new();
    private Slot[] _slots = new Slot[256];
    private int _slotCount;
    private int _freeSlot = -1;
    private int[] _moves = new int[256];
    private int _moveCount;
    private int _proxyCount;
    private readonly List<int> _paired = new();

    private readonly BroadPhaseQueryCallback _pairCallback;
    private readonly BroadPhaseQueryCallback _queryDynamic;
    private readonly BroadPhaseQueryCallback _queryOther;
    private readonly BroadPhaseRayCastCallback _rayDynamic;
    private readonly BroadPhaseRayCastCallback _rayOther;
    private BroadphaseDelegate? _report;
    private BroadPhaseQueryCallback? _userQuery;
    private BroadPhaseRayCastCallback? _userRay;
    private bool _queryStopped;
    private bool _rayStopped;
    private float _rayClip;
    private bool _pairInDynamic;
    private int _queryId;

    public SplitBroadPhase()
    {
        _pairCallback = OnPairCandidate;
        _queryDynamic = id => Remember(_userQuery!(Handed(_dynamic.GetUserData(id))));
        _queryOther = id => Remember(_userQuery!(Handed(_other.GetUserData(id))));
        _rayDynamic = (ref RayCastInput input, int id) => OnRay(ref input, Handed(_dynamic.GetUserData(id)));
        _rayOther = (ref RayCastInput input, int id) => OnRay(ref input, Handed(_other.GetUserData(id)));
    }

    public int ProxyCount => _proxyCount;

    /// <summary>
    /// Sets the body of a fixture whose box went ahead of it where its collider stands (see <see cref="MoveAhead"/>);
    /// false when it cannot be set now (the world is stepping), and the body stays behind.
    /// </summary>
    public Func<FixtureProxy, bool>? Settle { get; set; }

    /// <summary>
    /// Moves the proxy to a new box as setting its body there would (the library's own <see cref="MoveProxy"/>), and
    /// marks the body as behind it: it is set at the latest when the proxy is next handed over.
    /// </summary>
    public void MoveAhead(int proxyId, ref AABB aabb)
    {
        MoveProxy(proxyId, ref aabb, AVec.Zero);
        _slots[proxyId].Ahead = true;
    }

    /// <summary>Sets the body of the proxy now if its box went ahead of it.</summary>
    public void SettleNow(int proxyId)
    {
        ref var s = ref _slots[proxyId];
        if (!s.Ahead) return;
        s.Ahead = !Settle!(s.Proxy);
    }

    /// <summary>
    /// Before a step: the bodies of every proxy that may be in one of the library's contacts are set where their boxes
    /// are (the library's step reads them there). Those found with no contact are forgotten until paired again.
    /// </summary>
    public void SettlePaired()
    {
        var kept = 0;
        for (var i = 0; i < _paired.Count; i++)
        {
            var id = _paired[i];
            ref var s = ref _slots[id];
            if (!s.Live || !s.Paired) continue;
            if (s.Ahead) SettleNow(id);
            if (s.Proxy.Fixture?.Body?.ContactList is null) { s.Paired = false; continue; }
            _paired[kept++] = id;
        }
        _paired.RemoveRange(kept, _paired.Count - kept);
    }

    /// <summary>While set, proxies ahead of their bodies are handed over as they are (to a reader that knows where they stand).</summary>
    public bool LeaveAhead { get; set; }

    private int Handed(int id)
    {
        if (_slots[id].Ahead && !LeaveAhead) SettleNow(id);
        return id;
    }

    private void MarkPaired(int id)
    {
        ref var s = ref _slots[id];
        if (s.Paired) return;
        s.Paired = true;
        _paired.Add(id);
    }

    /// <summary>The proxies of all but dynamic bodies.</summary>
    internal ProxyGrid Others => _other;

    public int AddProxy(ref AABB aabb)
    {
        int id;
        if (_freeSlot >= 0)
        {
            id = _freeSlot;
            _freeSlot = _slots[id].NextFree;
        }
        else
        {
            if (_slotCount == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
            id = _slotCount++;
        }
        ref var s = ref _slots[id];
        s = default;
        s.Live = true;
        s.Proxy.AABB = aabb;
        // Which tree is decided when the proxy is told its fixture (SetProxy follows at once).
        s.TreeId = _other.AddProxy(ref aabb);
        _other.SetUserData(s.TreeId, id);
        _proxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        ref var s = ref _slots[proxyId];
        if (s.InDynamic) _dynamic.RemoveProxy(s.TreeId);
        else _other.RemoveProxy(s.TreeId);
        s.Live = false;
        s.Moved = false;
        s.Ahead = false;
        s.Paired = false;
        s.Proxy = default;
        s.NextFree = _freeSlot;
        _freeSlot = proxyId;
        _proxyCount--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement)
    {
        ref var s = ref _slots[proxyId];
        // A body set in place (a collider following its transform, a body moved by its object) comes with no
        // displacement; the move since its last box stands in for it, so that its fat box reaches ahead the way a
        // body the library moves itself does, instead of being put back in the tree at nearly every step. A jump
        // further than the shape's own size is a teleport, not a motion to predict.
        if (displacement.X == 0f && displacement.Y == 0f && s.Proxy.Fixture is not null)
        {
            var before = s.Proxy.AABB;
            var shift = aabb.Center - before.Center;
            var size = aabb.Extents;
            if (MathF.Abs(shift.X) <= 2f * size.X && MathF.Abs(shift.Y) <= 2f * size.Y) displacement = shift;
        }
        s.Proxy.AABB = aabb;
        var moved = s.InDynamic ? _dynamic.MoveProxy(s.TreeId, ref aabb, displacement) : _other.MoveProxy(s.TreeId, ref aabb, displacement);
        if (moved) BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId)
    {
        _slots[proxyId].Touched = true;
        BufferMove(proxyId);
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        ref var s = ref _slots[proxyId];
        s.Proxy = proxy;
        Place(proxyId);
    }

    public FixtureProxy GetProxy(int proxyId) => _slots[proxyId].Proxy;

    public void GetFatAABB(int proxyId, out AABB aabb)
    {
        ref var s = ref _slots[proxyId];
        if (s.InDynamic) _dynamic.GetFatAABB(s.TreeId, out aabb);
        else _other.GetFatAABB(s.TreeId, out aabb);
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB)
    {
        GetFatAABB(proxyIdA, out var a);
        GetFatAABB(proxyIdB, out var b);
        return AABB.TestOverlap(ref a, ref b);
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        // First every touched proxy goes to the tree its body's type asks for, so that the searches below see both
        // trees as they are. (A body's type changes only with its proxies touched, and a proxy only moved keeps its
        // tree: its body is not read for it.)
        for (var i = 0; i < _moveCount; i++)
        {
            var id = _moves[i];
            ref var s = ref _slots[id];
            if (!s.Live || !s.Moved || !s.Touched) continue;
            s.Touched = false;
            Place(id);
        }
        _report = callback;
        for (var i = 0; i < _moveCount; i++)
        {
            var id = _moves[i];
            ref var s = ref _slots[id];
            if (!s.Live || !s.Moved || s.Searched) continue;
            // A slot freed and taken again this step can be in the list twice: it is searched once.
            s.Searched = true;
            if (Quiet(in s)) continue;
            GetFatAABB(id, out var box);
            _queryId = id;
            _pairInDynamic = true;
            _dynamic.Query(_pairCallback, ref box);
            if (!s.InDynamic) continue;
            _pairInDynamic = false;
            _other.Query(_pairCallback, ref box);
        }
        // The moved marks stay until every search is done: they say which pairs the other side reports.
        for (var i = 0; i < _moveCount; i++)
        {
            ref var s = ref _slots[_moves[i]];
            s.Moved = false;
            s.Searched = false;
        }
        _moveCount = 0;
        _report = null;
    }

    private bool OnPairCandidate(int treeId)
    {
        var other = _pairInDynamic ? _dynamic.GetUserData(treeId) : _other.GetUserData(treeId);
        if (other == _queryId) return true;
        ref var o = ref _slots[other];
        if (Quiet(in o)) return true;
        // Both moved: the other one's search finds this one too (it looks among the dynamic ones, where this one is
        // unless the other is dynamic itself and looks everywhere), so the pair is left to the larger id's search.
        if (o.Moved && other > _queryId) return true;
        MarkPaired(_queryId);
        MarkPaired(other);
        _report!(Math.Min(_queryId, other), Math.Max(_queryId, other));
        return true;
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        var outer = _userQuery;
        var outerStopped = _queryStopped;
        _userQuery = callback;
        _queryStopped = false;
        try
        {
            _dynamic.Query(_queryDynamic, ref aabb);
            // A callback that said "stop" in the first tree is not asked again in the second.
            if (!_queryStopped) _other.Query(_queryOther, ref aabb);
        }
        finally
        {
            _userQuery = outer;
            _queryStopped = outerStopped;
        }
    }

    private bool Remember(bool goOn)
    {
        if (!goOn) _queryStopped = true;
        return goOn;
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        var outer = _userRay;
        var outerClip = _rayClip;
        var outerStopped = _rayStopped;
        _userRay = callback;
        _rayClip = input.MaxFraction;
        _rayStopped = false;
        try
        {
            var first = input;
            _dynamic.RayCast(_rayDynamic, ref first);
            if (_rayStopped) return;
            // The second tree is searched along what is left of the ray after the first one's hits.
            var second = input;
            second.MaxFraction = _rayClip;
            _other.RayCast(_rayOther, ref second);
        }
        finally
        {
            _userRay = outer;
            _rayClip = outerClip;
            _rayStopped = outerStopped;
        }
    }

    private float OnRay(ref RayCastInput input, int id)
    {
        var value = _userRay!(ref input, id);
        if (value == 0f) _rayStopped = true;
        else if (value > 0f && value < _rayClip) _rayClip = value;
        return value;
    }

    public void ShiftOrigin(AVec newOrigin)
    {
        _dynamic.ShiftOrigin(newOrigin);
        _other.ShiftOrigin(newOrigin);
    }

    /// <summary>A fixture that collides with nothing makes no contact in the library, so it is never paired.</summary>
    private static bool Quiet(in Slot s) => s.Proxy.Fixture is not { } f || f.CollidesWith == AetherCategory.None;

    /// <summary>Moves the proxy to the tree its body's type belongs in, keeping its box.</summary>
    private void Place(int id)
    {
        ref var s = ref _slots[id];
        var dynamic = s.Proxy.Fixture?.Body?.BodyType == AetherBodyType.Dynamic;
        if (dynamic == s.InDynamic) return;
        // The proxy keeps the fat box it had (each side widens what it is given by the margin), so that queries see
        // it where the library's own broad phase would.
        GetFatAABB(id, out var fat);
        if (s.InDynamic) _dynamic.RemoveProxy(s.TreeId);
        else _other.RemoveProxy(s.TreeId);
        var margin = new AVec(nkast.Aether.Physics2D.Settings.AABBExtension, nkast.Aether.Physics2D.Settings.AABBExtension);
        var box = new AABB(fat.LowerBound + margin, fat.UpperBound - margin);
        if (dynamic)
        {
            s.TreeId = _dynamic.AddProxy(ref box);
            _dynamic.SetUserData(s.TreeId, id);
        }
        else
        {
            s.TreeId = _other.AddProxy(ref box);
            _other.SetUserData(s.TreeId, id);
        }
        s.InDynamic = dynamic;
        BufferMove(id);
    }

    private void BufferMove(int id)
    {
        ref var s = ref _slots[id];
        if (s.Moved) return;
        s.Moved = true;
        if (_moveCount == _moves.Length) Array.Resize(ref _moves, _moves.Length * 2);
        _moves[_moveCount++] = id;
    }
}
