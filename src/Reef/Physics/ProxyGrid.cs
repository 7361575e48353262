using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Reef.Physics;

/// <summary>
/// Broad-phase boxes in a uniform grid, with the same moves, queries and ray casts as the physics library's tree
/// (<see cref="DynamicTree{T}"/>): each box is kept grown by the library's margin and its predicted motion, and only
/// a box that leaves its grown box is moved, and reported moved.
///
/// Where the tree costs a crowd more for every member (a move that leaves its box is a removal and an insertion down a
/// tree as deep as the crowd is large, touching a node at every level), a move here costs the same at any crowd: the
/// box stays in its cell or goes to another. Each box is in exactly one cell, the one that holds its centre, and the
/// grid takes boxes up to twice as wide as a cell, so that a query looks a cell further round; cells keep their boxes
/// side by side, so that a query tests them one after another. A box larger than that (a long wall, the ground)
/// lives in a tree of its own beside the grid.
///
/// Ids are stable slots of the grid's own. Queries and ray casts find the same boxes as the tree's, in another order.
/// </summary>
internal sealed class ProxyGrid
{
    private struct Entry
    {
        public AABB Box;
        public int Id;
    }

    /// <summary>A cell: its boxes are in a chain of chunks (of <see cref="Chunk"/> boxes each), filled in order.</summary>
    private sealed class Cell
    {
        public int First = -1;
        public int Last = -1;
        public int Count;
        public int NextFree = -1;
        public long Key;
        public int X, Y;
    }

    private struct Slot
    {
        public AABB Fat;
        public int UserData;
        // The cell (its index in the list of cells) and the place in it; in the tree of large boxes, InLarge and the
        // tree's id in Index.
        public int Cell;
        public int Index;
        public bool InLarge;
        public bool Live;
        public int NextFree;
    }

    /// <summary>Cells further than this from the origin (in cells) are the outermost ones: boxes far away share them.</summary>
    private const float FarthestCell = 1e8f;

    private const int ReservedCells = 64;
    private const int ReservedChunks = 256;

    private readonly float _cellSize;
    // The largest box kept in a cell (twice a cell), and so how far round a query looks: half of it.
    private readonly float _largest;
    private readonly float _reach;
    private readonly float _perCell;
    private readonly DynamicTree<int> _large = new();
    private int _largeCount;
    private readonly Dictionary<long, int> _cellsByKey = new();
    private readonly List<Cell> _cells = new();
    private int _freeCell = -1;
    // The boxes of every cell, in chunks taken from one pool: a chunk a cell no longer needs goes back to it, so that
    // a crowd moving about uses the same chunks again and makes none.
    private const int Chunk = 8;
    private Entry[] _entries = new Entry[ReservedChunks * Chunk];
    private int[] _chunkNext = new int[ReservedChunks];
    private int[] _chunkPrev = new int[ReservedChunks];
    private int _chunkCount;
    private int _freeChunk = -1;
    private Slot[] _slots = new Slot[256];
    private int _slotCount;
    private int _freeSlot = -1;

    private readonly BroadPhaseQueryCallback _largeQuery;
    private readonly BroadPhaseRayCastCallback _largeRay;
    private BroadPhaseQueryCallback? _userQuery;
    private BroadPhaseRayCastCallback? _userRay;
    private bool _stopped;
    private float _rayClip;

    /// <param name="cellSize">The width and height of a cell in world units: the grid itself holds boxes up to twice that.</param>
    public ProxyGrid(float cellSize = 2f)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "a cell must have a size");
        _cellSize = cellSize;
        _perCell = 1f / cellSize;
        _largest = 2f * cellSize;
        _reach = cellSize;
        // Room for a scene's worth of cells from the start, so that a box that moves into a cell no box was in before
        // takes one kept ready instead of making one in the middle of play.
        _cellsByKey.EnsureCapacity(ReservedCells);
        for (var i = 0; i < ReservedCells; i++) _cells.Add(new Cell { NextFree = i + 1 < ReservedCells ? i + 1 : -1 });
        _freeCell = 0;
        _largeQuery = id =>
        {
            var goOn = _userQuery!(_large.GetUserData(id));
            if (!goOn) _stopped = true;
            return goOn;
        };
        _largeRay = (ref RayCastInput input, int id) =>
        {
            var value = _userRay!(ref input, _large.GetUserData(id));
            if (value == 0f) _stopped = true;
            else if (value > 0f && value < _rayClip) _rayClip = value;
            return value;
        };
    }

    /// <summary>Boxes in the grid's cells (not in the tree of large ones).</summary>
    internal int InCells { get; private set; }

    /// <summary>Boxes too large for a cell, in the tree beside the grid.</summary>
    internal int InLargeTree => _largeCount;

    /// <summary>Cells that hold at least one box.</summary>
    internal int CellCount => _cellsByKey.Count;

    /// <summary>Adds a box, grown by the library's margin, as the tree does; returns its id.</summary>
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
        var r = new AVec(nkast.Aether.Physics2D.Settings.AABBExtension, nkast.Aether.Physics2D.Settings.AABBExtension);
        Store(id, new AABB(aabb.LowerBound - r, aabb.UpperBound + r));
        return id;
    }

    public void RemoveProxy(int id)
    {
        Unstore(id);
        ref var s = ref _slots[id];
        s.Live = false;
        s.NextFree = _freeSlot;
        _freeSlot = id;
    }

    /// <summary>
    /// Moves a box. As the tree: a box still inside its grown box stays as it is (false); otherwise it is grown again
    /// by the margin and twice its displacement ahead, and moved (true).
    /// </summary>
    public bool MoveProxy(int id, ref AABB aabb, AVec displacement)
    {
        ref var s = ref _slots[id];
        if (s.InLarge)
        {
            // A large box stays in the tree while it stays large: the tree's own move, exactly.
            if (!_large.MoveProxy(s.Index, ref aabb, displacement)) return false;
            _large.GetFatAABB(s.Index, out var moved);
            if (IsLarge(in moved))
            {
                s.Fat = moved;
                return true;
            }
            Unstore(id);
            Store(id, moved);
            return true;
        }
        if (s.Fat.Contains(ref aabb)) return false;
        var r = new AVec(nkast.Aether.Physics2D.Settings.AABBExtension, nkast.Aether.Physics2D.Settings.AABBExtension);
        var b = new AABB(aabb.LowerBound - r, aabb.UpperBound + r);
        var d = nkast.Aether.Physics2D.Settings.AABBMultiplier * displacement;
        if (d.X < 0f) b.LowerBound.X += d.X;
        else b.UpperBound.X += d.X;
        if (d.Y < 0f) b.LowerBound.Y += d.Y;
        else b.UpperBound.Y += d.Y;
        if (!IsLarge(in b))
        {
            var key = KeyOf(in b);
            if (_cells[s.Cell].Key == key)
            {
                // Still in its cell: only its box changes.
                s.Fat = b;
                _entries[s.Index].Box = b;
                return true;
            }
        }
        Unstore(id);
        Store(id, b);
        return true;
    }

    public void SetUserData(int id, int userData) => _slots[id].UserData = userData;

    public int GetUserData(int id) => _slots[id].UserData;

    public void GetFatAABB(int id, out AABB aabb) => aabb = _slots[id].Fat;

    /// <summary>Calls back with every box whose grown box overlaps <paramref name="aabb"/>, until the callback says stop.</summary>
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        var outer = _userQuery;
        var outerStopped = _stopped;
        _userQuery = callback;
        _stopped = false;
        try
        {
            if (_largeCount > 0)
            {
                _large.Query(_largeQuery, ref aabb);
                if (_stopped) return;
            }
            if (InCells == 0) return;
            var box = aabb;
            if (!CellRange(in box, out var x0, out var y0, out var x1, out var y1))
            {
                // A query wider than the cells in use: every cell in use is looked at instead of every cell it covers.
                for (var c = 0; c < _cells.Count; c++)
                    if (_cells[c].Count > 0 && Reaches(_cells[c], in box) && !QueryCell(_cells[c], callback, in box)) return;
                return;
            }
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                    if (_cellsByKey.TryGetValue(Key(x, y), out var c) && !QueryCell(_cells[c], callback, in box)) return;
        }
        finally
        {
            _userQuery = outer;
            _stopped = outerStopped;
        }
    }

    private bool QueryCell(Cell cell, BroadPhaseQueryCallback callback, in AABB box)
    {
        var left = cell.Count;
        for (var k = cell.First; k >= 0 && left > 0; k = _chunkNext[k])
        {
            var start = k * Chunk;
            var n = Math.Min(left, Chunk);
            left -= n;
            for (var i = start; i < start + n; i++)
            {
                if (!Overlap(in _entries[i].Box, in box)) continue;
                if (!callback(_entries[i].Id)) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Ray-casts against the boxes as the tree does: each box the segment's separating-axis test keeps is handed to the
    /// callback, which returns 0 to stop, a fraction to clip the ray to, or a negative value to go on unchanged.
    /// </summary>
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        var outer = _userRay;
        var outerClip = _rayClip;
        var outerStopped = _stopped;
        _userRay = callback;
        _rayClip = input.MaxFraction;
        _stopped = false;
        try
        {
            if (_largeCount > 0)
            {
                var first = input;
                _large.RayCast(_largeRay, ref first);
                if (_stopped) return;
            }
            if (InCells == 0) return;
            var p1 = input.Point1;
            var p2 = input.Point2;
            var r = p2 - p1;
            if (r.LengthSquared() <= 0f) return;
            r.Normalize();
            var v = new AVec(-r.Y, r.X);
            var absV = new AVec(MathF.Abs(v.X), MathF.Abs(v.Y));
            var maxFraction = _rayClip;
            var segment = Segment(p1, p2, maxFraction);
            if (!CellRange(in segment, out var x0, out var y0, out var x1, out var y1))
            {
                for (var c = 0; c < _cells.Count; c++)
                    if (_cells[c].Count > 0 && Reaches(_cells[c], in segment) && !RayCell(_cells[c], callback, ref input, p1, p2, v, absV, ref maxFraction, ref segment)) return;
                return;
            }
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                    if (_cellsByKey.TryGetValue(Key(x, y), out var c) && !RayCell(_cells[c], callback, ref input, p1, p2, v, absV, ref maxFraction, ref segment)) return;
        }
        finally
        {
            _userRay = outer;
            _rayClip = outerClip;
            _stopped = outerStopped;
        }
    }

    private bool RayCell(Cell cell, BroadPhaseRayCastCallback callback, ref RayCastInput input, AVec p1, AVec p2, AVec v, AVec absV,
        ref float maxFraction, ref AABB segment)
    {
        var left = cell.Count;
        for (var k = cell.First; k >= 0 && left > 0; k = _chunkNext[k])
        {
            var start = k * Chunk;
            var n = Math.Min(left, Chunk);
            left -= n;
            for (var i = start; i < start + n; i++)
                if (!RayEntry(_entries[i], callback, ref input, p1, p2, v, absV, ref maxFraction, ref segment)) return false;
        }
        return true;
    }

    private static bool RayEntry(in Entry e, BroadPhaseRayCastCallback callback, ref RayCastInput input, AVec p1, AVec p2, AVec v, AVec absV,
        ref float maxFraction, ref AABB segment)
    {
        if (!Overlap(in e.Box, in segment)) return true;
        // The segment's separating axis (as the tree tests it).
        var c = e.Box.Center;
        var h = e.Box.Extents;
        var d = p1 - c;
        if (MathF.Abs(v.X * d.X + v.Y * d.Y) - (absV.X * h.X + absV.Y * h.Y) > 0f) return true;
        RayCastInput sub;
        sub.Point1 = input.Point1;
        sub.Point2 = input.Point2;
        sub.MaxFraction = maxFraction;
        var value = callback(ref sub, e.Id);
        if (value == 0f) return false;
        if (value > 0f)
        {
            maxFraction = value;
            segment = Segment(p1, p2, maxFraction);
        }
        return true;
    }

    private static AABB Segment(AVec p1, AVec p2, float fraction)
    {
        var t = p1 + fraction * (p2 - p1);
        return new AABB(new AVec(MathF.Min(p1.X, t.X), MathF.Min(p1.Y, t.Y)), new AVec(MathF.Max(p1.X, t.X), MathF.Max(p1.Y, t.Y)));
    }

    /// <summary>Moves every box by minus <paramref name="newOrigin"/>, as the tree does when the world's origin moves.</summary>
    public void ShiftOrigin(AVec newOrigin)
    {
        _large.ShiftOrigin(newOrigin);
        for (var id = 0; id < _slotCount; id++)
        {
            ref var s = ref _slots[id];
            if (!s.Live) continue;
            if (s.InLarge)
            {
                _large.GetFatAABB(s.Index, out s.Fat);
                continue;
            }
            var moved = new AABB(s.Fat.LowerBound - newOrigin, s.Fat.UpperBound - newOrigin);
            Unstore(id);
            Store(id, moved);
        }
    }

    // ---- where a box is kept --------------------------------------------------------------------

    private bool IsLarge(in AABB b) =>
        !(b.UpperBound.X - b.LowerBound.X <= _largest && b.UpperBound.Y - b.LowerBound.Y <= _largest);

    /// <summary>Keeps the box with its grown bounds <paramref name="fat"/> (in a cell, or in the tree when large).</summary>
    private void Store(int id, AABB fat)
    {
        ref var s = ref _slots[id];
        s.Fat = fat;
        if (IsLarge(in fat))
        {
            // The tree grows what it is given by its margin: it is given the box without it.
            var r = new AVec(nkast.Aether.Physics2D.Settings.AABBExtension, nkast.Aether.Physics2D.Settings.AABBExtension);
            var inner = new AABB(fat.LowerBound + r, fat.UpperBound - r);
            s.InLarge = true;
            s.Index = _large.AddProxy(ref inner);
            _large.SetUserData(s.Index, id);
            _large.GetFatAABB(s.Index, out s.Fat);
            _largeCount++;
            return;
        }
        var key = KeyOf(in fat);
        if (!_cellsByKey.TryGetValue(key, out var c))
        {
            if (_freeCell >= 0)
            {
                c = _freeCell;
                _freeCell = _cells[c].NextFree;
            }
            else
            {
                c = _cells.Count;
                _cells.Add(new Cell());
            }
            _cells[c].Key = key;
            _cells[c].X = (int)(key >> 32);
            _cells[c].Y = (int)key;
            _cellsByKey.Add(key, c);
        }
        var cell = _cells[c];
        var at = cell.Count % Chunk;
        if (at == 0)
        {
            var k = TakeChunk();
            _chunkPrev[k] = cell.Last;
            _chunkNext[k] = -1;
            if (cell.Last >= 0) _chunkNext[cell.Last] = k;
            else cell.First = k;
            cell.Last = k;
        }
        s.InLarge = false;
        s.Cell = c;
        s.Index = cell.Last * Chunk + at;
        _entries[s.Index] = new Entry { Box = fat, Id = id };
        cell.Count++;
        InCells++;
    }

    private void Unstore(int id)
    {
        ref var s = ref _slots[id];
        if (s.InLarge)
        {
            _large.RemoveProxy(s.Index);
            s.InLarge = false;
            _largeCount--;
            return;
        }
        var cell = _cells[s.Cell];
        var left = cell.Count - 1;
        // The cell's last box takes the place of the one that leaves.
        var last = cell.Last * Chunk + left % Chunk;
        if (s.Index != last)
        {
            _entries[s.Index] = _entries[last];
            _slots[_entries[s.Index].Id].Index = s.Index;
        }
        _entries[last] = default;
        cell.Count = left;
        InCells--;
        if (left % Chunk == 0)
        {
            // Its last chunk is empty: back to the pool.
            var k = cell.Last;
            cell.Last = _chunkPrev[k];
            if (cell.Last >= 0) _chunkNext[cell.Last] = -1;
            else cell.First = -1;
            _chunkNext[k] = _freeChunk;
            _freeChunk = k;
        }
        if (left > 0) return;
        // An empty cell is given back, so that a crowd that swims across the world leaves no trail of cells.
        _cellsByKey.Remove(cell.Key);
        cell.NextFree = _freeCell;
        _freeCell = s.Cell;
    }

    private int TakeChunk()
    {
        if (_freeChunk >= 0)
        {
            var k = _freeChunk;
            _freeChunk = _chunkNext[k];
            return k;
        }
        if (_chunkCount == _chunkNext.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
            Array.Resize(ref _chunkNext, _chunkNext.Length * 2);
            Array.Resize(ref _chunkPrev, _chunkPrev.Length * 2);
        }
        return _chunkCount++;
    }

    /// <summary>
    /// The cells whose boxes could overlap <paramref name="box"/> (those whose centres are within reach of it);
    /// false when they are more than the cells in use, or reach past the outermost cells.
    /// </summary>
    private bool CellRange(in AABB box, out int x0, out int y0, out int x1, out int y1)
    {
        var half = _reach;
        var fx0 = MathF.Floor((box.LowerBound.X - half) * _perCell);
        var fy0 = MathF.Floor((box.LowerBound.Y - half) * _perCell);
        var fx1 = MathF.Floor((box.UpperBound.X + half) * _perCell);
        var fy1 = MathF.Floor((box.UpperBound.Y + half) * _perCell);
        x0 = y0 = x1 = y1 = 0;
        // (NaN fails every comparison: such a box goes to the walk over the cells in use, and overlaps none)
        if (!(fx0 >= -FarthestCell && fy0 >= -FarthestCell && fx1 <= FarthestCell && fy1 <= FarthestCell)) return false;
        if (!((fx1 - fx0 + 1f) * (fy1 - fy0 + 1f) <= _cellsByKey.Count)) return false;
        x0 = (int)fx0;
        y0 = (int)fy0;
        x1 = (int)fx1;
        y1 = (int)fy1;
        return true;
    }

    /// <summary>Whether a box of the cell could overlap <paramref name="box"/>.</summary>
    private bool Reaches(Cell cell, in AABB box)
    {
        var half = _reach;
        var reach = new AABB(new AVec(cell.X * _cellSize - half, cell.Y * _cellSize - half), new AVec((cell.X + 1) * _cellSize + half, (cell.Y + 1) * _cellSize + half));
        return Overlap(in reach, in box);
    }

    private long KeyOf(in AABB fat)
    {
        var c = fat.Center;
        return Key(CellOf(c.X), CellOf(c.Y));
    }

    private int CellOf(float v)
    {
        var f = MathF.Floor(v * _perCell);
        // Far away (or not a number): the outermost cell.
        if (!(f >= -FarthestCell)) return -(int)FarthestCell;
        if (f > FarthestCell) return (int)FarthestCell;
        return (int)f;
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Overlap(in AABB a, in AABB b) =>
        b.LowerBound.X <= a.UpperBound.X && b.LowerBound.Y <= a.UpperBound.Y && a.LowerBound.X <= b.UpperBound.X && a.LowerBound.Y <= b.UpperBound.Y;
}
