using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Reef.Diagnostics;
using Reef.Effects;
using Sharks.Art;

namespace Sharks.Bench;

/// <summary>
/// "platformer": the platformer scene, headless, with 50 crabs and some 300 particles alive while the hero runs,
/// jumps and fires. Prints bytes allocated per frame (all frames, and the median and mean of the steady ones, in
/// which nothing was made or removed) and frame time percentiles.
///   dotnet run -c Release --project bench/Sharks.Bench -- platformer [FRAMES]
/// </summary>
public static class PlatformerScenario
{
    public const string Name = "platformer";
    private const int Warmup = 600;

    public static string Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 3000;
        Log.ToConsole = false;
        var (content, scenes) = SharksGame.Load(SharksGame.DefaultContentRoot, new SharkArt());
        using var runtime = Reef.Hosting.GameKit.Runtime(content, scenes, seed: 7, contentRoot: SharksGame.DefaultContentRoot);
        runtime.Start("Platformer");
        runtime.Frame();
        PlatformerCrowd.Fill(runtime);
        var times = new List<double>(frames);
        var steady = new List<long>(frames);
        long all = 0;
        var minParticles = int.MaxValue;
        var sw = new Stopwatch();
        for (var i = 0; i < frames + Warmup; i++)
        {
            PlatformerCrowd.Play(runtime, i);
            var made = runtime.ObjectsMade;
            var removed = runtime.ObjectsRemoved;
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            runtime.Frame();
            sw.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i < Warmup) continue;
            times.Add(sw.Elapsed.TotalMilliseconds);
            all += bytes;
            if (runtime.ObjectsMade == made && runtime.ObjectsRemoved == removed) steady.Add(bytes);
            var particles = 0;
            foreach (var r in runtime.ActiveScene!.RootObjects)
                if (r.GetComponent<ParticleSystem>() is { } ps) particles += ps.ParticleCount;
            minParticles = Math.Min(minParticles, particles);
        }
        times.Sort();
        steady.Sort();
        double P(double q) => Math.Round(times[Math.Min(times.Count - 1, (int)(q * times.Count))], 3);
        var crabs = runtime.ActiveScene!.RootObjects.Count(o => o.Name == "Crab(Clone)");
        return JsonSerializer.Serialize(new
        {
            scenario = Name,
            frames,
            crabs_at_end = crabs,
            particles_min = minParticles,
            bytes_per_frame = Math.Round(all / (double)frames, 1),
            steady_frames = steady.Count,
            steady_bytes_per_frame_median = steady.Count == 0 ? 0 : steady[steady.Count / 2],
            steady_bytes_per_frame_mean = steady.Count == 0 ? 0 : Math.Round(steady.Average(), 2),
            frame_ms_p50 = P(0.5),
            frame_ms_p95 = P(0.95),
            frame_ms_p99 = P(0.99),
        });
    }
}
