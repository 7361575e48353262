using System.Diagnostics;
using System.Text.Json;
using Reef.Effects;

namespace Sharks.Bench;

/// <summary>
/// Scenario "particles": twenty emitters keep 10,000 particles alive headless (bubbles rising, sparks bursting and
/// falling). Reports the live count, bytes allocated per frame and frame time percentiles.
///   dotnet run -c Release --project bench/Sharks.Bench -- particles [FRAMES]
/// </summary>
public static class ParticlesScenario
{
    public const string Name = "particles";
    private const int Emitters = 20;

    public static string Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3000;
        var objects = new List<string> { """{ "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] }""" };
        for (var i = 0; i < Emitters; i++)
        {
            // Half rise steadily, half burst and fall: some 500 to 900 each, all the time.
            var fields = i % 2 == 0
                ? """ "EmissionRate": 550, "Lifetime": [1.0, 1.2], "Direction": 90, "Spread": 40, "Gravity": [0, 1] """
                : """ "EmissionRate": 0, "BurstCount": 220, "BurstInterval": 0.25, "Lifetime": [1.0, 1.05], "Spread": 360, "StartSpeed": [2, 5], "Gravity": [0, -9.8], "Drag": 0.5 """;
            objects.Add($$"""{ "name": "Fx{{i}}", "position": [{{i - Emitters / 2}}, 0, 0], "components": [ { "type": "ParticleSystem", "MaxParticles": 1000, {{fields}} } ] }""");
        }
        using var world = new BenchWorld($$"""{ "scene": "Particles", "objects": [ {{string.Join(", ", objects)}} ] }""");
        var rt = world.Runtime;
        var systems = Enumerable.Range(0, Emitters).Select(i => rt.FindByPath($"Fx{i}")!.GetComponent<ParticleSystem>()!).ToArray();
        int Live() { var c = 0; foreach (var s in systems) c += s.ParticleCount; return c; }

        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500) rt.Frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var times = new double[frames];
        var minLive = int.MaxValue;
        var bytes0 = BenchWorld.Allocated;
        for (var f = 0; f < frames; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            rt.Frame();
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            minLive = Math.Min(minLive, Live());
        }
        var bytes = BenchWorld.Allocated - bytes0;
        Array.Sort(times);
        double P(double q) => Math.Round(times[Math.Min(times.Length - 1, (int)(q * times.Length))], 4);
        return JsonSerializer.Serialize(new
        {
            scenario = Name,
            emitters = Emitters,
            frames,
            liveParticlesMin = minLive,
            allocatedBytesPerFrame = Math.Round((double)bytes / frames, 2),
            frameMsP50 = P(0.5),
            frameMsP95 = P(0.95),
            frameMsP99 = P(0.99),
        });
    }
}
