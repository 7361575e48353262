using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Reef.Controls;
using Reef.Diagnostics;
using Sharks.Art;

namespace Sharks.Bench;

/// <summary>
/// "shooter": the space shooter scene, headless, with the ship weaving and firing and a crowd of 200 rocks and 500
/// bolts alive, into which a bolt flies every frame (<see cref="ShooterCrowd"/>): rocks are shot down, blow up and
/// score about sixty times a second.
/// Timed: each frame of the game (its behaviours, the physics steps, the contacts, the explosions and scores, the
/// removals). Not timed: topping the crowd up between frames (rocks and bolts for those gone, the bolt sent in), and
/// 600 frames of warm-up.
/// Prints first the bytes allocated in a frame over all frames (mean and p99), then frame time percentiles, the rocks
/// shot down a second of game time, and how the frame grows with the size of the crowd (50, 500, 5,000 bodies).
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
        var main = Measure(200, 500, frames);
        var curve = new Dictionary<string, double>();
        foreach (var n in new[] { 50, 500, 5000 })
            curve[n.ToString(CultureInfo.InvariantCulture)] = Measure(n * 2 / 7, n - n * 2 / 7, Math.Max(300, frames / 5)).Times[0.5];
        return JsonSerializer.Serialize(new
        {
            scenario = Name,
            hazards = 200,
            bolts = 500,
            frames,
            bytes_per_frame_mean = Math.Round(main.BytesMean, 1),
            bytes_per_frame_p99 = main.BytesP99,
            frame_ms_p50 = Math.Round(main.Times[0.5], 3),
            frame_ms_p95 = Math.Round(main.Times[0.95], 3),
            frame_ms_p99 = Math.Round(main.Times[0.99], 3),
            rocks_shot_down_per_second = Math.Round(main.HitsPerSecond, 1),
            score = main.Score,
            frame_ms_p50_by_bodies = curve,
            us_per_body_by_bodies = curve.ToDictionary(kv => kv.Key, kv => Math.Round(kv.Value * 1000 / int.Parse(kv.Key, CultureInfo.InvariantCulture), 3)),
        });
    }

    private sealed record Result(Dictionary<double, double> Times, double BytesMean, long BytesP99, double HitsPerSecond, int Score);

    private static Result Measure(int hazards, int bolts, int frames)
    {
        var (content, scenes) = SharksGame.Load(SharksGame.DefaultContentRoot, new SharkArt());
        using var runtime = Reef.Hosting.GameKit.Runtime(content, scenes, seed: 7, contentRoot: SharksGame.DefaultContentRoot);
        runtime.Start("SpaceShooter");
        runtime.Frame();
        var crowd = new ShooterCrowd(runtime, hazards, bolts);
        // Every rock the crowd sends is an "Asteroid", 10 points when shot down.
        const int PointsPerRock = 10;

        var times = new List<double>(frames);
        var bytesList = new List<long>(frames);
        long all = 0;
        var scoreAtStart = 0;
        var sw = new Stopwatch();
        for (var i = 0; i < frames + Warmup; i++)
        {
            crowd.Keep();
            // The ship weaves on its own side and fires all the while.
            var left = i / 30 % 2 == 0;
            runtime.Input.QueueKey(Key.Left, left);
            runtime.Input.QueueKey(Key.Right, !left);
            runtime.Input.QueueKey(Key.LeftControl, true);
            if (i == Warmup) scoreAtStart = crowd.Score;
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            runtime.Frame();
            sw.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i < Warmup) continue;
            times.Add(sw.Elapsed.TotalMilliseconds);
            bytesList.Add(bytes);
            all += bytes;
        }
        if (runtime.FindByPath("Player") is null) throw new InvalidOperationException("the ship was hit: the crowd must keep off its side");
        var scored = crowd.Score - scoreAtStart;
        times.Sort();
        bytesList.Sort();
        return new Result(
            new[] { 0.5, 0.95, 0.99 }.ToDictionary(q => q, q => times[Math.Min(times.Count - 1, (int)(q * times.Count))]),
            all / (double)frames,
            bytesList[Math.Min(bytesList.Count - 1, (int)(0.99 * bytesList.Count))],
            scored / (double)PointsPerRock / (frames / 60.0),
            scored);
    }
}
