using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Reef.Raylib;

namespace Sharks.Bench;

/// <summary>
/// "startup": the real program started as a child process, as a player starts it, beside a bare Raylib-cs window
/// (bench/BareWindow) built and started the same way: "dotnet shark-reef.dll" beside "dotnet bare-window.dll" from
/// this benchmark's own folder, or the published game (--game PATH) beside the bare window published the same way
/// (--bare PATH; one is not measured without the other). For the Start scene and for MainLevel, with the art cache cold
/// (an empty cache folder) and warm (filled by a run before, not counted), each round runs the bare window and then the
/// game, so that a machine that gets busier or quieter weighs on both alike.
/// Timed and measured: the time from process start to the first frame drawn (the game logs "First frame drawn N ms
/// after start"; the bare window prints its own), the peak resident memory over the run (VmHWM), and from the second
/// second to the end the CPU the process takes (all threads) and its main thread (the window's) takes, as a share of
/// one core, at 60 frames a second. Not measured: the run that fills a warm cache.
/// Prints each figure's median over the rounds and the median and range of the game ÷ bare window ratios, round by
/// round. Needs a display (xvfb-run).
/// --scenes A,B,... measures those scenes instead of Start and MainLevel, --warm only with a warm cache.
/// usage: startup [--rounds N=7] [--seconds S=4] [--game PATH --bare PATH] [--scenes LIST] [--warm]
/// </summary>
public static partial class StartupScenario
{
    public const string Name = "startup";
    private const double SteadyFrom = 2.0;

    private sealed record RunFigures(double FirstFrameMs, double PeakMb, double CpuShare, double WindowThreadShare);

    public static int Run(string[] args)
    {
        var rounds = Option(args, "--rounds", 7);
        var seconds = Option(args, "--seconds", 4);
        var game = PathOption(args, "--game");
        var bare = PathOption(args, "--bare");
        if ((game is null) != (bare is null))
        {
            Console.Error.WriteLine("startup: give --game and --bare together (the published game beside the bare window published the same way: dotnet publish bench/BareWindow -c Release -r linux-x64 -o DIR)");
            return 2;
        }
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"startup scenario: {problem}; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 4;
        }
        var scenesAt = Array.IndexOf(args, "--scenes");
        var scenes = scenesAt >= 0 && scenesAt + 1 < args.Length ? args[scenesAt + 1].Split(',', StringSplitOptions.RemoveEmptyEntries) : ["Start", "MainLevel"];
        bool[] caches = args.Contains("--warm") ? [true] : [false, true];
        var bareDll = Path.Combine(AppContext.BaseDirectory, "bare-window.dll");
        Console.Error.WriteLine($"startup: {rounds} rounds of {seconds} s a run, bare window then game in each round");
        Console.Error.WriteLine($"  game: {game ?? "dotnet shark-reef.dll"}, bare window: {bare ?? "dotnet bare-window.dll"}");
        var results = new List<object>();
        var bareAll = new List<RunFigures>();
        foreach (var scene in scenes)
            foreach (var warm in caches)
            {
                var games = new List<RunFigures>();
                var bares = new List<RunFigures>();
                for (var r = 0; r < rounds; r++)
                {
                    bares.Add(Bare(bare, bareDll, seconds));
                    var cache = Directory.CreateTempSubdirectory("shark-reef-cache-").FullName;
                    try
                    {
                        if (warm) Game(game, scene, 1, cache);
                        games.Add(Game(game, scene, seconds, cache));
                    }
                    finally { Directory.Delete(cache, recursive: true); }
                }
                bareAll.AddRange(bares);
                var g = Medians(games);
                var b = Medians(bares);
                var start = Ratios(games, bares, f => f.FirstFrameMs);
                var peak = Ratios(games, bares, f => f.PeakMb);
                var cpu = Ratios(games, bares, f => f.CpuShare);
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {scene,-9} {(warm ? "warm" : "cold")} cache: first frame {g.FirstFrameMs,5:0} ms against {b.FirstFrameMs:0} ms, {start.Median:0.00}x ({start.Min:0.00}–{start.Max:0.00}); " +
                    $"peak {g.PeakMb,6:0.0} MB against {b.PeakMb:0.0} MB, {peak.Median:0.00}x ({peak.Min:0.00}–{peak.Max:0.00}); " +
                    $"CPU {g.CpuShare:P0} of a core (window thread {g.WindowThreadShare:P0}) against {b.CpuShare:P0}, {cpu.Median:0.00}x ({cpu.Min:0.00}–{cpu.Max:0.00})"));
                results.Add(new
                {
                    scene, cache = warm ? "warm" : "cold",
                    first_frame_ms = Math.Round(g.FirstFrameMs), bare_first_frame_ms = Math.Round(b.FirstFrameMs),
                    first_frame_ratio = Math.Round(start.Median, 2), first_frame_ratio_min = Math.Round(start.Min, 2), first_frame_ratio_max = Math.Round(start.Max, 2),
                    peak_mb = Math.Round(g.PeakMb, 1), bare_peak_mb = Math.Round(b.PeakMb, 1),
                    peak_ratio = Math.Round(peak.Median, 2), peak_ratio_min = Math.Round(peak.Min, 2), peak_ratio_max = Math.Round(peak.Max, 2),
                    cpu_share = Math.Round(g.CpuShare, 3), window_thread_share = Math.Round(g.WindowThreadShare, 3), bare_cpu_share = Math.Round(b.CpuShare, 3),
                    cpu_ratio = Math.Round(cpu.Median, 2), cpu_ratio_min = Math.Round(cpu.Min, 2), cpu_ratio_max = Math.Round(cpu.Max, 2),
                });
            }
        var bareMedian = Medians(bareAll);
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            scenario = Name, rounds, seconds, published = game is not null,
            bare_first_frame_ms = Math.Round(bareMedian.FirstFrameMs), bare_peak_mb = Math.Round(bareMedian.PeakMb, 1), bare_cpu_share = Math.Round(bareMedian.CpuShare, 3),
            game = results,
        }));
        return 0;
    }

    /// <summary>The bare window: the given program (a published bare-window), or "dotnet bare-window.dll".</summary>
    private static RunFigures Bare(string? program, string dll, int seconds)
    {
        var psi = program is not null ? Start(program, []) : Start("dotnet", [dll]);
        psi.ArgumentList.Add(seconds.ToString(CultureInfo.InvariantCulture));
        var (output, usage) = Watch(psi);
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith('{')) ?? throw new InvalidOperationException($"the bare window printed nothing:\n{output}");
        using var doc = JsonDocument.Parse(line);
        return new RunFigures(doc.RootElement.GetProperty("first_frame_ms").GetDouble(), usage.PeakMb, usage.Cpu, usage.Main);
    }

    /// <summary>One run of the game: its own report of the first frame, and what it used while it ran.</summary>
    private static RunFigures Game(string? game, string scene, int seconds, string cache)
    {
        var data = Directory.CreateTempSubdirectory("shark-reef-data-").FullName;
        try
        {
            var psi = game is null ? Start("dotnet", [Path.Combine(AppContext.BaseDirectory, "shark-reef.dll")]) : Start(game, []);
            foreach (var a in new[] { "--scene", scene, "--frames", (seconds * 60).ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--cache-dir", cache })
                psi.ArgumentList.Add(a);
            var (log, usage) = Watch(psi);
            var m = FirstFrame().Match(log);
            if (!m.Success) throw new InvalidOperationException($"the game ({scene}) ended before a first frame:\n{log}");
            return new RunFigures(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), usage.PeakMb, usage.Cpu, usage.Main);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>
    /// Runs the program to its end, reading its peak memory, and its CPU time and its main thread's every 50 ms: the
    /// CPU shares are over the samples from <see cref="SteadyFrom"/> seconds on (the start is the start-up's).
    /// </summary>
    private static (string Output, (double PeakMb, double Cpu, double Main) Usage) Watch(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        var peakKb = 0L;
        (double At, long Cpu, long Main)? first = null, last = null;
        while (!p.WaitForExit(50))
        {
            peakKb = Math.Max(peakKb, PeakKb(p.Id));
            var at = clock.Elapsed.TotalSeconds;
            if (at < SteadyFrom || Ticks($"/proc/{p.Id}/stat") is not { } cpu || Ticks($"/proc/{p.Id}/task/{p.Id}/stat") is not { } main) continue;
            last = (at, cpu, main);
            first ??= last;
        }
        var text = output.Result + err.Result;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{psi.FileName} ended with {p.ExitCode}:\n{text}");
        double cpuShare = 0, mainShare = 0;
        if (first is { } f && last is { } l && l.At > f.At)
        {
            var hz = 100.0; // clock ticks a second (USER_HZ)
            cpuShare = (l.Cpu - f.Cpu) / hz / (l.At - f.At);
            mainShare = (l.Main - f.Main) / hz / (l.At - f.At);
        }
        return (text, (peakKb / 1024.0, cpuShare, mainShare));
    }

    /// <summary>User and system clock ticks from a /proc stat file, or null once the process is gone.</summary>
    private static long? Ticks(string path)
    {
        try
        {
            var text = File.ReadAllText(path);
            // The fields after the command name (which is in parentheses and may hold spaces): utime is the 14th field.
            var rest = text[(text.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(rest[11], CultureInfo.InvariantCulture) + long.Parse(rest[12], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static ProcessStartInfo Start(string program, string[] first)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in first) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>The process's peak resident memory so far (VmHWM), in kB; 0 once it is gone.</summary>
    private static long PeakKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return 0;
    }

    [GeneratedRegex(@"First frame drawn (\d+) ms after start")]
    private static partial Regex FirstFrame();

    private static RunFigures Medians(List<RunFigures> runs) => new(
        Median(runs.Select(r => r.FirstFrameMs)), Median(runs.Select(r => r.PeakMb)), Median(runs.Select(r => r.CpuShare)), Median(runs.Select(r => r.WindowThreadShare)));

    /// <summary>Game ÷ bare window round by round: the median, the smallest and the largest.</summary>
    private static (double Median, double Min, double Max) Ratios(List<RunFigures> games, List<RunFigures> bares, Func<RunFigures, double> figure)
    {
        var ratios = games.Zip(bares, (g, b) => figure(b) > 0 ? figure(g) / figure(b) : 0).ToArray();
        return (Median(ratios), ratios.Min(), ratios.Max());
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length == 0 ? 0 : v[v.Length / 2];
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    private static string? PathOption(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : null;
    }
}
