using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Reef;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Scenes;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Sharks.Bench;

/// <summary>
/// "movers": a headless scene of N objects with box colliders (no rigid bodies), each swung across the world by a
/// behaviour every frame, through a field of dynamic bodies with trigger circles so that contacts begin and end
/// all the time. Measured beside plain loops: the same movement alone; the same movement driving an Aether world by
/// hand with the library's own sensors for the triggers and the movers set in place (as the engine's scene says:
/// colliders without bodies follow their transforms); and the library by hand at its best — movers as kinematic bodies
/// given the velocity that takes them to their next place, so the library moves and re-fits them once in its own step,
/// and the sharks' circles as shapes that collide with nothing, their overlaps found by a box query and the library's
/// distance test (no sensor fixtures, whose test allocates for every overlapping pair every step).
/// Timed: whole frames (the engine's <c>Frame</c>, or one plain loop's movement and steps). Not timed: building the
/// scene and the worlds, the warm-up.
/// Options: --objects N (1000), --frames N (1200), --warmup N (300); --curve instead prints, for 100, 1,000, 3,000 and
/// 10,000 objects, the frame's p50 for the engine and both plain loops, the time an object, and engine ÷ the library at
/// its best: each of the three warmed up for a second or more, then five rounds of about a quarter second each in turn
/// (engine, sensors, best, engine, ...); the figure is the median of the rounds' medians and the range is over rounds.
/// </summary>
public static class MoversBench
{
    private const int Sharks = 10;
    private static double PlainBytesPerFrame;

    public static int Run(string[] args)
    {
        if (args.Contains("--curve")) return Curve();
        var objects = Option(args, "--objects", 1000);
        var frames = Option(args, "--frames", 1200);
        var warmup = Option(args, "--warmup", 300);

        var engine = RunEngine(objects, frames, warmup, out var bytesPerFrame, out var contacts);
        var plain = RunPlain(objects, frames, warmup, HandMode.MoveOnly);
        var raw = RunPlain(objects, frames, warmup, HandMode.Sensors);
        var rawBytes = PlainBytesPerFrame;
        var best = RunPlain(objects, frames, warmup, HandMode.Best);

        var sb = new StringBuilder();
        sb.Append("{\"scenario\":\"movers\"");
        Field(sb, "objects", objects);
        Field(sb, "frames", frames);
        Field(sb, "allocatedBytesPerFrame", bytesPerFrame);
        Field(sb, "contactChangesPerSecond", contacts);
        Field(sb, "frameMedianMs", Percentile(engine, 0.5));
        Field(sb, "frameP99Ms", Percentile(engine, 0.99));
        Field(sb, "plainMoveMedianMs", Percentile(plain, 0.5));
        Field(sb, "plainMoveP99Ms", Percentile(plain, 0.99));
        Field(sb, "plainAetherMedianMs", Percentile(raw, 0.5));
        Field(sb, "plainAetherP99Ms", Percentile(raw, 0.99));
        Field(sb, "plainAetherAllocatedBytesPerFrame", rawBytes);
        Field(sb, "bestAetherMedianMs", Percentile(best, 0.5));
        Field(sb, "engineVsPlainAetherMedian", Percentile(engine, 0.5) / Percentile(raw, 0.5));
        Field(sb, "engineVsBestAetherMedian", Percentile(engine, 0.5) / Percentile(best, 0.5));
        sb.Append('}');
        Console.WriteLine(sb.ToString());
        return 0;
    }

    private const int Rounds = 5;

    private static int Curve()
    {
        Log.ToConsole = false;
        var points = new List<string>();
        double? perObjectAt100 = null;
        foreach (var objects in new[] { 100, 1000, 3000, 10000 })
        {
            using var engine = new EngineMovers(objects);
            var sensors = new HandMovers(objects, HandMode.Sensors);
            var best = new HandMovers(objects, HandMode.Best);
            Action[] kinds = [engine.Frame, sensors.Frame, best.Frame];
            // Warm-up: long enough for every loop to be compiled at its final tier and for the worlds to settle.
            foreach (var kind in kinds) Block(kind, 1.0, 200);
            var medians = new double[kinds.Length][];
            for (var k = 0; k < kinds.Length; k++) medians[k] = new double[Rounds];
            for (var r = 0; r < Rounds; r++)
                for (var k = 0; k < kinds.Length; k++)
                    medians[k][r] = Percentile(Block(kinds[k], 0.25, 20), 0.5);
            var e = Percentile(medians[0], 0.5);
            var sensorsMs = Percentile(medians[1], 0.5);
            var bestMs = Percentile(medians[2], 0.5);
            var ratios = new double[Rounds];
            for (var r = 0; r < Rounds; r++) ratios[r] = medians[0][r] / medians[2][r];
            var perObject = e * 1000 / objects;
            perObjectAt100 ??= perObject;
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {objects,6} objects: engine {e,8:0.000} ms ({perObject,5:0.00} µs an object, {perObject / perObjectAt100.Value:0.00}x the figure at 100), " +
                $"library with sensors {sensorsMs,8:0.000} ms, at its best {bestMs,8:0.000} ms ({bestMs * 1000 / objects:0.00} µs an object); " +
                $"engine ÷ best {Percentile(ratios, 0.5):0.00} ({ratios.Min():0.00}–{ratios.Max():0.00})"));
            points.Add(string.Create(CultureInfo.InvariantCulture,
                $"{{\"objects\":{objects},\"engine_ms_p50\":{e:F4},\"engine_us_per_object\":{perObject:F3},\"per_object_vs_100\":{perObject / perObjectAt100.Value:F2}," +
                $"\"plain_aether_ms_p50\":{sensorsMs:F4},\"best_aether_ms_p50\":{bestMs:F4}," +
                $"\"engine_vs_best\":{Percentile(ratios, 0.5):F2},\"engine_vs_best_min\":{ratios.Min():F2},\"engine_vs_best_max\":{ratios.Max():F2}}}"));
        }
        Console.WriteLine($"{{\"scenario\":\"movers-curve\",\"rounds\":{Rounds},\"points\":[{string.Join(",", points)}]}}");
        return 0;
    }

    /// <summary>Frames of one loop for about the given time (at least <paramref name="minFrames"/>), each timed.</summary>
    private static double[] Block(Action frame, double seconds, int minFrames)
    {
        var times = new List<double>(minFrames * 4);
        var start = Stopwatch.GetTimestamp();
        while (times.Count < minFrames || Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            var t0 = Stopwatch.GetTimestamp();
            frame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return times.ToArray();
    }

    /// <summary>The movers scene in the engine, one frame at a time.</summary>
    private sealed class EngineMovers : IDisposable
    {
        private readonly Runtime _runtime;

        public EngineMovers(int objects)
        {
            var content = Reef.Hosting.GameKit.Content([typeof(MoversBench).Assembly]);
            _runtime = Reef.Hosting.GameKit.Runtime(content, Reef.Hosting.GameKit.Scenes(("Movers", SceneJson(objects))));
            _runtime.Start();
        }

        public void Frame() => _runtime.Frame();

        public void Dispose()
        {
            if (_runtime.ErrorCount > 0) throw new InvalidOperationException("the movers scene reported errors");
            _runtime.DestroyEverything();
            _runtime.Dispose();
        }
    }

    // ---- the engine ---------------------------------------------------------------------------

    private static double[] RunEngine(int objects, int frames, int warmup, out double bytesPerFrame, out double contactChangesPerSecond)
    {
        Log.ToConsole = false;
        var content = Reef.Hosting.GameKit.Content([typeof(MoversBench).Assembly]);
        using var runtime = Reef.Hosting.GameKit.Runtime(content, Reef.Hosting.GameKit.Scenes(("Movers", SceneJson(objects))));
        runtime.Start();
        BenchShark.Contacts = 0;

        for (var i = 0; i < warmup; i++) runtime.Frame();
        var times = new double[frames];
        var contactsBefore = BenchShark.Contacts;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            runtime.Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)frames;
        contactChangesPerSecond = (BenchShark.Contacts - contactsBefore) / (frames / 60.0);
        if (runtime.ErrorCount > 0) throw new InvalidOperationException("the movers scene reported errors");
        runtime.DestroyEverything();
        return times;
    }

    private static string SceneJson(int objects)
    {
        var sb = new StringBuilder("{ \"scene\": \"Movers\", \"objects\": [\n");
        for (var i = 0; i < Sharks; i++)
        {
            var (x, y) = SharkPlace(i);
            sb.Append(CultureInfo.InvariantCulture, $$"""  { "name": "Shark{{i}}", "position": [{{x}}, {{y}}], "components": [ { "type": "Rigidbody2D", "GravityScale": 0 }, { "type": "CircleCollider2D", "Radius": 3, "IsTrigger": true }, { "type": "BenchShark" } ] },""");
            sb.Append('\n');
        }
        for (var i = 0; i < objects; i++)
        {
            var m = Lane(i, objects);
            sb.Append(CultureInfo.InvariantCulture, $$"""  { "name": "Mover{{i}}", "position": [{{m.X}}, {{m.Y}}], "components": [ { "type": "BoxCollider2D", "Size": [0.4, 0.4] }, { "type": "BenchMover", "Lane": {{i}}, "Count": {{objects}} } ] }""");
            sb.Append(i + 1 < objects ? ",\n" : "\n");
        }
        sb.Append("] }");
        return sb.ToString();
    }

    // ---- the plain loops ----------------------------------------------------------------------

    private enum HandMode { MoveOnly, Sensors, Best }

    private static double[] RunPlain(int objects, int frames, int warmup, HandMode mode)
    {
        var loop = new HandMovers(objects, mode);
        for (var f = 0; f < warmup; f++) loop.Frame();
        var times = new double[frames];
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            loop.Frame();
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        PlainBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)frames;
        return times;
    }

    /// <summary>The movement by hand, alone or driving an Aether world (see the class summary for the two ways).</summary>
    private sealed class HandMovers
    {
        private const float Step = 0.02f;
        private readonly int _objects;
        private readonly HandMode _mode;
        private readonly Vector2[] _pos;
        private readonly AetherWorld? _world;
        private readonly nkast.Aether.Physics2D.Dynamics.Body[] _bodies = [];
        // At its best: the sharks' circles and the movers' boxes as distance proxies, and which movers each shark
        // overlapped at the last step (a stamp a pair), to count overlaps that begin and end.
        private readonly nkast.Aether.Physics2D.Dynamics.Body[] _sharks = new nkast.Aether.Physics2D.Dynamics.Body[Sharks];
        private readonly nkast.Aether.Physics2D.Collision.DistanceProxy[] _sharkProxies = new nkast.Aether.Physics2D.Collision.DistanceProxy[Sharks];
        private nkast.Aether.Physics2D.Collision.DistanceProxy _moverProxy;
        private readonly int[] _seen = [];
        private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate _onCandidate;
        private int _shark;
        private int _stamp;
        public long Changes;
        private double _time;
        private double _accumulator;

        public HandMovers(int objects, HandMode mode)
        {
            _objects = objects;
            _mode = mode;
            _pos = new Vector2[objects];
            _onCandidate = OnCandidate;
            if (mode == HandMode.MoveOnly) return;
            _world = new AetherWorld(AVec.Zero);
            _bodies = new nkast.Aether.Physics2D.Dynamics.Body[objects];
            _seen = new int[objects * Sharks];
            for (var i = 0; i < Sharks; i++)
            {
                var (x, y) = SharkPlace(i);
                // A rigid body with a trigger as the engine makes it (no world gravity, never asleep).
                var shark = _world.CreateBody(new AVec(x, y), 0f, AetherBodyType.Dynamic);
                shark.SleepingAllowed = false;
                shark.FixedRotation = true;
                var circle = shark.CreateCircle(3f, 1f);
                if (mode == HandMode.Sensors) circle.IsSensor = true;
                else circle.CollidesWith = nkast.Aether.Physics2D.Dynamics.Category.None;
                _sharks[i] = shark;
                _sharkProxies[i] = new nkast.Aether.Physics2D.Collision.DistanceProxy(circle.Shape, 0);
            }
            for (var i = 0; i < objects; i++)
            {
                var m = Lane(i, objects);
                // Set in place: a static body moved to its place; at its best: a kinematic body given a velocity.
                _bodies[i] = _world.CreateBody(new AVec(m.X, m.Y), 0f, mode == HandMode.Best ? AetherBodyType.Kinematic : AetherBodyType.Static);
                var box = _bodies[i].CreateRectangle(0.4f, 0.4f, 1f, AVec.Zero);
                box.Tag = i;
                if (i == 0) _moverProxy = new nkast.Aether.Physics2D.Collision.DistanceProxy(box.Shape, 0);
            }
        }

        public void Frame()
        {
            _time += 1.0 / 60.0;
            _accumulator += 1.0 / 60.0;
            for (var i = 0; i < _objects; i++) _pos[i] = Swing(i, _objects, (float)_time);
            while (_accumulator >= Step - 1e-9)
            {
                _accumulator -= Step;
                if (_world is null) continue;
                if (_mode == HandMode.Sensors)
                {
                    for (var i = 0; i < _objects; i++)
                    {
                        var b = _bodies[i];
                        var p = b.Position;
                        if (p.X != _pos[i].X || p.Y != _pos[i].Y) b.SetTransform(new AVec(_pos[i].X, _pos[i].Y), 0f);
                    }
                    _world.Step(Step);
                    continue;
                }
                for (var i = 0; i < _objects; i++)
                {
                    var b = _bodies[i];
                    var p = b.Position;
                    b.LinearVelocity = new AVec((_pos[i].X - p.X) / Step, (_pos[i].Y - p.Y) / Step);
                }
                FindOverlaps();
                _world.Step(Step);
            }
        }

        private void FindOverlaps()
        {
            _stamp++;
            for (_shark = 0; _shark < Sharks; _shark++)
            {
                var f = _sharks[_shark].FixtureList[0];
                _sharks[_shark].GetTransform(out var xf);
                f.Shape.ComputeAABB(out var box, ref xf, 0);
                _world!.QueryAABB(_onCandidate, ref box);
            }
            // Overlaps not seen again this step have ended.
            for (var i = 0; i < _seen.Length; i++)
                if (_seen[i] != 0 && _seen[i] != _stamp) { _seen[i] = 0; Changes++; }
        }

        private bool OnCandidate(nkast.Aether.Physics2D.Dynamics.Fixture fixture)
        {
            if (fixture.Tag is not int mover) return true;
            var input = new nkast.Aether.Physics2D.Collision.DistanceInput { ProxyA = _sharkProxies[_shark], ProxyB = _moverProxy, UseRadii = true };
            _sharks[_shark].GetTransform(out input.TransformA);
            fixture.Body.GetTransform(out input.TransformB);
            nkast.Aether.Physics2D.Collision.Distance.ComputeDistance(out var output, out _, input);
            if (output.Distance >= 10f * nkast.Aether.Physics2D.Settings.Epsilon) return true;
            ref var seen = ref _seen[_shark * _objects + mover];
            if (seen == 0) Changes++;
            seen = _stamp;
            return true;
        }
    }

    // ---- the shared movement ------------------------------------------------------------------

    /// <summary>Each mover has a lane: a row of the field, swung left and right over 40 units.</summary>
    internal static Vector2 Lane(int i, int count)
    {
        var rows = Math.Max(1, (int)MathF.Sqrt(count / 2f));
        var row = i % rows;
        var col = i / rows;
        var cols = (count + rows - 1) / rows;
        return new Vector2(-60f + 120f * (col + 0.5f) / cols, -30f + 60f * (row + 0.5f) / rows);
    }

    internal static Vector2 Swing(int i, int count, float time)
    {
        var lane = Lane(i, count);
        return new Vector2(lane.X + 8f * MathF.Sin(time * (0.5f + (i % 7) * 0.1f) + i), lane.Y);
    }

    private static (float X, float Y) SharkPlace(int i) => (-50f + 100f * (i + 0.5f) / Sharks, (i % 2 == 0 ? -10f : 10f));

    // ---- output helpers -----------------------------------------------------------------------

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    private static void Field(StringBuilder sb, string name, double value) =>
        sb.Append(CultureInfo.InvariantCulture, $",\"{name}\":{Math.Round(value, 4)}");
}

/// <summary>Swings its object along its lane every frame.</summary>
public sealed class BenchMover : Behaviour
{
    public int Lane;
    public int Count;

    protected internal override void OnUpdate()
    {
        var p = MoversBench.Swing(Lane, Count, Time.TimeSinceStart);
        Transform.Position = new Vector3(p.X, p.Y, 0f);
    }
}

/// <summary>Counts the contacts its trigger begins and ends.</summary>
public sealed class BenchShark : Behaviour
{
    public static long Contacts;

    protected internal override void OnTriggerEnter2D(Collider2D other) => Contacts++;
    protected internal override void OnTriggerExit2D(Collider2D other) => Contacts++;
}
