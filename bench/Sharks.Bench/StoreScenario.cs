using System.Diagnostics;
using System.Globalization;
using Reef.Storage;

namespace Sharks.Bench;

/// <summary>
/// Scenario "store": a progress file of some 100 MB (2.1 million keys), then 600 sets of one key from this thread, one
/// every 1/60 s as a game would make them, while the store's writer rewrites the file behind them. It times each set
/// as the frame thread sees it (p50, p99, the worst, in microseconds) and counts the writes the disk got meanwhile;
/// it leaves out opening the file (read once at start) and the writer's own time on the disk.
/// "--keys N" changes the size of the file.
/// </summary>
public static class StoreScenario
{
    public const string Name = "store";

    public static string Run(string[] args)
    {
        var keys = 2_100_000;
        var at = Array.IndexOf(args, "--keys");
        if (at >= 0 && at + 1 < args.Length) keys = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
        var folder = Directory.CreateTempSubdirectory("shark-reef-store-bench-").FullName;
        try
        {
            using (var w = new StreamWriter(Path.Combine(folder, FileStore.FileName)))
            {
                w.Write("{\"ints\": {");
                for (var i = 0; i < keys; i++) w.Write($"{(i > 0 ? "," : "")}\"key-{i:D12}-padding-padding-padding\": {i}");
                w.Write("}, \"floats\": {}}");
            }
            var bytes = new FileInfo(Path.Combine(folder, FileStore.FileName)).Length;
            using var store = FileStore.Open(folder);
            var times = new double[600];
            var tick = Stopwatch.StartNew();
            for (var i = 0; i < times.Length; i++)
            {
                var t = Stopwatch.GetTimestamp();
                store.SetInt("coins", i);
                times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds * 1000;
                while (tick.Elapsed.TotalSeconds < (i + 1) / 60.0) Thread.Sleep(1);
            }
            var writes = store.Writes;
            store.Flush(TimeSpan.FromSeconds(120));
            Array.Sort(times);
            return string.Create(CultureInfo.InvariantCulture,
                $"{{\"scenario\":\"store\",\"fileMB\":{bytes / 1e6:0.0},\"sets\":{times.Length},\"p50us\":{times[times.Length / 2]:0.0},\"p99us\":{times[times.Length * 99 / 100]:0.0},\"maxus\":{times[^1]:0.0},\"writesDuringSets\":{writes}}}");
        }
        finally { Directory.Delete(folder, true); }
    }
}
