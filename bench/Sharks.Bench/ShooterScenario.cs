using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Reef;
using Reef.Controls;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Scenes;
using Sharks.Arcade.Shooter;
using Sharks.Art;

namespace Sharks.Bench;

/// <summary>
/// "shooter": the space shooter scene, headless, with the ship flying and firing and a crowd of rocks and bolts kept
/// alive (200 hazards and 500 bolts drifting in the play area, on sides of their own so that they do not meet).
/// Prints bytes allocated per frame (all frames, and the steady ones in which nothing was made or removed), frame
/// time percentiles, and how the frame grows with the number of bodies (50, 500, 5,000).
///   dotnet run -c Release --project bench/Sharks.Bench -- shooter [FRAMES]
/// </summary>
public static class ShooterScenario
{
    public const string Name = "shooter";
    private const int Warmup = 600;

    public static string Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 3000;
        Log.ToConsole = false;
        var main = Measure(200, 500, frames, out var steadyBytes, out var allBytes, out var steadyMedian);
        var curve = new Dictionary<string, double>();
        foreach (var n in new[] { 50, 500, 5000 })
            curve[n.ToString(CultureInfo.InvariantCulture)] = Measure(n * 2 / 7, n - n * 2 / 7, Math.Max(300, frames / 5), out _, out _)[0.5];
        return JsonSerializer.Serialize(new
        {
            scenario = Name,
            hazards = 200,
            bolts = 500,
            frames,
            bytes_per_frame = Math.Round(allBytes, 1),
            // Steady frames: the game made, removed and added to the physics world nothing. What is left of the mean is
            // first-time costs (the runtime's own, on new code paths), not a cost of each frame.
            steady_bytes_per_frame_median = steadyMedian,
            steady_bytes_per_frame_mean = Math.Round(steadyBytes, 2),
            frame_ms_p50 = Math.Round(main[0.5], 3),
            frame_ms_p95 = Math.Round(main[0.95], 3),
            frame_ms_p99 = Math.Round(main[0.99], 3),
            frame_ms_p50_by_bodies = curve,
            us_per_body_by_bodies = curve.ToDictionary(kv => kv.Key, kv => Math.Round(kv.Value * 1000 / int.Parse(kv.Key, CultureInfo.InvariantCulture), 3)),
        });
    }

    private static Dictionary<double, double> Measure(int hazards, int bolts, int frames, out double steadyBytes, out double allBytes) =>
        Measure(hazards, bolts, frames, out steadyBytes, out allBytes, out _);

    private static Dictionary<double, double> Measure(int hazards, int bolts, int frames, out double steadyBytes, out double allBytes, out double steadyMedian)
    {
        var (content, scenes) = SharksGame.Load(SharksGame.DefaultContentRoot, new SharkArt());
        using var runtime = Reef.Hosting.GameKit.Runtime(content, scenes, seed: 7, contentRoot: SharksGame.DefaultContentRoot);
        runtime.Start("SpaceShooter");
        runtime.Frame();
        ShooterCrowd.Fill(runtime, hazards, bolts);

        var times = new List<double>(frames);
        long steadyTotal = 0, steadyCount = 0, all = 0;
        var steadyList = new List<long>(frames);
        var madeBefore = false;
        var sw = new Stopwatch();
        for (var i = 0; i < frames + Warmup; i++)
        {
            // The ship weaves over the bolts' side and fires all the while.
            var left = i / 30 % 2 == 0;
            runtime.Input.QueueKey(Key.Left, left);
            runtime.Input.QueueKey(Key.Right, !left);
            runtime.Input.QueueKey(Key.LeftControl, true);
            var made = runtime.ObjectsMade;
            var removed = runtime.ObjectsRemoved;
            // A bolt fired in the last frame joins the physics world in this one: not a steady frame either.
            var shapes = runtime.World3D.ColliderCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            runtime.Frame();
            sw.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i < Warmup) continue;
            times.Add(sw.Elapsed.TotalMilliseconds);
            all += bytes;
            var busy = runtime.ObjectsMade != made || runtime.ObjectsRemoved != removed || runtime.World3D.ColliderCount != shapes || madeBefore;
            madeBefore = runtime.ObjectsMade != made;
            if (!busy) { steadyTotal += bytes; steadyCount++; }
            if (!busy) steadyList.Add(bytes);
        }
        steadyBytes = steadyCount == 0 ? double.NaN : steadyTotal / (double)steadyCount;
        steadyList.Sort();
        steadyMedian = steadyList.Count == 0 ? double.NaN : steadyList[steadyList.Count / 2];
        allBytes = all / (double)frames;
        times.Sort();
        return new[] { 0.5, 0.95, 0.99 }.ToDictionary(q => q, q => times[Math.Min(times.Count - 1, (int)(q * times.Count))]);
    }
}
