using System.Diagnostics;
using Reef.Art;
using Reef.Data;
using Sharks.Art;

namespace Sharks.Bench;

/// <summary>
/// Scenario "art": paints the whole atlas and synthesises every sound as at start, a few times, and reports the
/// times in milliseconds as JSON (wall clock, and processor time summed over all threads, which a busy machine
/// disturbs less). With a file name after the scenario name it also saves the atlas as a PNG.
/// With "--each" it instead times every sprite and sound alone, one after another, slowest first.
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
        var gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < 4; i++)
        {
            self.Refresh();
            var cpu0 = self.TotalProcessorTime;
            var sw = Stopwatch.StartNew();
            last = art.Paint(content);
            times.Add(sw.Elapsed.TotalMilliseconds);
            self.Refresh();
            cpu.Add((self.TotalProcessorTime - cpu0).TotalMilliseconds);
        }
        gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcs;
        var allocatedMb = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / 4.0 / (1 << 20);
        var png = args.Skip(1).FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
        if (png is not null && last is not null) Png.Save(png, last.Atlas);
        var warm = times.Skip(1).ToArray();
        return $"{{\"scenario\":\"art\",\"sprites\":{content.Sprites.All.Count},\"sounds\":{content.Sounds.All.Count}," +
               $"\"first_ms\":{times[0]:F0},\"best_ms\":{warm.Min():F0},\"mean_ms\":{warm.Average():F0}," +
               $"\"first_cpu_ms\":{cpu[0]:F0},\"warm_cpu_ms\":{cpu.Skip(1).Average():F0},\"collections\":{gcs},\"allocated_mb_each\":{allocatedMb:F0}," +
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
