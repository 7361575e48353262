using System.Diagnostics;
using Reef.Art;
using Reef.Data;
using Sharks.Art;

namespace Sharks.Bench;

/// <summary>
/// Scenario "art": paints the whole atlas and synthesises every sound as at start, a few times, and reports the
/// times in milliseconds as JSON (wall clock, and processor time summed over all threads, which a busy machine
/// disturbs less). Given a file name it also saves the atlas as a PNG. Timed: painting every sprite into the atlas and
/// synthesising every sound, all of it; the first run, which compiles the painters, is reported apart. Not timed:
/// registering the sprites' names and saving the PNG.
/// "--runs N" paints N times (default 4; the first run includes compiling the code). With "--each" it instead times every sprite and sound alone, one after another, slowest first.
/// </summary>
public static class ArtScenario
{
    public const string Name = "art";

    public static string Run(string[] args)
    {
        var content = new ContentLibrary();
        var art = new SharkArt();
        art.Register(content);
        if (args.Contains("--each")) return Each(content);
        var times = new List<double>();
        var cpu = new List<double>();
        Artwork? last = null;
        using var self = Process.GetCurrentProcess();
        int[] gcs = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var runs = 4;
        var at = Array.IndexOf(args, "--runs");
        if (at >= 0 && at + 1 < args.Length) runs = Math.Max(1, int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture));
        for (var i = 0; i < runs; i++)
        {
            self.Refresh();
            var cpu0 = self.TotalProcessorTime;
            var sw = Stopwatch.StartNew();
            last = art.Paint(content);
            times.Add(sw.Elapsed.TotalMilliseconds);
            self.Refresh();
            cpu.Add((self.TotalProcessorTime - cpu0).TotalMilliseconds);
        }
        gcs = [GC.CollectionCount(0) - gcs[0], GC.CollectionCount(1) - gcs[1], GC.CollectionCount(2) - gcs[2]];
        var allocatedMb = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / (double)runs / (1 << 20);
        var png = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || args[i - 1] != "--runs")).FirstOrDefault();
        if (png is not null && last is not null) Png.Save(png, last.Atlas);
        var warm = times.Count > 1 ? times.Skip(1).ToArray() : times.ToArray();
        var warmCpu = cpu.Count > 1 ? cpu.Skip(1).ToArray() : cpu.ToArray();
        return $"{{\"scenario\":\"art\",\"sprites\":{content.Sprites.All.Count},\"sounds\":{content.Sounds.All.Count}," +
               $"\"first_ms\":{times[0]:F0},\"best_ms\":{warm.Min():F0},\"mean_ms\":{warm.Average():F0}," +
               $"\"first_cpu_ms\":{cpu[0]:F0},\"warm_cpu_ms\":{warmCpu.Average():F0},\"collections\":[{string.Join(",", gcs)}],\"allocated_mb_each\":{allocatedMb:F0}," +
               $"\"atlas\":\"{last!.Atlas.Width}x{last.Atlas.Height}\"}}";
    }

    private static string Each(ContentLibrary content)
    {
        var jobs = new List<(string Name, Action Run)>();
        foreach (var s in content.Sprites.All) jobs.Add((s.Name, () => SharkArt.PaintSprite(s.Name, s.Width, s.Height)));
        foreach (var c in content.Sounds.All) jobs.Add((c.Name, () => SharkArt.MakeSound(c.Name, c.Length)));
        foreach (var j in jobs) j.Run(); // warm up
        var timed = new List<(string Name, double Ms)>();
        var allocs = new List<(string Name, double Mb)>();
        var total = 0.0;
        foreach (var (name, run) in jobs)
        {
            var best = double.MaxValue;
            var before = GC.GetTotalAllocatedBytes(precise: true);
            run();
            allocs.Add((name, (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)(1 << 20)));
            for (var i = 0; i < 3; i++)
            {
                var sw = Stopwatch.StartNew();
                run();
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            }
            timed.Add((name, best));
            total += best;
        }
        var items = string.Join(",", timed.OrderByDescending(t => t.Ms).Select(t => $"\"{t.Name}\":{t.Ms:F1}"));
        var mb = string.Join(",", allocs.OrderByDescending(t => t.Mb).Take(12).Select(t => $"\"{t.Name}\":{t.Mb:F1}"));
        return $"{{\"scenario\":\"art\",\"each\":{{{items}}},\"total_ms\":{total:F0},\"allocated_mb\":{{{mb}}}," +
               $"\"allocated_mb_total\":{allocs.Sum(a => a.Mb):F0}}}";
    }
}
