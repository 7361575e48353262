using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Reef;
using Reef.Diagnostics;
using Reef.Rendering;
using Sharks.Art;

namespace Sharks.Bench;

/// <summary>
/// "draw-list": how long the engine takes to prepare a frame's draw list, headless: the shark level with the crowd of
/// the level benchmark kept on screen and its scripted play, and the main menu. Each frame runs the game's frame
/// (not timed), then fills the list from the scene (timed: sorting the world's renderers, placing every renderer and
/// widget, writing the items); nothing is drawn, so the window library and the rasteriser are left out.
/// Prints the fill's p50 and p99 in microseconds, the items a frame, and the bytes allocated a fill over all frames.
/// usage: draw-list [frames=3000]
/// </summary>
public static class DrawListScenario
{
    public const string Name = "draw-list";

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 3000;
        Log.ToConsole = false;
        var (content, scenes) = SharksGame.Load(SharksGame.DefaultContentRoot, new SharkArt());
        var level = Measure(content, scenes, "MainLevel", frames, crowd: true);
        var menu = Measure(content, scenes, "MainMenu", frames, crowd: false);
        foreach (var (name, r) in new[] { ("MainLevel", level), ("MainMenu", menu) })
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"draw-list {name,-9}: fill p50 {r.P50:0.0} µs, p99 {r.P99:0.0} µs, {r.Items} items, {r.BytesPerFill:0.#} B a fill"));
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            scenario = Name,
            frames,
            level_fill_us_p50 = Math.Round(level.P50, 1), level_fill_us_p99 = Math.Round(level.P99, 1), level_items = level.Items,
            level_bytes_per_fill = Math.Round(level.BytesPerFill, 1),
            menu_fill_us_p50 = Math.Round(menu.P50, 1), menu_fill_us_p99 = Math.Round(menu.P99, 1), menu_items = menu.Items,
            menu_bytes_per_fill = Math.Round(menu.BytesPerFill, 1),
        }));
        return 0;
    }

    private readonly record struct Result(double P50, double P99, int Items, double BytesPerFill);

    private static Result Measure(Reef.Data.ContentLibrary content, Reef.Scenes.SceneList scenes, string scene, int frames, bool crowd)
    {
        using var runtime = new Runtime(new RuntimeOptions
        {
            Content = content, Scenes = scenes, Store = LevelCrowd.Store(), Seed = 7, ContentRoot = SharksGame.DefaultContentRoot,
        });
        runtime.Start(scene);
        runtime.Frame();
        var creatures = crowd ? new LevelCrowd(runtime) : null;
        var list = new DrawList();
        const int warmup = 300;
        var times = new double[frames];
        long bytes = 0;
        var sw = new Stopwatch();
        for (var i = 0; i < warmup + frames; i++)
        {
            creatures?.Step(i);
            runtime.Frame();
            var before = BenchWorld.Allocated;
            sw.Restart();
            list.Fill(runtime);
            sw.Stop();
            if (i < warmup) continue;
            bytes += BenchWorld.Allocated - before;
            times[i - warmup] = sw.Elapsed.TotalMicroseconds;
        }
        var items = list.Count;
        runtime.DestroyEverything();
        Array.Sort(times);
        return new Result(times[frames / 2], times[Math.Min(frames - 1, (int)(frames * 0.99))], items, (double)bytes / frames);
    }
}
