using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Reef;
using Reef.Diagnostics;
using Reef.Scenes;
using Reef.Storage;
using Sharks;
using Sharks.Art;
using Sharks.Gameplay;
using Sharks.Level;
using Sharks.Progress;

namespace Sharks.Bench;

/// <summary>
/// "level": the shark level, headless, 5,000 frames of scripted play with a crowd of 100 creatures kept on screen.
/// Prints the bytes allocated per frame (over all frames, and over the steady frames in which the game created and
/// removed nothing) and the
/// frame time percentiles.
/// </summary>
public static class LevelScenario
{
    public const string Name = "level";
    private const int Crowd = 100;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 5000;
        const int warmup = 300;
        Log.ToConsole = false;

        var store = new MemoryStore();
        // The Diamond shark near the top level: it meets every creature as an equal, so the crowd stays a crowd.
        store.SetInt(StringKeys.Key_Players, 9);
        store.SetInt(StringKeys.Key_Sharks[9], 6);
        store.SetInt(StringKeys.Key_Diamonds, 1_000_000);

        var (content, scenes) = SharksGame.Load(SharksGame.DefaultContentRoot, new SharkArt());
        using var runtime = new Runtime(new RuntimeOptions
        {
            Content = content, Scenes = scenes, Store = store, Seed = 7, ContentRoot = SharksGame.DefaultContentRoot,
        });
        runtime.Start("MainLevel");
        runtime.Frame();

        var templates = new List<Reef.Data.Template>();
        foreach (var t in SharkAndFish.instance!.Enemies) templates.Add(t);
        foreach (var t in SharkAndFish.instance.Sharks) templates.Add(t);
        var crowd = new List<GameObject>(Crowd);
        var rng = new Random(3);

        var times = new double[frames];
        var bytes = new long[frames];
        var created = new bool[frames];
        var sw = new Stopwatch();

        for (var i = 0; i < warmup + frames; i++)
        {
            // Scripted play: a flap every 24 frames, a short dive now and then, the stage never quite ends.
            if (i % 24 == 0) runtime.Input.QueueKey(Reef.Controls.Key.Space, true);
            if (i % 24 == 3) runtime.Input.QueueKey(Reef.Controls.Key.Space, false);
            if (i % 300 == 150) runtime.Input.QueueKey(Reef.Controls.Key.Down, true);
            if (i % 300 == 158) runtime.Input.QueueKey(Reef.Controls.Key.Down, false);

            var made = false;
            var ui = UIManager.instance!;
            if (ui.levelbar is { } bar) bar.MaxValue = 1_000_000;
            if (ui.issaveme) ui.SaveMeButtonDiamond();
            crowd.RemoveAll(static o => o.IsDestroyed || o.DestroyPending());
            while (crowd.Count < Crowd)
            {
                var copy = GameObject.Instantiate(templates[rng.Next(templates.Count)]);
                var p = copy.Transform.Position;
                copy.Transform.Position = new Vector3(rng.NextSingle() * 17f - 8f, rng.NextSingle() * 8f - 4f, p.Z);
                crowd.Add(copy);
                made = true;
            }
            // Creatures that swam past come round again from the right instead of piling up or being made anew.
            foreach (var o in crowd)
            {
                var p = o.Transform.Position;
                if (p.X < -9.5f) o.Transform.Position = new Vector3(9.5f, p.Y, p.Z);
            }

            var shape = Shape(runtime);
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            runtime.Frame();
            sw.Stop();
            var after = GC.GetAllocatedBytesForCurrentThread();
            // A frame in which the game made or removed something (a spawn, a popup, a recycled tile) is not steady.
            made |= Shape(runtime) != shape;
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

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"{{\"scenario\":\"level\",\"frames\":{frames},\"creatures\":{Crowd}," +
            $"\"bytes_per_frame\":{(double)total / frames:F1},\"steady_frames\":{steady.Count}," +
            $"\"steady_bytes_per_frame_median\":{(steady.Count > 0 ? steady[steady.Count / 2] : 0)}," +
            $"\"steady_bytes_per_frame_mean\":{(steady.Count > 0 ? steady.Average() : 0):F1}," +
            $"\"frame_ms_p50\":{P(0.5):F3},\"frame_ms_p95\":{P(0.95):F3},\"frame_ms_p99\":{P(0.99):F3},\"frame_ms_max\":{sortedTimes[^1]:F3}}}"));
        return 0;
    }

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

    private static bool DestroyPending(this GameObject o) => !o.Exists;
}
