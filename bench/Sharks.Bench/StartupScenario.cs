using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Reef.Raylib;

namespace Sharks.Bench;

/// <summary>
/// "startup": the real program started as a child process, as a player starts it, beside a bare Raylib-cs window
/// program started the same way (both "dotnet X.dll"; or the published game with --game PATH beside the bare window
/// published the same way, bench/BareWindow, with --bare PATH): the time from
/// process start to the first frame drawn and the peak memory over the run, for the Start scene and for MainLevel,
/// with the art cache cold (an empty cache folder) and warm (filled by the run before), several rounds each; prints
/// the medians and their ratios to the bare window. Needs a display (xvfb-run).
/// usage: startup [--rounds N=3] [--seconds S=10] [--game PATH] [--bare PATH]
/// </summary>
public static partial class StartupScenario
{
    public const string Name = "startup";

    public static int Run(string[] args)
    {
        var rounds = Option(args, "--rounds", 3);
        var seconds = Option(args, "--seconds", 10);
        var at = Array.IndexOf(args, "--game");
        var game = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : null;
        var bareAt = Array.IndexOf(args, "--bare");
        var bareProgram = bareAt >= 0 && bareAt + 1 < args.Length ? Path.GetFullPath(args[bareAt + 1]) : null;
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"startup scenario: {problem}; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 4;
        }
        var bare = new List<(double Ms, double Mb)>();
        for (var r = 0; r < rounds; r++) bare.Add(Bare(bareProgram, seconds));
        var (bareMs, bareMb) = (Median(bare.Select(b => b.Ms)), Median(bare.Select(b => b.Mb)));
        Console.Error.WriteLine($"startup: median of {rounds} rounds of {seconds} s; bare Raylib-cs window {bareMs:0} ms to the first frame, {bareMb:0.0} MB peak");
        Console.Error.WriteLine($"  game: {game ?? "dotnet shark-reef.dll"}, bare window: {bareProgram ?? "dotnet Sharks.Bench.dll window-child bare"}");
        var results = new List<object>();
        foreach (var scene in new[] { "Start", "MainLevel" })
            foreach (var warm in new[] { false, true })
            {
                var runs = new List<(double Ms, double Mb)>();
                for (var r = 0; r < rounds; r++)
                {
                    var cache = Directory.CreateTempSubdirectory("shark-reef-cache-").FullName;
                    try
                    {
                        if (warm) Game(game, scene, 1, cache);
                        runs.Add(Game(game, scene, seconds, cache));
                    }
                    finally { Directory.Delete(cache, recursive: true); }
                }
                var (ms, mb) = (Median(runs.Select(x => x.Ms)), Median(runs.Select(x => x.Mb)));
                Console.Error.WriteLine($"  {scene,-9} {(warm ? "warm" : "cold")} cache: {ms,5:0} ms ({ms / bareMs:0.00}x), {mb,6:0.0} MB peak ({mb / bareMb:0.00}x)");
                results.Add(new { scene, cache = warm ? "warm" : "cold", first_frame_ms = Math.Round(ms), first_frame_ratio = Math.Round(ms / bareMs, 2), peak_mb = Math.Round(mb, 1), peak_ratio = Math.Round(mb / bareMb, 2) });
            }
        Console.WriteLine(JsonSerializer.Serialize(new { scenario = Name, rounds, seconds, bare_first_frame_ms = Math.Round(bareMs), bare_peak_mb = Math.Round(bareMb, 1), game = results }));
        return 0;
    }

    /// <summary>The bare window: the given program (a published bare-window), or the window benchmark's own child started as "dotnet Sharks.Bench.dll".</summary>
    private static (double Ms, double Mb) Bare(string? program, int seconds)
    {
        var psi = program is not null ? Start(program, [])
            : Start(Environment.ProcessPath!, Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet" ? [typeof(StartupScenario).Assembly.Location] : []);
        if (program is null) foreach (var a in new[] { "window-child", "bare", "0" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(seconds.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith('{')) ?? throw new InvalidOperationException($"the bare window printed nothing:\n{err.Result}");
        using var doc = JsonDocument.Parse(line);
        return (doc.RootElement.GetProperty("first_frame_ms").GetDouble(), doc.RootElement.GetProperty("peak_mb").GetDouble());
    }

    /// <summary>One run of the game: its own report of the first frame, and its peak memory read while it runs.</summary>
    private static (double Ms, double Mb) Game(string? game, string scene, int seconds, string cache)
    {
        var data = Directory.CreateTempSubdirectory("shark-reef-data-").FullName;
        try
        {
            var psi = game is null ? Start("dotnet", [Path.Combine(AppContext.BaseDirectory, "shark-reef.dll")]) : Start(game, []);
            foreach (var a in new[] { "--scene", scene, "--frames", (seconds * 60).ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--cache-dir", cache })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            var peakKb = 0L;
            while (!p.WaitForExit(50)) peakKb = Math.Max(peakKb, PeakKb(p.Id));
            var log = output.Result + err.Result;
            var m = FirstFrame().Match(log);
            if (p.ExitCode != 0 || !m.Success) throw new InvalidOperationException($"the game ({scene}) ended with {p.ExitCode} before a first frame:\n{log}");
            return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), peakKb / 1024.0);
        }
        finally { Directory.Delete(data, recursive: true); }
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
}
