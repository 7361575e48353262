using System.Diagnostics;
using System.Globalization;
using Reef;
using Reef.Controls;
using Reef.Diagnostics;
using Sharks.Art;

namespace Sharks.Bench;

/// <summary>
/// "run": a run scene (the hunt unless --scene names another), headless: 5,000 frames of scripted play (flaps and a
/// shot now and then), printing the bytes allocated per frame (all frames first, mean and p99; then the median and
/// mean of the steady ones, in which nothing was made or removed) and frame-time percentiles; then the run scene
/// loaded and left 100 times in a row, printing the object count and the managed memory before and after.
/// Timed: each frame of the runtime (nothing is drawn); the loads are counted, not timed. Not timed: 300 frames of
/// warm-up.
/// usage: run [FRAMES=5000] [--scene NAME=huntlevel1]
/// </summary>
public static class RunScenario
{
    public const string Name = "run";

    public static string Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 5000;
        const int warmup = 300;
        Log.ToConsole = false;
        var (content, scenes) = SharksGame.Load(SharksGame.DefaultContentRoot, new SharkArt());
        ClassState.ResetAll();
        var store = new Reef.Storage.MemoryStore();
        using var runtime = new Runtime(new RuntimeOptions { Content = content, Scenes = scenes, Store = store, Seed = 11, ContentRoot = SharksGame.DefaultContentRoot });
        var at = Array.IndexOf(args, "--scene");
        runtime.Start(at >= 0 && at + 1 < args.Length ? args[at + 1] : "huntlevel1");
        runtime.Frame();

        var times = new double[frames];
        var bytes = new long[frames];
        var steady = new List<long>();
        var sw = new Stopwatch();
        for (var i = 0; i < warmup + frames; i++)
        {
            var input = runtime.Input;
            if (i % 26 == 0) input.QueueKey(Key.Space, true);
            if (i % 26 == 3) input.QueueKey(Key.Space, false);
            if (i % 40 == 10) input.QueueKey(Key.J, true);
            if (i % 40 == 12) input.QueueKey(Key.J, false);
            // The run never ends: the shark is never bitten, and the air never runs out.
            Sharks.Arcade.Run.huntlevelup.timeorignal = 200;
            if (Sharks.Gameplay.sharkblue.instance is { } shark) shark.reviveGrace = 1e9f;
            var made = (runtime.ObjectsMade, runtime.ObjectsRemoved);
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            runtime.Frame();
            sw.Stop();
            var after = GC.GetAllocatedBytesForCurrentThread();
            if (i < warmup) continue;
            var k = i - warmup;
            times[k] = sw.Elapsed.TotalMilliseconds;
            bytes[k] = after - before;
            if ((runtime.ObjectsMade, runtime.ObjectsRemoved) == made) steady.Add(bytes[k]);
        }
        steady.Sort();
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

        // Loading the run and leaving it for the run menu, again and again: nothing may pile up.
        var (objectsBefore, memoryBefore) = Settle(runtime);
        for (var i = 0; i < 100; i++)
        {
            runtime.LoadScene("sharkrun");
            runtime.Frame();
            runtime.Frame();
            runtime.LoadScene("menu1");
            runtime.Frame();
        }
        runtime.LoadScene("huntlevel1");
        runtime.Frame();
        runtime.Frame();
        var (objectsAfter, memoryAfter) = Settle(runtime);

        var inv = CultureInfo.InvariantCulture;
        return string.Create(inv,
            $"{{\"scenario\":\"{Name}\",\"frames\":{frames},\"bytes_per_frame\":{bytes.Average():F1},\"bytes_per_frame_p99\":{BytesP99(bytes)},\"steady_frames\":{steady.Count}," +
            $"\"steady_bytes_per_frame_median\":{(steady.Count > 0 ? steady[steady.Count / 2] : 0)},\"steady_bytes_per_frame_mean\":{(steady.Count > 0 ? steady.Average() : 0):F1}," +
            $"\"frame_ms_p50\":{P(0.5):F3},\"frame_ms_p95\":{P(0.95):F3},\"frame_ms_p99\":{P(0.99):F3},\"frame_ms_max\":{sorted[^1]:F3}," +
            $"\"reloads\":100,\"objects_before\":{objectsBefore},\"objects_after\":{objectsAfter},\"managed_mb_before\":{memoryBefore:F1},\"managed_mb_after\":{memoryAfter:F1}}}");
    }

    private static long BytesP99(long[] bytes)
    {
        var sorted = (long[])bytes.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(0.99 * sorted.Length))];
    }

    private static (int Objects, double ManagedMb) Settle(Runtime runtime)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var objects = 0;
        foreach (var r in runtime.ActiveScene!.RootObjects) objects += 1 + Count(r.Transform);
        return (objects, GC.GetTotalMemory(true) / (1024.0 * 1024.0));
    }

    private static int Count(Reef.Scenes.Transform t)
    {
        var n = 0;
        for (var i = 0; i < t.ChildCount; i++) n += 1 + Count(t.GetChild(i));
        return n;
    }
}
