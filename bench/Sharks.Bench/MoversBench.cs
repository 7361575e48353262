using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Reef;
using Reef.Data;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Scenes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Sharks.Bench;

/// <summary>
/// "movers": a headless scene of N objects with box colliders (no rigid bodies), each swung across the world by a
/// behaviour every frame, through a field of dynamic bodies with trigger circles so that contacts begin and end
/// all the time. Measured beside two plain loops: the same movement alone, and the same movement driving the same
/// Aether world by hand with the library's own sensors for the triggers (what the physics costs without the engine
/// around it; the engine keeps triggers out of the library's contacts and finds their overlaps itself, because the
/// library's sensor test allocates for every pair whose boxes overlap, every step).
/// Options: --objects N (1000), --frames N (1200), --warmup N (300); --curve instead prints the engine's and the
/// library's frame (p50) for 100, 1,000, 3,000 and 10,000 objects, with the time an object and their ratio.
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
        var plain = RunPlain(objects, frames, warmup, withPhysics: false);
        var raw = RunPlain(objects, frames, warmup, withPhysics: true);
        var rawBytes = PlainBytesPerFrame;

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
        Field(sb, "engineVsPlainAetherMedian", Percentile(engine, 0.5) / Percentile(raw, 0.5));
        Field(sb, "engineVsPlainAetherP99", Percentile(engine, 0.99) / Percentile(raw, 0.99));
        sb.Append('}');
        Console.WriteLine(sb.ToString());
        return 0;
    }

    private static int Curve()
    {
        var points = new List<string>();
        foreach (var (objects, frames) in new[] { (100, 6000), (1000, 1200), (3000, 600), (10000, 200) })
        {
            var engine = Percentile(RunEngine(objects, frames, frames / 4, out _, out _), 0.5);
            var raw = Percentile(RunPlain(objects, frames, frames / 4, withPhysics: true), 0.5);
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {objects,6} objects: engine {engine,8:0.000} ms ({engine * 1000 / objects,5:0.00} µs an object), by hand {raw,8:0.000} ms, {engine / raw:0.00}x"));
            points.Add(string.Create(CultureInfo.InvariantCulture,
                $"{{\"objects\":{objects},\"engine_ms_p50\":{engine:F4},\"plain_aether_ms_p50\":{raw:F4},\"ratio\":{engine / raw:F2}}}"));
        }
        Console.WriteLine($"{{\"scenario\":\"movers-curve\",\"points\":[{string.Join(",", points)}]}}");
        return 0;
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

    private static double[] RunPlain(int objects, int frames, int warmup, bool withPhysics)
    {
        var pos = new Vector2[objects];
        AetherWorld? world = null;
        nkast.Aether.Physics2D.Dynamics.Body[]? bodies = null;
        if (withPhysics)
        {
            world = new AetherWorld(AVec.Zero);
            bodies = new nkast.Aether.Physics2D.Dynamics.Body[objects];
            for (var i = 0; i < Sharks; i++)
            {
                var (x, y) = SharkPlace(i);
                // A rigid body with a trigger as the engine makes it (no world gravity, never asleep), but with the
                // library's own sensor contacts.
                var shark = world.CreateBody(new AVec(x, y), 0f, AetherBodyType.Dynamic);
                shark.SleepingAllowed = false;
                shark.FixedRotation = true;
                shark.CreateCircle(3f, 1f).IsSensor = true;
            }
            for (var i = 0; i < objects; i++)
            {
                var m = Lane(i, objects);
                // A collider without a rigid body: a static body moved in place.
                bodies[i] = world.CreateBody(new AVec(m.X, m.Y), 0f, AetherBodyType.Static);
                bodies[i].CreateRectangle(0.4f, 0.4f, 1f, AVec.Zero);
            }
        }
        var times = new double[frames];
        long bytesBefore = 0;
        var time = 0.0;
        var accumulator = 0.0;
        for (var f = -warmup; f < frames; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            time += 1.0 / 60.0;
            accumulator += 1.0 / 60.0;
            for (var i = 0; i < objects; i++) pos[i] = Swing(i, objects, (float)time);
            while (accumulator >= 0.02 - 1e-9)
            {
                accumulator -= 0.02;
                if (world is null) continue;
                for (var i = 0; i < objects; i++)
                {
                    var b = bodies![i];
                    var p = b.Position;
                    if (p.X != pos[i].X || p.Y != pos[i].Y) b.SetTransform(new AVec(pos[i].X, pos[i].Y), 0f);
                }
                world.Step(0.02f);
            }
            if (f >= 0) times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (f == -1) bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        }
        PlainBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)frames;
        return times;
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
