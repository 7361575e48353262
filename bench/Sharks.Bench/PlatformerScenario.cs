using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Reef.Diagnostics;
using Reef.Effects;
using Sharks.Art;

namespace Sharks.Bench;

/// <summary>
/// "platformer": the platformer scene, headless, with 50 crabs and some 300 particles alive while the hero runs,
/// jumps and fires (<see cref="PlatformerCrowd"/>: crabs that die or fall are made again, so 50 walk all along).
/// Timed: each frame of the game (behaviours, physics, contacts, particles, what the rockets blow up). Not timed:
/// topping the crabs up between frames, and 600 frames of warm-up.
/// Prints first the bytes allocated in a frame over all frames (mean and p99), then the median and mean of the steady
/// frames (in which nothing was made or removed), frame time percentiles and the fewest crabs seen in a frame.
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
        var every = new List<long>(frames);
        long all = 0;
        var fewestCrabs = int.MaxValue;
        long remade = 0;
        var minParticles = int.MaxValue;
        var sw = new Stopwatch();
        for (var i = 0; i < frames + Warmup; i++)
        {
            var again = PlatformerCrowd.Keep(runtime);
            if (i >= Warmup) remade += again;
            fewestCrabs = i >= Warmup ? Math.Min(fewestCrabs, PlatformerCrowd.Crabs(runtime)) : fewestCrabs;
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
            every.Add(bytes);
            // A crab made again just before the frame starts in it: not a steady frame either.
            if (again == 0 && runtime.ObjectsMade == made && runtime.ObjectsRemoved == removed) steady.Add(bytes);
            var particles = 0;
            foreach (var r in runtime.ActiveScene!.RootObjects)
                if (r.GetComponent<ParticleSystem>() is { } ps) particles += ps.ParticleCount;
            minParticles = Math.Min(minParticles, particles);
        }
        times.Sort();
        steady.Sort();
        every.Sort();
        double P(double q) => Math.Round(times[Math.Min(times.Count - 1, (int)(q * times.Count))], 3);
        return JsonSerializer.Serialize(new
        {
            scenario = Name,
            frames,
            bytes_per_frame_mean = Math.Round(all / (double)frames, 1),
            bytes_per_frame_p99 = every[Math.Min(every.Count - 1, (int)(0.99 * every.Count))],
            crabs_fewest = fewestCrabs,
            crabs_made_again = remade,
            particles_min = minParticles,
            steady_frames = steady.Count,
            steady_bytes_per_frame_median = steady.Count == 0 ? 0 : steady[steady.Count / 2],
            steady_bytes_per_frame_mean = steady.Count == 0 ? 0 : Math.Round(steady.Average(), 2),
            frame_ms_p50 = P(0.5),
            frame_ms_p95 = P(0.95),
            frame_ms_p99 = P(0.99),
        });
    }
}
