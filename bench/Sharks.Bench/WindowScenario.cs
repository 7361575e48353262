/*
 * Compares the engine's window with plain Raylib loops by starting this same program again for
 * each measurement. Run is the parent: it calls Child, which starts a process, waits for it and
 * reads its last JSON line into a Result; Run then keeps the best rounds and prints the
 * comparison. RunChild is the other side: it picks Engine, Raw or Bare by kind, adds the process's
 * own peak memory and writes that JSON line. The property names in RunChild and Child form a
 * contract and must change together. Engine and Raw take their quad positions from Place, so both
 * draw the same grid.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using Reef;
using Reef.Diagnostics;
using Reef.Raylib;
using Sharks.Art;

namespace Sharks.Bench;

/// <summary>
/// "window": N sprites drawn through the engine's window against a plain Raylib-cs loop drawing the same N textured
/// quads, frames a second for each and their ratio; then the time from process start to the first frame and the
/// peak memory of the engine's window beside a bare Raylib-cs window. Each measurement runs in a child process of
/// its own so that start-up and memory are its alone. Readable lines go to standard error, the JSON line to standard
/// output. Needs a display (xvfb-run under CI).
/// Timed: whole frames, uncapped, from the frame rate over the measured seconds (and the engine's draw pass alone);
/// the start to the first frame from the child process's own start. Not timed: a second of warm-up in each child.
/// usage: window [sprites=1000] [seconds=3] [rounds=3]
/// </summary>
public static class WindowScenario
{
    private const int QuadPixels = 16;
    /// <summary>
    /// The window size in pixels for the plain loops, and the space Place lays quads out in.
    /// BenchScene also has 72 pixels per unit written out, which is this height divided by 10.
    /// </summary>
    private static readonly Vector2 Screen = new(1280, 720);

    public static int Run(string[] args)
    {
        var sprites = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 3.0;
        // Any problem reported here ends the run with exit code 4 before a child is started.
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"window scenario: {problem}; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 4;
        }
        // Has to be 1 or more, because the three results are read after the loop as not null.
        var rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        // Rounds take turns, and the best round of each counts: a busy machine slows single runs, not the best of several.
        Result? engine = null, raw = null, rawTarget = null;
        for (var r = 0; r < rounds; r++)
        {
            engine = Best(engine, Child("engine", sprites, seconds));
            raw = Best(raw, Child("raw", sprites, seconds));
            rawTarget = Best(rawTarget, Child("raw-target", sprites, seconds));
        }
        // The start-up and memory figures come from children of their own: a bare window against
        // an engine scene with one sprite, so the cost of N sprites is not in them.
        var bare = Child("bare", 0, 1.0);
        var showcase = Child("showcase", 0, 2.0);
        var startEngine = Child("engine", 1, 0.5);
        // Above 1 means the engine was faster. With 480 frames/s against 600 the ratio is 0.80,
        // which just meets the goal printed below.
        var ratio = engine!.Fps / raw!.Fps;
        Console.Error.WriteLine($"window: {sprites} sprites of {QuadPixels}x{QuadPixels} px in 1280x720, best of {rounds} rounds of {seconds:0.#} s, frame rate uncapped");
        Console.Error.WriteLine($"  engine  {engine.Fps,8:0.0} frames/s   draw pass {engine.DrawMs:0.000} ms/frame, {engine.DrawBytesPerFrame:0} bytes allocated/frame");
        Console.Error.WriteLine($"  raw     {raw.Fps,8:0.0} frames/s   (through a render texture, as the engine draws a window of another size: {rawTarget!.Fps:0.0})");
        Console.Error.WriteLine($"  ratio   {ratio,8:0.00}x of raw (goal 0.80x or better: {(ratio >= 0.8 ? "met" : "NOT met")})");
        Console.Error.WriteLine($"  showcase scene (text, widgets, shapes): draw pass {showcase.DrawMs:0.000} ms/frame, {showcase.DrawBytesPerFrame:0} bytes allocated/frame");
        Console.Error.WriteLine($"  start to first frame: engine {startEngine.FirstFrameMs:0} ms, bare Raylib-cs window {bare.FirstFrameMs:0} ms");
        Console.Error.WriteLine($"  peak memory:          engine {startEngine.PeakMb:0.0} MB, bare Raylib-cs window {bare.PeakMb:0.0} MB");
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            scenario = "window",
            sprites,
            engine_fps = Math.Round(engine.Fps, 1),
            raw_fps = Math.Round(raw.Fps, 1),
            raw_target_fps = Math.Round(rawTarget.Fps, 1),
            ratio = Math.Round(ratio, 3),
            draw_ms = Math.Round(engine.DrawMs, 3),
            draw_bytes_per_frame = engine.DrawBytesPerFrame,
            showcase_draw_bytes_per_frame = showcase.DrawBytesPerFrame,
            engine_first_frame_ms = Math.Round(startEngine.FirstFrameMs),
            bare_first_frame_ms = Math.Round(bare.FirstFrameMs),
            engine_peak_mb = Math.Round(startEngine.PeakMb, 1),
            bare_peak_mb = Math.Round(bare.PeakMb, 1),
        }));
        return 0;
    }

    /// <summary>
    /// Keeps the whole Result of the faster round, so the draw time and bytes belong to the same
    /// round as the frame rate and are not the best of each. The first round wins against null, and
    /// a tie keeps the earlier one.
    /// </summary>
    private static Result Best(Result? a, Result b) => a is null || b.Fps > a.Fps ? b : a;

    /// <summary>
    /// A kind of run leaves what it does not measure at 0: Bare has no frame rate, and Raw has no
    /// draw figures. PeakMb is 0 inside the child as well, where RunChild reads the memory itself,
    /// and is filled in by the parent from the JSON.
    /// </summary>
    private sealed record Result(double Fps, double FirstFrameMs, double PeakMb, double DrawMs, double DrawBytesPerFrame);

    /// <summary>
    /// Blocks until the child has ended, so measurements do not overlap.
    /// </summary>
    private static Result Child(string kind, int sprites, double seconds)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var entry = typeof(WindowScenario).Assembly.Location;
        // Started as "dotnet some.dll", the process path is the dotnet host, which needs the
        // assembly as its first argument. Started from its own executable, the path is already the
        // program and nothing is added.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(entry);
        foreach (var a in new[] { "window-child", kind, sprites.ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading one after the other could hang, with the child stuck on a full pipe that nobody
        // empties.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Other output may come before the result, so the last line beginning with a brace is
        // taken. With no such line the exception carries both streams, which is where a child's
        // crash becomes visible.
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith('{')) ?? throw new InvalidOperationException($"{kind} run printed no result:\n{output}\n{err.Result}");
        using var doc = JsonDocument.Parse(line);
        var r = doc.RootElement;
        return new Result(r.GetProperty("fps").GetDouble(), r.GetProperty("first_frame_ms").GetDouble(), r.GetProperty("peak_mb").GetDouble(),
            r.GetProperty("draw_ms").GetDouble(), r.GetProperty("draw_bytes").GetDouble());
    }

    /// <summary>The child side: one kind of window, measured, one JSON line out.</summary>
    public static int RunChild(string[] args)
    {
        // Expects the three values that Child passes after the "window-child" word: kind, sprites
        // and seconds.
        var kind = args[0];
        var sprites = int.Parse(args[1], CultureInfo.InvariantCulture);
        var seconds = double.Parse(args[2], CultureInfo.InvariantCulture);
        // StartTime is local time; it is turned into UTC because the first frame is later measured
        // against DateTime.UtcNow.
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Log.ToConsole = false;
        // A kind not named here runs the bare window. "showcase" ignores the sprite count and
        // opens the game's own scene of that name.
        var result = kind switch
        {
            "engine" => Engine(sprites, seconds, started),
            "showcase" => Engine(0, seconds, started, "Showcase"),
            "raw" => Raw(sprites, seconds, started, false),
            "raw-target" => Raw(sprites, seconds, started, true),
            _ => Bare(seconds, started),
        };
        // Read after the measurement is over, so the peak covers the whole run. The division turns
        // bytes into units of 1024 * 1024: 157,286,400 bytes are 150.
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            fps = result.Fps,
            first_frame_ms = result.FirstFrameMs,
            peak_mb = self.PeakWorkingSet64 / (1024.0 * 1024.0),
            draw_ms = result.DrawMs,
            draw_bytes = result.DrawBytesPerFrame,
        }));
        return 0;
    }

    /// <summary>Where the i-th quad sits on the virtual screen (a grid that fills the screen, the same for both loops).</summary>
    private static Vector2 Place(int i, int count)
    {
        // Picks columns so that cells come out nearly square. For 1000 quads: the root of 1000 *
        // 1280 / 720 is 42.2, so 43 columns and 24 rows, with cells of about 29.8 by 30 pixels.
        // Quad 0 is centred at (14.9, 15) and quad 43 starts the second row at (14.9, 45).
        var columns = (int)MathF.Ceiling(MathF.Sqrt(count * Screen.X / Screen.Y));
        var rows = (int)MathF.Ceiling(count / (float)columns);
        var cx = Screen.X / columns; var cy = Screen.Y / Math.Max(1, rows);
        return new Vector2((i % columns + 0.5f) * cx, (i / columns + 0.5f) * cy);
    }

    /// <summary>
    /// Turns the pixel grid into world units, taking the view as 10 units high and centred on the
    /// origin: 720 / 10 = 72 pixels a unit, so a 16 pixel quad is 0.222 units. Y is flipped, as
    /// pixels count down and the world counts up: pixel (320, 360) becomes (-4.44, 0).
    /// </summary>
    private static string BenchScene(int sprites)
    {
        var objects = new List<object> { new { name = "Main Camera", position = new[] { 0f, 0f, -10f }, components = new object[] { new { type = "Camera" } } } };
        var unit = QuadPixels / (Screen.Y / 10f);
        for (var i = 0; i < sprites; i++)
        {
            var p = Place(i, sprites);
            objects.Add(new
            {
                name = $"Sprite{i}",
                position = new[] { (p.X - Screen.X / 2f) / 72f, (Screen.Y / 2f - p.Y) / 72f, 0f },
                components = new object[] { new { type = "SpriteRenderer", Sprite = "coin", Size = new[] { unit, unit } } },
            });
        }
        return JsonSerializer.Serialize(new { scene = "Bench", objects });
    }

    /// <summary>
    /// Without gameScene it runs the generated grid of sprites; with one it loads the game's
    /// scenes, starts the named one and leaves sprites out of account.
    /// </summary>
    private static Result Engine(int sprites, double seconds, DateTime started, string? gameScene = null)
    {
        var root = SharksGame.DefaultContentRoot;
        {
            var art = new SharkArt();
            var (content, gameScenes) = SharksGame.Load(root, art);
            var scenes = gameScene is null ? Reef.Hosting.GameKit.Scenes(("Bench", BenchScene(sprites))) : gameScenes;
            var settings = new Reef.Platform.Settings();
            settings.Set("target-fps", "0");
            using var window = new RaylibBackend(settings, () => art.Paint(content), Path.Combine(SharksGame.DefaultContentRoot, "fonts"), "Shark Reef bench");
            // Declared after the window and so disposed before it, which matters because the
            // runtime is given the window's sound device.
            using var runtime = new Runtime(new RuntimeOptions { Content = content, Scenes = scenes, SoundDevice = window.Sound, ContentRoot = root, Settings = settings });
            runtime.Start(gameScene);
            var firstFrame = 0.0;
            // A second of warm-up, then the measured frames.
            var frames = 0L;
            var drawTicks = 0L;
            var drawBytes = 0L;
            var clock = Stopwatch.StartNew();
            var measuring = false;
            while (!window.ShouldClose)
            {
                var dt = window.BeginFrame(runtime);
                runtime.Frame(dt);
                // Taken after the runtime's frame, so the draw time and bytes cover EndFrame
                // alone, while the frame rate covers the whole loop.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                window.EndFrame(runtime);
                if (measuring) { drawTicks += Stopwatch.GetTimestamp() - t0; drawBytes += GC.GetAllocatedBytesForCurrentThread() - before; frames++; }
                // 0 means not set yet. The time runs from the start of the process, so loading the
                // content and opening the window are in it.
                if (firstFrame == 0) firstFrame = (DateTime.UtcNow - started).TotalMilliseconds;
                // The warm-up is a second, or less when seconds is shorter: 0.5 gives half a
                // second of each. The switch comes after the frame was counted or not, and the
                // clock restarts with it, so frames and elapsed cover the same stretch.
                if (!measuring && clock.Elapsed.TotalSeconds >= Math.Min(1.0, seconds)) { measuring = true; clock.Restart(); }
                else if (measuring && clock.Elapsed.TotalSeconds >= seconds) break;
            }
            var elapsed = clock.Elapsed.TotalSeconds;
            var drawn = window.LastSpriteCount;
            // A different count means the comparison with Raw is not like for like; it is written
            // to standard error and the result is still returned.
            if (gameScene is null && drawn != sprites) Console.Error.WriteLine($"engine drew {drawn} of {sprites} sprites");
            runtime.DestroyEverything();
            // Ticks become milliseconds through Stopwatch.Frequency: at 1,000,000,000 ticks a
            // second, 600,000,000 ticks over 300 frames are 2 ms each. A window closed during the
            // warm-up has no measured frames, hence the tests for 0.
            return new Result(frames / elapsed, firstFrame, 0, frames == 0 ? 0 : drawTicks * 1000.0 / Stopwatch.Frequency / frames, frames == 0 ? 0 : drawBytes / (double)frames);
        }
    }

    /// <summary>
    /// Draws the same coin from the same painted atlas as the engine, at the same places, with
    /// direct Raylib calls. throughTarget adds the detour over a render texture.
    /// </summary>
    private static unsafe Result Raw(int sprites, double seconds, DateTime started, bool throughTarget)
    {
        var art = new SharkArt();
        var (content, _) = SharksGame.Load(SharksGame.DefaultContentRoot, art);
        var atlas = art.Paint(content).Atlas;
        var region = atlas.Regions[content.Sprites.Get("coin").Id];
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow((int)Screen.X, (int)Screen.Y, "raw bench");
        Raylib_cs.Raylib.SetTargetFPS(0);
        Texture2D texture;
        // The array is pinned while Raylib reads its pixels through the pointer; the upload is
        // done when the call returns. The pixels stay owned by the managed array, so the image
        // itself is not unloaded. The window has to be open by now, as a texture needs its
        // graphics context.
        fixed (byte* pixels = atlas.Rgba)
            texture = Raylib_cs.Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = pixels, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var places = new Vector2[sprites];
        for (var i = 0; i < sprites; i++) places[i] = Place(i, sprites);
        // The coin's painted part, where the engine draws it in its frame.
        var (cut, size, origin) = region.Place(new Vector2(QuadPixels, QuadPixels), new Vector2(QuadPixels / 2f), false, false);
        var source = new Rectangle(cut.X, cut.Y, cut.Width, cut.Height);
        // Made in both modes, though drawn to in one.
        var target = Raylib_cs.Raylib.LoadRenderTexture((int)Screen.X, (int)Screen.Y);
        var firstFrame = 0.0;
        var frames = 0L;
        var clock = Stopwatch.StartNew();
        var measuring = false;
        while (!Raylib_cs.Raylib.WindowShouldClose())
        {
            if (throughTarget) Raylib_cs.Raylib.BeginTextureMode(target);
            else Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(10, 40, 80, 255));
            for (var i = 0; i < places.Length; i++)
                Raylib_cs.Raylib.DrawTexturePro(texture, source, new Rectangle(places[i].X, places[i].Y, size.X, size.Y), origin, 0f, Raylib_cs.Color.White);
            if (throughTarget)
            {
                Raylib_cs.Raylib.EndTextureMode();
                Raylib_cs.Raylib.BeginDrawing();
                // The negative source height turns the picture the right way up, since OpenGL
                // keeps a render texture with its bottom row first.
                Raylib_cs.Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, Screen.X, -Screen.Y), new Rectangle(0, 0, Screen.X, Screen.Y), Vector2.Zero, 0f, Raylib_cs.Color.White);
            }
            Raylib_cs.Raylib.EndDrawing();
            if (measuring) frames++;
            if (firstFrame == 0) firstFrame = (DateTime.UtcNow - started).TotalMilliseconds;
            // The same warm-up and measuring rule as in Engine; the two have to stay alike for the
            // ratio to mean anything.
            if (!measuring && clock.Elapsed.TotalSeconds >= Math.Min(1.0, seconds)) { measuring = true; clock.Restart(); }
            else if (measuring && clock.Elapsed.TotalSeconds >= seconds) break;
        }
        var elapsed = clock.Elapsed.TotalSeconds;
        // The textures go before CloseWindow, which ends the graphics context they belong to.
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        Raylib_cs.Raylib.UnloadTexture(texture);
        Raylib_cs.Raylib.CloseWindow();
        return new Result(frames / elapsed, firstFrame, 0, 0, 0);
    }

    /// <summary>
    /// Gives the floor for start-up time and memory. It is held to 60 frames a second and returns a
    /// frame rate of 0, since its frames are not compared.
    /// </summary>
    private static Result Bare(double seconds, DateTime started)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow((int)Screen.X, (int)Screen.Y, "bare window");
        Raylib_cs.Raylib.SetTargetFPS(60);
        var firstFrame = 0.0;
        var clock = Stopwatch.StartNew();
        while (!Raylib_cs.Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(10, 40, 80, 255));
            Raylib_cs.Raylib.EndDrawing();
            if (firstFrame == 0) firstFrame = (DateTime.UtcNow - started).TotalMilliseconds;
        }
        Raylib_cs.Raylib.CloseWindow();
        return new Result(0, firstFrame, 0, 0, 0);
    }
}
