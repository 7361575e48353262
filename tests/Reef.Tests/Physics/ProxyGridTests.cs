/*
 * Runs ProxyGrid beside the physics library's DynamicTree and demands the same answers, then
 * checks the grid alone for early stops, allocations and leftover cells. Both are fed the same
 * boxes in the same order from a seeded random source, so a failure repeats. Each hands out its
 * own proxy ids, so a shared tag is stored as user data and results are compared as sets of tags.
 * Query and Ray gather those sets, and Near and Show compare and print the grown boxes.
 */
using nkast.Aether.Physics2D.Collision;
using Reef.Physics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Reef.Tests.Physics;

/// <summary>
/// The grid of broad-phase boxes against the physics library's tree, given the same boxes, moves and removals: the
/// same grown boxes, the same moves reported, and the same boxes found by queries and ray casts.
/// </summary>
public class ProxyGridTests
{
    /// <summary>
    /// Takes the centre and the full width and height, and gives the lower and upper corners.
    /// </summary>
    private static AABB Box(float x, float y, float w, float h) => new(new AVec(x - w / 2, y - h / 2), new AVec(x + w / 2, y + h / 2));

    /// <summary>
    /// The structure is passed in as two delegates, one to search and one to turn its own ids into
    /// tags, so the same code serves grid and tree. Returning true keeps the search going to the
    /// end, and a box reported twice, say from two cells it lies in, fails at once.
    /// </summary>
    private static SortedSet<int> Query(Action<BroadPhaseQueryCallback, AABB> query, Func<int, int> tag, AABB box)
    {
        var found = new SortedSet<int>();
        query(id => { Assert.True(found.Add(tag(id)), "a box is reported once"); return true; }, box);
        return found;
    }

    private static SortedSet<int> Ray(Action<BroadPhaseRayCastCallback, RayCastInput> cast, Func<int, int> tag, RayCastInput input)
    {
        // Unlike Query this accepts a box that is reported twice, since the set simply keeps one
        // of it.
        var found = new SortedSet<int>();
        // (a callback that never clips the ray: every box the segment's test keeps is reported)
        cast((ref RayCastInput _, int id) => { found.Add(tag(id)); return -1f; }, input);
        return found;
    }

    /// <summary>
    /// A crowd of boxes small and large (the ground, a long wall; some grow too large for a cell as they speed up and
    /// go back), far out and near the origin, moved, removed and added, in both.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Keeps_the_same_boxes_as_the_library_tree_through_moves_removals_and_queries(float cellSize)
    {
        var grid = new ProxyGrid(cellSize);
        var tree = new DynamicTree<int>();
        var rng = new Random(11);
        // Tag is the name both sides share, Grid and Tree are the ids each gave out, and At is the
        // true centre, from which the next move is worked out.
        var live = new List<(int Tag, int Grid, int Tree, AVec At, AVec Size)>();
        var next = 0;
        void Add()
        {
            // About one box in ten is a 30-wide slab and one in ten a 9-high wall; the rest
            // measure 0.2 to 1.2 a side.
            var size = rng.Next(10) switch
            {
                0 => new AVec(30f, 0.5f),
                1 => new AVec(0.3f, 9f),
                _ => new AVec(0.2f + rng.NextSingle(), 0.2f + rng.NextSingle()),
            };
            var at = new AVec(rng.NextSingle() * 40f - 20f, rng.NextSingle() * 20f - 10f);
            // About one in twenty is put far out, where floats are coarser and the coordinates are
            // large and partly negative.
            if (rng.Next(20) == 0) at += new AVec(5000f, -3000f);
            var box = Box(at.X, at.Y, size.X, size.Y);
            var g = grid.AddProxy(ref box);
            var t = tree.AddProxy(ref box);
            // Tags count up and are not reused, so a new box that gets a removed one's id cannot
            // be mistaken for it.
            grid.SetUserData(g, next);
            tree.SetUserData(t, next);
            live.Add((next++, g, t, at, size));
        }
        for (var i = 0; i < 300; i++) Add();

        var movesReported = 0;
        for (var step = 0; step < 200; step++)
        {
            // Goes by index because the loop writes each moved entry back into the list, which a
            // foreach over it would not allow.
            for (var i = 0; i < live.Count; i++)
            {
                var p = live[i];
                // Each box rests on every third step, at a different step from its neighbours in
                // tag, so resting and moving boxes mix.
                if ((p.Tag + step) % 3 == 0) continue;
                // Most slide a little; some dash (their predicted boxes grow past a cell) and some jump.
                var d = (p.Tag % 7) switch
                {
                    0 => new AVec(1.4f * MathF.Sin(step * 0.2f + p.Tag), 0f),
                    1 => new AVec(rng.NextSingle() * 10f - 5f, rng.NextSingle() * 10f - 5f),
                    _ => new AVec(-0.07f, 0.04f * MathF.Sin(step * 0.1f + p.Tag)),
                };
                var at = p.At + d;
                var box = Box(at.X, at.Y, p.Size.X, p.Size.Y);
                var byGrid = grid.MoveProxy(p.Grid, ref box, d);
                var byTree = tree.MoveProxy(p.Tree, ref box, d);
                // The result tells whether the box left its grown box and had to be placed again.
                // A difference would mean that one side offers new pairs at another time than the
                // other.
                Assert.Equal(byTree, byGrid);
                if (byGrid) movesReported++;
                // The new centre is kept even when no move was reported, or the next displacement
                // would start from an old place.
                live[i] = p with { At = at };
            }
            // Five go and five come, every ten steps, so the count stays at 300 while freed places
            // are used again.
            if (step % 10 == 3)
            {
                for (var k = 0; k < 5; k++)
                {
                    var gone = rng.Next(live.Count);
                    grid.RemoveProxy(live[gone].Grid);
                    tree.RemoveProxy(live[gone].Tree);
                    live.RemoveAt(gone);
                }
                for (var k = 0; k < 5; k++) Add();
            }
            foreach (var p in live)
            {
                grid.GetFatAABB(p.Grid, out var gridBox);
                tree.GetFatAABB(p.Tree, out var treeBox);
                Assert.True(Near(gridBox, treeBox), $"step {step}: box {p.Tag} grown to {Show(gridBox)} in the grid, {Show(treeBox)} in the tree");
            }

            var q = Box(rng.NextSingle() * 44f - 22f, rng.NextSingle() * 24f - 12f, rng.NextSingle() * 6f, rng.NextSingle() * 6f);
            // On steps 0, 50, 100 and 150 the query reaches 10000 each way, which takes in the far
            // group near (5000, -3000) that the small queries miss.
            if (step % 50 == 0) q = Box(0f, 0f, 20000f, 20000f);
            var inTree = Query((cb, b) => tree.Query(cb, ref b), tree.GetUserData, q);
            var inGrid = Query((cb, b) => grid.Query(cb, ref b), grid.GetUserData, q);
            Assert.True(inTree.SetEquals(inGrid), $"step {step}: the tree finds {string.Join(" ", inTree.Except(inGrid))} alone, the grid {string.Join(" ", inGrid.Except(inTree))}");

            // The ray crosses the crowd from x = -25 to 25. On odd steps the fraction of 0.5 ends
            // it at x = 0, so both sides must leave out the boxes beyond.
            var ray = new RayCastInput
            {
                Point1 = new AVec(-25f, rng.NextSingle() * 20f - 10f),
                Point2 = new AVec(25f, rng.NextSingle() * 20f - 10f),
                MaxFraction = step % 2 == 0 ? 1f : 0.5f,
            };
            var treeRay = Ray((cb, r) => tree.RayCast(cb, ref r), tree.GetUserData, ray);
            var gridRay = Ray((cb, r) => grid.RayCast(cb, ref r), grid.GetUserData, ray);
            Assert.True(treeRay.SetEquals(gridRay), $"step {step}: the tree's ray meets {string.Join(" ", treeRay.Except(gridRay))} alone, the grid's {string.Join(" ", gridRay.Except(treeRay))}");
        }
        // Keeps the comparison from passing idly: about 200 boxes move in each of 200 steps, some
        // 40000 moves, and at least one in eight must leave its grown box.
        Assert.True(movesReported > 5000, $"boxes should leave their grown boxes often ({movesReported} times)");
        Assert.True(grid.InLargeTree > 0 && grid.InCells > 0, "both kinds of box are in play");
    }

    /// <summary>The grid's grown boxes are the tree's, but for a large box that came from a cell: within rounding.</summary>
    private static bool Near(AABB a, AABB b)
    {
        // The tolerance grows with the coordinate, because float rounding does: 0.0001 up to a
        // size of 1, and 0.5 at 5000.
        static bool N(float x, float y) => MathF.Abs(x - y) <= 1e-4f * MathF.Max(1f, MathF.Abs(x));
        return N(a.LowerBound.X, b.LowerBound.X) && N(a.LowerBound.Y, b.LowerBound.Y) && N(a.UpperBound.X, b.UpperBound.X) && N(a.UpperBound.Y, b.UpperBound.Y);
    }

    private static string Show(AABB b) => $"({b.LowerBound.X}, {b.LowerBound.Y})–({b.UpperBound.X}, {b.UpperBound.Y})";

    [Fact]
    public void Boxes_are_found_where_the_origin_shift_puts_them_as_in_the_tree()
    {
        var grid = new ProxyGrid();
        var tree = new DynamicTree<int>();
        var rng = new Random(3);
        for (var i = 0; i < 100; i++)
        {
            var box = i % 10 == 0 ? Box(rng.NextSingle() * 40f - 20f, 0f, 25f, 1f) : Box(rng.NextSingle() * 40f - 20f, rng.NextSingle() * 20f - 10f, 0.5f, 0.5f);
            grid.SetUserData(grid.AddProxy(ref box), i);
            tree.SetUserData(tree.AddProxy(ref box), i);
        }
        // The shift is subtracted from each coordinate, so centres between -20 and 20 in x end up
        // between -27.5 and 12.5, and those between -10 and 10 in y between -7 and 13. The queries
        // below are drawn around that area.
        grid.ShiftOrigin(new AVec(7.5f, -3f));
        tree.ShiftOrigin(new AVec(7.5f, -3f));
        for (var k = 0; k < 50; k++)
        {
            var q = Box(rng.NextSingle() * 50f - 32f, rng.NextSingle() * 24f - 9f, 3f, 3f);
            var inTree = Query((cb, b) => tree.Query(cb, ref b), tree.GetUserData, q);
            var inGrid = Query((cb, b) => grid.Query(cb, ref b), grid.GetUserData, q);
            Assert.True(inTree.SetEquals(inGrid), $"query {k}: the tree finds {string.Join(" ", inTree)}, the grid {string.Join(" ", inGrid)}");
        }
    }

    [Fact]
    public void A_ray_clipped_by_a_near_hit_looks_no_further()
    {
        var grid = new ProxyGrid();
        for (var i = 0; i < 10; i++)
        {
            var box = Box(i * 3f, 0f, 1f, 1f);
            grid.SetUserData(grid.AddProxy(ref box), i);
        }
        var ground = Box(0f, -0.4f, 100f, 0.2f);
        grid.SetUserData(grid.AddProxy(ref ground), 99);
        var seen = new List<int>();
        var input = new RayCastInput { Point1 = new AVec(-2f, 0.2f), Point2 = new AVec(40f, 0.2f), MaxFraction = 1f };
        // Each box is hit at its near side; the ray is clipped to it.
        grid.RayCast((ref RayCastInput sub, int id) =>
        {
            var tag = grid.GetUserData(id);
            seen.Add(tag);
            // The near side of box n is at 3n - 0.5. For the first that is 1.5 along a ray 42
            // long, a fraction of about 0.036, worked out from the segment handed in.
            var hit = (tag * 3f - 0.5f - sub.Point1.X) / (sub.Point2.X - sub.Point1.X);
            // A negative result passes over the ground without clipping. The minimum keeps a hit
            // further off from making the ray longer again.
            return tag == 99 ? -1f : MathF.Min(hit, sub.MaxFraction);
        }, ref input);
        Assert.Contains(0, seen);
        // Once clipped at the first box, the boxes past it are never handed over.
        Assert.DoesNotContain(5, seen);
        // Boxes 1 to 4 are not asserted, so the grid is free to hand over some near ones before
        // the clip takes effect.
        Assert.DoesNotContain(9, seen);
    }

    [Fact]
    public void A_query_told_to_stop_stops_in_the_cells_and_in_the_tree_of_large_boxes()
    {
        // Five small and five 50-wide boxes all lie over the query, so ten answers are possible. A
        // count of one shows that a stop in the first store searched also keeps the other from
        // being asked.
        var grid = new ProxyGrid();
        for (var i = 0; i < 5; i++)
        {
            var small = Box(i * 0.1f, 0f, 0.5f, 0.5f);
            grid.AddProxy(ref small);
            var large = Box(i * 0.1f, 0f, 50f, 50f);
            grid.AddProxy(ref large);
        }
        var q = Box(0f, 0f, 1f, 1f);
        var asked = 0;
        grid.Query(_ => { asked++; return false; }, ref q);
        Assert.Equal(1, asked);
        var input = new RayCastInput { Point1 = new AVec(-5f, 0f), Point2 = new AVec(5f, 0f), MaxFraction = 1f };
        asked = 0;
        // For a ray, returning 0 is the sign to stop, where the query uses false.
        grid.RayCast((ref RayCastInput _, int _) => { asked++; return 0f; }, ref input);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void A_crowd_that_jostles_from_cell_to_cell_allocates_nothing()
    {
        var grid = new ProxyGrid(1f);
        var rng = new Random(5);
        var ids = new int[200];
        AABB Somewhere() => Box(rng.NextSingle() * 4f, rng.NextSingle() * 4f, 0.3f, 0.3f);
        for (var i = 0; i < ids.Length; i++)
        {
            var box = Somewhere();
            ids[i] = grid.AddProxy(ref box);
        }
        void Step()
        {
            // Every box jumps somewhere else in the same few cells: cells fill and drain all the time.
            foreach (var id in ids)
            {
                var box = Somewhere();
                grid.MoveProxy(id, ref box, default);
            }
        }
        // Warms up first, so that storage that grows on demand has reached its size before the
        // count begins.
        for (var i = 0; i < 50; i++) Step();
        var before = ThreadAllocations.Start();
        // Makes 100000 moves on this thread. The counter is per thread, so tests running beside
        // this one do not disturb it.
        for (var i = 0; i < 500; i++) Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_crowd_that_swims_across_the_world_leaves_no_cells_behind()
    {
        var grid = new ProxyGrid(1f);
        var ids = new List<int>();
        for (var i = 0; i < 50; i++)
        {
            // The remainder gives the column and the whole-number division the row: i = 23 lands
            // at (1.5, 1). The crowd is ten columns by five rows, half a unit apart.
            var box = Box(i % 10 * 0.5f, i / 10 * 0.5f, 0.3f, 0.3f);
            ids.Add(grid.AddProxy(ref box));
        }
        var before = grid.CellCount;
        for (var step = 1; step <= 2000; step++)
            for (var i = 0; i < ids.Count; i++)
            {
                // Worked out from the step number and not added up, so no rounding gathers over
                // 2000 steps.
                var box = Box(i % 10 * 0.5f - step * 0.1f, i / 10 * 0.5f, 0.3f, 0.3f);
                grid.MoveProxy(ids[i], ref box, new AVec(-0.1f, 0f));
            }
        // 200 units further on, the crowd holds about as many cells as it did at the start.
        Assert.InRange(grid.CellCount, 1, before + 10);
        // The boxes must still be held in cells, or a low cell count could come from their having
        // gone to the tree of large boxes.
        Assert.Equal(50, grid.InCells);
    }
}
