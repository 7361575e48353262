/*
 * Runs twenty rounds against one folder that is kept between them, so each writer starts on
 * whatever the last kill left behind. RunAndKill starts the process, waits for it to announce that
 * it is writing, kills it after a random delay and returns its error output. The test then opens
 * the store itself and compares slots and counter, carrying the counter over in lastCount.
 */
using System.Diagnostics;
using Reef.Diagnostics;
using Reef.Storage;

namespace Reef.Tests.Storage;

/// <summary>
/// Starts the StoreWriter program (it sets keys in a tight loop), kills it at random moments and reopens the store
/// each time: the store must always read back whole, with only values that were written, and with its backup beside it.
/// </summary>
public sealed class KilledWriterTests : IDisposable
{
    /// <summary>
    /// Must equal the number of slots the writer cycles through, since the checks expect value n in
    /// slot n % Slots.
    /// </summary>
    private const int Slots = 5;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "reef-killed-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void A_writer_killed_mid_write_never_leaves_a_damaged_store()
    {
        Log.ToConsole = false;
        using var log = Log.Capture();
        var seed = Environment.TickCount;
        var rng = new Random(seed);
        var lastCount = -1;
        var delays = new List<int>();
        for (var round = 0; round < 20; round++)
        {
            // The upper bound is exclusive, so delays run from 0 to 119 ms.
            var delay = rng.Next(0, 120);
            delays.Add(delay);
            var where = $"round {round} (seed {seed}, kills after {string.Join(", ", delays)} ms)";
            var stderr = RunAndKill(delay, where);
            Assert.DoesNotContain("ERROR", stderr);

            var store = FileStore.Open(_folder);
            Assert.Empty(log.Errors);
            Assert.Empty(Directory.GetFiles(_folder, "*.damaged-*"));
            // The writer has written several times before it can be killed, so a backup exists from the first round on.
            Assert.True(File.Exists(store.BackupPath), $"{where}: no backup beside the store");
            foreach (var file in new[] { store.FilePath, store.BackupPath })
                if (File.Exists(file))
                    Assert.True(FileStore.TryParse(File.ReadAllBytes(file), new(), new(), out var reason), $"{where}: {file}: {reason}");

            var count = store.GetInt("count", -1);
            Assert.True(count >= lastCount, $"{where}: count went back from {lastCount} to {count}");
            for (var k = 0; k < Slots; k++)
            {
                // An early kill may come before every slot has been filled.
                if (!store.HasKey($"slot{k}")) continue;
                var n = store.GetInt($"slot{k}", -1);
                // Slot 2 may hold 7 or 12, as both leave 2 when divided by 5, but not 8, and
                // nothing above the saved count.
                Assert.True(n >= 0 && n % Slots == k && n <= count, $"{where}: slot{k} = {n} was never written (count {count})");
                if (!store.HasKey($"half{k}")) continue;
                var h = store.GetFloat($"half{k}", -1f);
                // These keys hold a number plus a half: 7.5 in half2 gives 7, which must be whole
                // and pass the same slot test.
                var m = h - 0.5f;
                Assert.True(m >= 0 && m == MathF.Floor(m) && (int)m % Slots == k && m <= count, $"{where}: half{k} = {h} was never written (count {count})");
                Assert.Equal(-1, store.GetInt($"half{k}", -1));
            }
            lastCount = count;
        }
        // With an empty store every round would pass, because -1 is not below -1.
        Assert.True(lastCount > 0, "the writer never got going");
    }

    private string RunAndKill(int delayMs, string where)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "StoreWriter.dll");
        Assert.True(File.Exists(writer), $"no {writer}: build the StoreWriter project");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(writer);
        psi.ArgumentList.Add(_folder);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the writer");
        // Reading starts before anything waits, because a full pipe would block the writer.
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            var ready = p.StandardOutput.ReadLineAsync();
            if (!ready.Wait(TimeSpan.FromSeconds(60)) || ready.Result != "writing")
                Assert.Fail($"{where}: the writer did not start: {(p.HasExited ? stderr.Result : "no answer")}");
            Thread.Sleep(delayMs);
            Assert.False(p.HasExited, $"{where}: the writer stopped by itself: {(p.HasExited ? stderr.Result : "")}");
        }
        finally
        {
            // Also reached when a check above fails, so that no writer keeps working in a folder
            // about to be deleted. Waiting for the exit matters as well: the caller opens the
            // store next.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        return stderr.Result;
    }
}
