using System.Diagnostics;
using System.Globalization;
using Reef;
using Reef.Diagnostics;
using Sharks.Art;

namespace Sharks.Bench;

/// <summary>
/// "level": the shark level, headless, 5,000 frames of scripted play with a crowd of 100 creatures kept on screen.
/// Timed: each frame of the runtime (behaviours, physics, contacts; nothing is drawn). Not timed: the crowd's top-up
/// between frames, 300 frames of warm-up. Prints the bytes allocated in a frame over all frames (mean and p99) and
/// then over the steady frames in which the game created and removed nothing, and the frame time percentiles. <c>--creatures N</c> plays with N creatures; <c>--curve</c> prints the frame's p50 for
/// 100 to 10,000 of them.
/// </summary>
public static class LevelScenario
{
    public const string Name = "level";

    private const int CurveRounds = 3;

    /// <summary>
    /// "level --curve": the frame's p50 for 100, 1,000, 3,000 and 10,000 creatures and the time per creature, with the
    /// time per creature at each size over the one at 100. First a level of 1,000 creatures plays for two seconds and
    /// is thrown away, so that the code is compiled at its final tier before anything is timed; then rounds go through
    /// every size in turn (a fresh level each time, the same frames of play at every size: 60 not timed, then 240
    /// timed), so that a machine that gets busier or quieter weighs on every size alike. The figure is the median of
    /// the rounds and the range is over rounds.
    /// Timed: the runtime's frames. Not timed: making the level and the crowd, topping the crowd up before a frame.
    /// </summary>
    private static int Curve()
    {
        Log.ToConsole = false;
        var (content, scenes) = SharksGame.Load(SharksGame.DefaultContentRoot, new SharkArt());
        var sizes = new[] { 100, 1000, 3000, 10000 };
        var p50s = new double[sizes.Length][];
        for (var k = 0; k < sizes.Length; k++) p50s[k] = new double[CurveRounds];
        CurveRound(content, scenes, 1000, warmupSeconds: 2.0);
        for (var r = 0; r < CurveRounds; r++)
            for (var k = 0; k < sizes.Length; k++)
                p50s[k][r] = CurveRound(content, scenes, sizes[k], warmupSeconds: 0);
        var points = new List<string>();
        for (var k = 0; k < sizes.Length; k++)
        {
            var size = sizes[k];
            var p50 = Median(p50s[k]);
            var vs100 = new double[CurveRounds];
            for (var r = 0; r < CurveRounds; r++) vs100[r] = p50s[k][r] / size / (p50s[0][r] / sizes[0]);
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {size,6} creatures: p50 {p50,9:0.000} ms, {p50 * 1000 / size,7:0.00} µs a creature, {Median(vs100):0.00}x ({vs100.Min():0.00}–{vs100.Max():0.00}) the figure at 100"));
            points.Add(string.Create(CultureInfo.InvariantCulture,
                $"{{\"creatures\":{size},\"frame_ms_p50\":{p50:F3},\"us_per_creature\":{p50 * 1000 / size:F3},\"per_creature_vs_100\":{Median(vs100):F2},\"per_creature_vs_100_min\":{vs100.Min():F2},\"per_creature_vs_100_max\":{vs100.Max():F2}}}"));
        }
        Console.WriteLine($"{{\"scenario\":\"level-curve\",\"rounds\":{CurveRounds},\"points\":[{string.Join(",", points)}]}}");
        return 0;
    }

    private static double CurveRound(Reef.Data.ContentLibrary content, Reef.Scenes.SceneList scenes, int size, double warmupSeconds)
    {
        using var runtime = new Runtime(new RuntimeOptions
        {
            Content = content, Scenes = scenes, Store = LevelCrowd.Store(), Seed = 7, ContentRoot = SharksGame.DefaultContentRoot,
        });
        runtime.Start("MainLevel");
        runtime.Frame();
        var crowd = new LevelCrowd(runtime, size);
        var times = new List<double>();
        var i = 0;
        var start = Stopwatch.GetTimestamp();
        while (i < 60 || Stopwatch.GetElapsedTime(start).TotalSeconds < warmupSeconds) { crowd.Step(i++); runtime.Frame(); }
        for (var k = 0; k < 240; k++)
        {
            crowd.Step(i++);
            var t0 = Stopwatch.GetTimestamp();
            runtime.Frame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        runtime.DestroyEverything();
        return Median(times.ToArray());
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    public static int Run(string[] args)
    {
        if (args.Contains("--curve")) return Curve();
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 5000;
        var at = Array.IndexOf(args, "--creatures");
        var crowdSize = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var c) && c > 0 ? c : LevelCrowd.Size;
        const int warmup = 300;
        Log.ToConsole = false;

        var (content, scenes) = SharksGame.Load(SharksGame.DefaultContentRoot, new SharkArt());
        using var runtime = new Runtime(new RuntimeOptions
        {
            Content = content, Scenes = scenes, Store = LevelCrowd.Store(), Seed = 7, ContentRoot = SharksGame.DefaultContentRoot,
        });
        runtime.Start("MainLevel");
        runtime.Frame();
        var crowd = new LevelCrowd(runtime, crowdSize);

        var times = new double[frames];
        var bytes = new long[frames];
        var created = new bool[frames];
        var sw = new Stopwatch();

        for (var i = 0; i < warmup + frames; i++)
        {
            var made = crowd.Step(i);

            var shape = Shape(runtime);
            var churn = Churn(runtime);
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            runtime.Frame();
            sw.Stop();
            var after = GC.GetAllocatedBytesForCurrentThread();
            // A frame in which the game made or removed something (a spawn, a popup, a recycled tile) is not steady.
            made |= Shape(runtime) != shape;
            // So is one that made an object and removed another (a decoration swapped on a recycled tile), or one
            // that made a shape for the physics world: the colliders of a creature spawned during the last frame's
            // updates join the world at the next step.
            made |= Churn(runtime) != churn;
            if (i < warmup) continue;
            var k = i - warmup;
            times[k] = sw.Elapsed.TotalMilliseconds;
            bytes[k] = after - before;
            created[k] = made;
        }

        var steady = new List<long>();
        for (var k = 0; k < frames; k++) if (!created[k]) steady.Add(bytes[k]);
        steady.Sort();
        var sortedTimes = (double[])times.Clone();
        Array.Sort(sortedTimes);
        double P(double q) => sortedTimes[Math.Min(sortedTimes.Length - 1, (int)(q * sortedTimes.Length))];
        var total = 0L;
        foreach (var b in bytes) total += b;
        var sortedBytes = (long[])bytes.Clone();
        Array.Sort(sortedBytes);

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"{{\"scenario\":\"level\",\"frames\":{frames},\"creatures\":{crowdSize}," +
            $"\"bytes_per_frame\":{(double)total / frames:F1},\"bytes_per_frame_p99\":{sortedBytes[Math.Min(frames - 1, (int)(0.99 * frames))]},\"steady_frames\":{steady.Count}," +
            $"\"steady_bytes_per_frame_median\":{(steady.Count > 0 ? steady[steady.Count / 2] : 0)}," +
            $"\"steady_bytes_per_frame_mean\":{(steady.Count > 0 ? steady.Average() : 0):F1}," +
            $"\"frame_ms_p50\":{P(0.5):F3},\"frame_ms_p95\":{P(0.95):F3},\"frame_ms_p99\":{P(0.99):F3},\"frame_ms_max\":{sortedTimes[^1]:F3}}}"));
        return 0;
    }

    private static (long Made, long Removed, long Shapes) Churn(Runtime runtime) =>
        (runtime.ObjectsMade, runtime.ObjectsRemoved, runtime.World2D.ShapesBuilt);

    /// <summary>Counts that change whenever the game creates or removes objects: roots, popups, decorations.</summary>
    private static (int Roots, int Popups, int Decorations) Shape(Runtime runtime)
    {
        var scene = runtime.ActiveScene!;
        int popups = 0, decorations = 0;
        foreach (var r in scene.RootObjects)
        {
            if (r.Name == "Canvas") popups = r.Transform.ChildCount;
            if (r.Name == "Reef")
                for (var i = 0; i < r.Transform.ChildCount; i++)
                    decorations += r.Transform.GetChild(i).Find("Anchor")!.ChildCount * (i + 1);
        }
        return (scene.RootObjects.Count, popups, decorations);
    }
}
