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
/// Prints the fill's p50 and p99 in microseconds, the items a frame, the bytes allocated a fill over all frames, and in
/// how many frames the still picture changed (a window draws it again then).
/// usage: draw-list [frames=3000]; <c>draw-list --scenes A,B [frames]</c> measures those scenes instead (as they play
/// by themselves, from their second second on); <c>draw-list --dump SCENE</c> prints the items of one frame of a scene instead,
/// <c>draw-list --capture SCENE FILE</c> writes them for the draw-replay benchmark (see <see cref="CapturedFrame"/>).
/// </summary>
public static class DrawListScenario
{
    public const string Name = "draw-list";

    public static int Run(string[] args)
    {
        if (args.Length > 1 && args[0] == "--dump") return Dump(args[1], null);
        if (args.Length > 2 && args[0] == "--capture") return Dump(args[1], args[2]);
        if (args.Length > 1 && args[0] == "--scenes") return Scenes(args[1].Split(',', StringSplitOptions.RemoveEmptyEntries), args.Length > 2 && int.TryParse(args[2], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 3000);
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 3000;
        Log.ToConsole = false;
        var (content, scenes) = SharksGame.Load(SharksGame.DefaultContentRoot, new SharkArt());
        var level = Measure(content, scenes, "MainLevel", frames, crowd: true);
        var menu = Measure(content, scenes, "MainMenu", frames, crowd: false);
        foreach (var (name, r) in new[] { ("MainLevel", level), ("MainMenu", menu) })
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"draw-list {name,-9}: fill p50 {r.P50:0.0} µs, p99 {r.P99:0.0} µs, {r.Items} items ({r.StillItems} still at the end), {r.BytesPerFill:0.#} B a fill; the still picture drawn again in {r.StillRedrawn} of {frames} frames; the game's frame (not the fill) p50 {r.FrameP50:0.0} µs"));
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            scenario = Name,
            frames,
            level_fill_us_p50 = Math.Round(level.P50, 1), level_fill_us_p99 = Math.Round(level.P99, 1), level_items = level.Items,
            level_bytes_per_fill = Math.Round(level.BytesPerFill, 1), level_still_redrawn = level.StillRedrawn,
            menu_fill_us_p50 = Math.Round(menu.P50, 1), menu_fill_us_p99 = Math.Round(menu.P99, 1), menu_items = menu.Items,
            menu_bytes_per_fill = Math.Round(menu.BytesPerFill, 1), menu_still_redrawn = menu.StillRedrawn,
        }));
        return 0;
    }

    /// <summary>The same figures for the scenes named, as they play by themselves (no crowd, no input).</summary>
    private static int Scenes(string[] names, int frames)
    {
        Log.ToConsole = false;
        var (content, scenes) = SharksGame.Load(SharksGame.DefaultContentRoot, new SharkArt());
        foreach (var name in names)
        {
            var r = Measure(content, scenes, name, frames, crowd: false, warmup: 60);
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"draw-list {name,-9}: fill p50 {r.P50:0.0} µs, p99 {r.P99:0.0} µs, {r.Items} items ({r.StillItems} still at the end), {r.BytesPerFill:0.#} B a fill; the still picture drawn again in {r.StillRedrawn} of {frames} frames"));
        }
        return 0;
    }

    /// <summary>The items of a scene's frame a second in (the level with its crowd), one a line.</summary>
    private static int Dump(string scene, string? capture)
    {
        Log.ToConsole = false;
        var (content, scenes) = SharksGame.Load(SharksGame.DefaultContentRoot, new SharkArt());
        using var runtime = new Runtime(new RuntimeOptions
        {
            Content = content, Scenes = scenes, Store = LevelCrowd.Store(), Seed = 7, ContentRoot = SharksGame.DefaultContentRoot,
        });
        runtime.Start(scene);
        runtime.Frame();
        var creatures = scene == "MainLevel" ? new LevelCrowd(runtime) : null;
        for (var i = 0; i < 60; i++) { creatures?.Step(i); runtime.Frame(); }
        var list = new DrawList();
        list.Fill(runtime);
        // A second frame, so that what stays the same shows as still.
        creatures?.Step(60);
        runtime.Frame();
        list.Fill(runtime);
        if (capture is not null)
        {
            CapturedFrame.Of(list, runtime).Save(capture);
            runtime.DestroyEverything();
            return 0;
        }
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            var r = item.Rect;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{i,4} {(item.Still ? "still" : "     ")} {item.Kind,-17} {item.Pass,-7} {item.Layer,4} {item.Order,4} {Path(item.Source),-48} {r.X,8:0.0} {r.Y,8:0.0} {r.Width,8:0.0} {r.Height,8:0.0} {item.Color} {item.Text}"));
        }
        runtime.DestroyEverything();
        return 0;

        static string Path(Reef.Scenes.Behaviour? b)
        {
            if (b is null) return "-";
            var t = b.Transform;
            var path = t.GameObject.Name;
            for (var p = t.Parent; p is not null; p = p.Parent) path = p.GameObject.Name + "/" + path;
            return path;
        }
    }

    private readonly record struct Result(double P50, double P99, int Items, double BytesPerFill, int StillItems, int StillRedrawn, double FrameP50);

    private static Result Measure(Reef.Data.ContentLibrary content, Reef.Scenes.SceneList scenes, string scene, int frames, bool crowd, int warmup = 300)
    {
        using var runtime = new Runtime(new RuntimeOptions
        {
            Content = content, Scenes = scenes, Store = LevelCrowd.Store(), Seed = 7, ContentRoot = SharksGame.DefaultContentRoot,
        });
        runtime.Start(scene);
        runtime.Frame();
        var creatures = crowd ? new LevelCrowd(runtime) : null;
        var list = new DrawList();
        var times = new double[frames];
        var frameTimes = new double[frames];
        long bytes = 0;
        var sw = new Stopwatch();
        var redrawn = 0;
        var version = 0;
        for (var i = 0; i < warmup + frames; i++)
        {
            creatures?.Step(i);
            var frameStart = Stopwatch.GetTimestamp();
            runtime.Frame();
            if (i >= warmup) frameTimes[i - warmup] = Stopwatch.GetElapsedTime(frameStart).TotalMicroseconds;
            var before = BenchWorld.Allocated;
            sw.Restart();
            list.Fill(runtime);
            sw.Stop();
            if (i < warmup) continue;
            bytes += BenchWorld.Allocated - before;
            times[i - warmup] = sw.Elapsed.TotalMicroseconds;
            if (list.StillCount > 0 && list.StillVersion != version) redrawn++;
            version = list.StillVersion;
        }
        var items = list.Count;
        var still = list.StillCount;
        runtime.DestroyEverything();
        Array.Sort(times);
        Array.Sort(frameTimes);
        return new Result(times[frames / 2], times[Math.Min(frames - 1, (int)(frames * 0.99))], items, (double)bytes / frames, still, redrawn, frameTimes[frames / 2]);
    }
}
