using System.Diagnostics;
using System.Globalization;
using Reef;
using Reef.Diagnostics;
using Sharks;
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

    /// <summary>"level --curve": the frame's p50 for 100, 1,000, 3,000 and 10,000 creatures, and the time per creature.</summary>
    private static int Curve()
    {
        Log.ToConsole = false;
        var (content, scenes) = SharksGame.Load(SharksGame.DefaultContentRoot, new SharkArt());
        var points = new List<string>();
        foreach (var (size, frames) in new[] { (100, 600), (1000, 300), (3000, 120), (10000, 40) })
        {
            using var runtime = new Runtime(new RuntimeOptions
            {
                Content = content, Scenes = scenes, Store = LevelCrowd.Store(), Seed = 7, ContentRoot = SharksGame.DefaultContentRoot,
            });
            runtime.Start("MainLevel");
            runtime.Frame();
            var crowd = new LevelCrowd(runtime, size);
            var times = new List<double>();
            var sw = new Stopwatch();
            for (var i = 0; i < frames + 30; i++)
            {
                crowd.Step(i);
                sw.Restart();
                runtime.Frame();
                sw.Stop();
                if (i >= 30) times.Add(sw.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            var p50 = times[times.Count / 2];
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {size,6} creatures: p50 {p50,9:0.000} ms, {p50 * 1000 / size,7:0.00} µs a creature"));
            points.Add(string.Create(CultureInfo.InvariantCulture, $"{{\"creatures\":{size},\"frame_ms_p50\":{p50:F3}}}"));
            runtime.DestroyEverything();
        }
        Console.WriteLine($"{{\"scenario\":\"level-curve\",\"points\":[{string.Join(",", points)}]}}");
        return 0;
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
