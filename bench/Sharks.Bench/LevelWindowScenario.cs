using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Reef;
using Reef.Diagnostics;
using Reef.Raylib;
using Sharks.Art;

namespace Sharks.Bench;

/// <summary>
/// "level-window": the shark level in the real window, with the crowd of 100 creatures of the level benchmark kept on
/// screen and the same scripted play. Three runs, each in a child process with a window of its own: the level at the
/// game's 60 frames a second (the figure a player sees), the level uncapped (how much room is left), and a scene with
/// nothing but a camera uncapped (what the display itself costs: clearing, copying and presenting a 1280x720 frame);
/// each of them a few rounds, the median round counting.
/// Frame time is the wall-clock time from one finished frame to the next. Not timed: two seconds of warm-up, and the
/// crowd's top-up between frames. Readable lines go to standard error, the JSON line to standard output. Needs a
/// display (xvfb-run under CI).
/// usage: level-window [seconds=5] [rounds=3]. Looking into the cost of a part (these skew the figures, so not for the record):
/// LEVEL_BENCH_TOGGLE=Canvas,Reef switches objects off and on every half second and prints the draw time with and
/// without them, LEVEL_BENCH_HIDE=Water switches objects off, LEVEL_BENCH_NOCROWD=1 plays without the crowd.
/// </summary>
public static class LevelWindowScenario
{
    public const string Name = "level-window";
    public const string ChildName = "level-window-child";
    private const double WarmupSeconds = 2.0;
    private const double SlowFrame = 1.0 / 55.0;

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 5.0;
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"level-window scenario: {problem}; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 4;
        }
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        // Rounds take turns and the median round of each kind counts: a busy machine slows single runs now and then.
        var cappedRuns = new List<Result>(); var uncappedRuns = new List<Result>(); var emptyRuns = new List<Result>();
        for (var r = 0; r < rounds; r++)
        {
            cappedRuns.Add(Child("level", 60, seconds));
            uncappedRuns.Add(Child("level", 0, seconds));
            emptyRuns.Add(Child("empty", 0, seconds));
        }
        var capped = Median(cappedRuns);
        var uncapped = Median(uncappedRuns);
        var empty = Median(emptyRuns);

        var e = Console.Error;
        e.WriteLine($"level-window: MainLevel in a 1280x720 window, {LevelCrowd.Size} creatures kept on screen, {seconds:0.#} s after {WarmupSeconds:0} s of warm-up, median of {rounds} rounds");
        e.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  rounds at 60 fps: {string.Join(", ", cappedRuns.Select(r => $"{r.Fps:0.0} fps {r.SlowShare:P1} late"))}"));
        Line("at 60 fps", capped);
        Line("uncapped ", uncapped);
        Line("empty    ", empty);
        e.WriteLine($"  60 frames a second held: {(capped.Fps >= 59.5 && capped.SlowShare < 0.01 ? "yes" : "NO")}");

        Console.WriteLine(JsonSerializer.Serialize(new
        {
            scenario = Name,
            creatures = LevelCrowd.Size,
            seconds,
            rounds,
            fps_rounds = cappedRuns.Select(r => Math.Round(r.Fps, 1)).ToArray(),
            fps = Math.Round(capped.Fps, 1),
            frame_ms_p50 = Math.Round(capped.P50, 2),
            frame_ms_p95 = Math.Round(capped.P95, 2),
            frame_ms_p99 = Math.Round(capped.P99, 2),
            slow_share = Math.Round(capped.SlowShare, 4),
            loop_bytes_per_frame_mean = Math.Round(capped.LoopBytesMean, 1),
            loop_bytes_per_frame_p99 = capped.LoopBytesP99,
            loop_bytes_per_frame_median = capped.LoopBytesMedian,
            backend_bytes_per_frame_median = capped.BackendBytesMedian,
            on_screen_min = capped.OnScreenMin,
            uncapped_fps = Math.Round(uncapped.Fps, 1),
            uncapped_frame_ms_p50 = Math.Round(uncapped.P50, 2),
            uncapped_frame_ms_p99 = Math.Round(uncapped.P99, 2),
            uncapped_update_ms = Math.Round(uncapped.UpdateMs, 3),
            uncapped_draw_ms = Math.Round(uncapped.DrawMs, 3),
            sprites_drawn = uncapped.Sprites,
            empty_fps = Math.Round(empty.Fps, 1),
        }));
        return 0;

        static void Line(string label, Result r) => Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {label} {r.Fps,7:0.0} frames/s  frame ms p50 {r.P50:0.00} p95 {r.P95:0.00} p99 {r.P99:0.00}, slower than 1/55 s {r.SlowShare:P1}; update {r.UpdateMs:0.00} ms, draw {r.DrawMs:0.00} ms, {r.Sprites} sprites, {r.OnScreenMin} creatures on screen at least; " +
            $"allocated a frame: mean {r.LoopBytesMean:0} B, p99 {r.LoopBytesP99:0} B, median {r.LoopBytesMedian:0} B (the window backend: mean {r.BackendBytesMean:0} B, median {r.BackendBytesMedian:0} B)"));
    }

    /// <summary>
    /// "shooter-window": the space shooter in the real window at 60 frames a second with 200 rocks and 500 bolts alive
    /// that meet, blow up and score (<see cref="ShooterCrowd"/>), the median of a few rounds.  usage: shooter-window [seconds=5] [rounds=3]
    /// </summary>
    public static int RunShooter(string[] args) => RunArcade(args, "shooter", "200 rocks and 500 bolts");

    /// <summary>"platformer-window": the platformer in the real window at 60 frames a second with 50 crabs and 300 particles.</summary>
    public static int RunPlatformer(string[] args) => RunArcade(args, "platformer", "50 crabs and 300 particles");

    /// <summary>"run-window": the hunt (a run scene) in the real window at 60 frames a second, the shark flapping and firing.</summary>
    public static int RunRun(string[] args) => RunArcade(args, "run", "the hunt, flapping and firing");

    private static int RunArcade(string[] args, string kind, string crowd)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 5.0;
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"{kind}-window scenario: {problem}; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 4;
        }
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        var runs = new List<Result>();
        for (var r = 0; r < rounds; r++) runs.Add(Child(kind, 60, seconds));
        var m = Median(runs);
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{kind}-window: {crowd}, {m.Fps:0.0} fps, frame ms p50 {m.P50:0.00} p99 {m.P99:0.00}, {m.SlowShare:P1} late, update {m.UpdateMs:0.00} ms, draw {m.DrawMs:0.00} ms; " +
            $"allocated a frame: mean {m.LoopBytesMean:0} B, p99 {m.LoopBytesP99:0} B, median {m.LoopBytesMedian:0} B (the window backend: mean {m.BackendBytesMean:0} B, median {m.BackendBytesMedian:0} B)"));
        Console.Error.WriteLine($"  60 frames a second held: {(m.Fps >= 59.5 && m.SlowShare < 0.01 ? "yes" : "NO")}");
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            scenario = kind + "-window",
            seconds, rounds,
            fps = Math.Round(m.Fps, 1), frame_ms_p50 = Math.Round(m.P50, 2), frame_ms_p99 = Math.Round(m.P99, 2),
            slow_share = Math.Round(m.SlowShare, 4),
            loop_bytes_per_frame_mean = Math.Round(m.LoopBytesMean, 1), loop_bytes_per_frame_p99 = m.LoopBytesP99, loop_bytes_per_frame_median = m.LoopBytesMedian,
            backend_bytes_per_frame_median = m.BackendBytesMedian, update_ms = Math.Round(m.UpdateMs, 3), draw_ms = Math.Round(m.DrawMs, 3), sprites_drawn = m.Sprites,
        }));
        return 0;
    }

    private static Result Median(List<Result> runs) => runs.OrderBy(r => r.Fps).ElementAt(runs.Count / 2);

    private sealed record Result(double Fps, double P50, double P95, double P99, double SlowShare, double UpdateMs, double DrawMs, int Sprites, int OnScreenMin,
        double LoopBytesMedian, double LoopBytesMean, double LoopBytesP99, double BackendBytesMedian, double BackendBytesMean);

    private static Result Child(string kind, int fps, double seconds)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(LevelWindowScenario).Assembly.Location);
        foreach (var a in new[] { ChildName, kind, fps.ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // What a child says on its own (the weighing of a part) is passed on.
        if (err.Result.Trim() is { Length: > 0 } said) Console.Error.WriteLine($"  [{kind} at {fps} fps] {said}");
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith('{')) ?? throw new InvalidOperationException($"{kind} run printed no result:\n{output}\n{err.Result}");
        return JsonSerializer.Deserialize<Result>(line) ?? throw new InvalidOperationException($"{kind} run printed {line}");
    }

    /// <summary>The child side: one window, one kind of scene, one JSON line out.</summary>
    public static int RunChild(string[] args)
    {
        var kind = args[0];
        var fps = int.Parse(args[1], CultureInfo.InvariantCulture);
        var seconds = double.Parse(args[2], CultureInfo.InvariantCulture);
        Log.ToConsole = false;
        var level = kind == "level";
        var shooter = kind == "shooter";
        var platformer = kind == "platformer";
        var run = kind == "run";
        var root = SharksGame.DefaultContentRoot;
        {
            var art = new SharkArt();
            var (content, gameScenes) = SharksGame.Load(root, art);
            // The empty run: a scene with a camera and nothing else, the cost of the window itself.
            var scenes = level || shooter || platformer || run ? gameScenes : Reef.Hosting.GameKit.Scenes(("Empty",
                """{ "scene": "Empty", "objects": [ { "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] } ] }"""));
            var settings = new Reef.Platform.Settings();
            settings.Set("target-fps", fps.ToString(CultureInfo.InvariantCulture));
            using var window = new RaylibBackend(settings, () => art.Paint(content), Path.Combine(SharksGame.DefaultContentRoot, "fonts"), "Shark Reef level bench");
            using var runtime = new Runtime(new RuntimeOptions
            {
                Content = content, Scenes = scenes, Store = LevelCrowd.Store(), Seed = 7, SoundDevice = window.Sound,
                ContentRoot = root, Settings = settings,
            });
            runtime.Start(level ? "MainLevel" : shooter ? "SpaceShooter" : platformer ? "Platformer" : run ? "huntlevel1" : null);
            LevelCrowd? crowd = null;
            ShooterCrowd? rocks = null;

            var capacity = (int)((seconds + 1) * Math.Max(fps, 2000));
            var frameTimes = new List<double>(capacity);
            // Bytes the main thread allocated a frame: the whole loop (the window's polling, the game's frame, the
            // drawing) and the window backend's part of it alone.
            var loopBytes = new List<long>(capacity);
            var backendBytes = new List<long>(capacity);
            double updateTicks = 0, drawTicks = 0;
            long sprites = 0;
            var onScreenMin = int.MaxValue;
            // Weighing one part against the noise of a busy machine: LEVEL_BENCH_TOGGLE=Hud switches it off and on every
            // half second, and the draw time is kept apart for the frames with and without it.
            var toggled = new List<Reef.Scenes.GameObject>();
            var toggleNames = Environment.GetEnvironmentVariable("LEVEL_BENCH_TOGGLE") ?? "";
            double onTicks = 0, offTicks = 0; var onFrames = 0; var offFrames = 0;
            var clock = Stopwatch.StartNew();
            var measuring = false;
            var last = Stopwatch.GetTimestamp();
            for (var i = 0; !window.ShouldClose; i++)
            {
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                var dt = window.BeginFrame(runtime);
                var b1 = GC.GetAllocatedBytesForCurrentThread();
                if (shooter && i == 1) rocks = new ShooterCrowd(runtime, 200, 500);
                rocks?.Keep();
                if (platformer && i == 1) PlatformerCrowd.Fill(runtime);
                if (platformer && i > 1) PlatformerCrowd.Keep(runtime);
                if (platformer) PlatformerCrowd.Play(runtime, i);
                if (run)
                {
                    // Flaps, a shot now and then; the run never ends.
                    runtime.Input.QueueKey(Reef.Controls.Key.Space, i % 26 < 3);
                    runtime.Input.QueueKey(Reef.Controls.Key.J, i % 40 < 2);
                    Sharks.Arcade.Run.huntlevelup.timeorignal = 200;
                }
                if (shooter)
                {
                    // The ship weaves over the bolts and fires all the while.
                    runtime.Input.QueueKey(Reef.Controls.Key.Left, i / 30 % 2 == 0);
                    runtime.Input.QueueKey(Reef.Controls.Key.Right, i / 30 % 2 != 0);
                    runtime.Input.QueueKey(Reef.Controls.Key.LeftControl, true);
                }
                if (level && i > 0)
                {
                    if (crowd is null)
                    {
                        crowd = new LevelCrowd(runtime);
                        // Looking for the cost of a part: LEVEL_BENCH_HIDE=Water,Canvas switches those objects off.
                        foreach (var name in (Environment.GetEnvironmentVariable("LEVEL_BENCH_HIDE") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
                            Reef.Scenes.GameObject.Find(name)?.SetActive(false);
                    }
                    if (Environment.GetEnvironmentVariable("LEVEL_BENCH_NOCROWD") is null) crowd.Step(i);
                }
                if (crowd is not null && toggled.Count == 0 && toggleNames.Length > 0)
                    foreach (var name in toggleNames.Split(',', StringSplitOptions.RemoveEmptyEntries))
                        if (Reef.Scenes.GameObject.Find(name) is { } o) toggled.Add(o);
                var shown = i / 30 % 2 == 0;
                if (i % 30 == 0) foreach (var o in toggled) o.SetActive(shown);
                var b2 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                runtime.Frame(dt);
                var t1 = Stopwatch.GetTimestamp();
                var b3 = GC.GetAllocatedBytesForCurrentThread();
                window.EndFrame(runtime);
                var t2 = Stopwatch.GetTimestamp();
                var b4 = GC.GetAllocatedBytesForCurrentThread();
                if (measuring)
                {
                    frameTimes.Add((t2 - last) * 1000.0 / Stopwatch.Frequency);
                    // (what the benchmark's own crowd and input did between the two is left out)
                    loopBytes.Add(b1 - b0 + (b4 - b2));
                    backendBytes.Add(b1 - b0 + (b4 - b3));
                    updateTicks += t1 - t0;
                    drawTicks += t2 - t1;
                    if (i % 30 > 2) { if (shown) { onTicks += t2 - t1; onFrames++; } else { offTicks += t2 - t1; offFrames++; } }
                    sprites += window.LastSpriteCount;
                    if (crowd is not null) onScreenMin = Math.Min(onScreenMin, crowd.OnScreen());
                }
                last = t2;
                if (!measuring && clock.Elapsed.TotalSeconds >= WarmupSeconds) { measuring = true; AllocationTrace.On = AllocationTrace.Instance is not null; clock.Restart(); }
                else if (measuring && clock.Elapsed.TotalSeconds >= seconds) break;
            }
            var elapsed = clock.Elapsed.TotalSeconds;
            AllocationTrace.On = false;
            AllocationTrace.Instance?.Print();
            runtime.DestroyEverything();
            if (toggled.Count > 0)
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{toggleNames}: draw {onTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, onFrames):0.00} ms shown, {offTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, offFrames):0.00} ms hidden"));

            var n = frameTimes.Count;
            frameTimes.Sort();
            double P(double q) => n == 0 ? 0 : frameTimes[Math.Min(n - 1, (int)(q * n))];
            var slow = 0;
            foreach (var t in frameTimes) if (t > SlowFrame * 1000.0) slow++;
            var ms = 1000.0 / Stopwatch.Frequency;
            loopBytes.Sort();
            backendBytes.Sort();
            double B(List<long> b, double q) => b.Count == 0 ? 0 : b[Math.Min(b.Count - 1, (int)(q * b.Count))];
            double Mean(List<long> b) => b.Count == 0 ? 0 : b.Average();
            Console.WriteLine(JsonSerializer.Serialize(new Result(
                n / elapsed, P(0.5), P(0.95), P(0.99), n == 0 ? 0 : slow / (double)n,
                n == 0 ? 0 : updateTicks * ms / n, n == 0 ? 0 : drawTicks * ms / n,
                n == 0 ? 0 : (int)(sprites / n), crowd is null ? 0 : onScreenMin,
                B(loopBytes, 0.5), Mean(loopBytes), B(loopBytes, 0.99), B(backendBytes, 0.5), Mean(backendBytes))));
            return 0;
        }
    }
}
