using System.Diagnostics;
using System.Text.Json;
using Reef.Effects;
using Sharks.Art;

namespace Sharks.Bench;

/// <summary>
/// Scenario "particles": twenty emitters keep 10,000 particles alive (bubbles rising, sparks bursting and falling).
/// Headless, timed: each frame of the runtime (emitting, moving and ageing the particles), with no drawing. Then, where
/// a display answers, the same scene in the real window uncapped, timed: each whole frame from one finished frame to
/// the next (the runtime's frame, preparing the draw list and drawing every particle, presenting), and the draw
/// alone, for at most 300 frames. Not timed: 1.5 s of warm-up in each (60 frames at least in the window). Reports
/// the live count, bytes allocated per frame and frame time percentiles of both, and the sprites drawn in a frame;
/// without a display the window's figures say why they are missing.
///   dotnet run -c Release --project bench/Sharks.Bench -- particles [FRAMES]
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Sharks.Bench -- particles [FRAMES]
/// </summary>
public static class ParticlesScenario
{
    public const string Name = "particles";
    private const int Emitters = 20;
    /// <summary>At most this many frames in the window (a software renderer draws 10,000 particles slowly).</summary>
    private const int WindowFrames = 300;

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
        var sceneJson = $$"""{ "scene": "Particles", "objects": [ {{string.Join(", ", objects)}} ] }""";
        using var world = new BenchWorld(sceneJson);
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
            window = Window(sceneJson, Math.Min(frames, WindowFrames)),
        });
    }

    /// <summary>The scene in the real window, uncapped: whole frames and the draw alone, or why there is no window.</summary>
    private static object Window(string sceneJson, int frames)
    {
        if (Reef.Raylib.DisplayCheck.Problem() is { } problem) return new { skipped = $"no window: {problem}" };
        var art = new SharkArt();
        var content = Reef.Hosting.GameKit.Content([typeof(SharksGame).Assembly, typeof(BenchWorld).Assembly], null, "templates/bench.json", prepare: c => art.Register(c));
        var settings = new Reef.Platform.Settings();
        settings.Set("target-fps", "0");
        using var window = new Reef.Raylib.RaylibBackend(settings, () => art.Paint(content), Path.Combine(SharksGame.DefaultContentRoot, "fonts"), "Shark Reef particles bench");
        using var runtime = new Reef.Runtime(new Reef.RuntimeOptions
        {
            Content = content, Scenes = Reef.Hosting.GameKit.Scenes(("Particles", sceneJson)), SoundDevice = window.Sound,
            Settings = settings, ContentRoot = SharksGame.DefaultContentRoot,
        });
        runtime.Start();
        void Frame()
        {
            var dt = window.BeginFrame(runtime);
            runtime.Frame(dt);
            window.EndFrame(runtime);
        }
        var warm = Stopwatch.StartNew();
        for (var w = 0; (warm.ElapsedMilliseconds < 1500 || w < 60) && !window.ShouldClose; w++) Frame();
        var times = new double[frames];
        var draws = new double[frames];
        long sprites = 0;
        var bytes0 = BenchWorld.Allocated;
        var last = Stopwatch.GetTimestamp();
        var n = 0;
        for (; n < frames && !window.ShouldClose; n++)
        {
            var dt = window.BeginFrame(runtime);
            runtime.Frame(dt);
            var t1 = Stopwatch.GetTimestamp();
            window.EndFrame(runtime);
            var t2 = Stopwatch.GetTimestamp();
            times[n] = (t2 - last) * 1000.0 / Stopwatch.Frequency;
            draws[n] = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
            sprites += window.LastSpriteCount;
            last = t2;
        }
        var bytes = BenchWorld.Allocated - bytes0;
        runtime.DestroyEverything();
        Array.Sort(times, 0, n);
        Array.Sort(draws, 0, n);
        double P(double[] a, double q) => Math.Round(a[Math.Min(n - 1, (int)(q * n))], 3);
        return new
        {
            frames = n,
            spritesDrawnPerFrame = sprites / Math.Max(1, n),
            allocatedBytesPerFrame = Math.Round((double)bytes / Math.Max(1, n), 2),
            frameMsP50 = P(times, 0.5),
            frameMsP99 = P(times, 0.99),
            drawMsP50 = P(draws, 0.5),
            drawMsP99 = P(draws, 0.99),
        };
    }
}
