/*
 * Checks how FileStore's background writer behaves in time, and in the last class how FolderLock
 * turns away a second holder. The timing tests steer the writer through BeforeWrite, which runs
 * ahead of a write: a hook that blocks acts as a slow disk, one that throws as a full disk. Flush
 * tells whether the values have been saved, and it can be given a time limit.
 */
using Reef.Diagnostics;
using Reef.Storage;

namespace Reef.Tests.Storage;

/// <summary>The store's writer thread: no set waits for the disk, a disk that fails is tried again, no clashes.</summary>
public sealed class StoreWriterThreadTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "reef-writer-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log;

    public StoreWriterThreadTests()
    {
        Log.ToConsole = false;
        _log = Log.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string StoreFile => Path.Combine(_folder, FileStore.FileName);

    [Fact]
    public void A_set_returns_while_the_disk_is_still_busy_with_the_write()
    {
        // Declared before the store so that it is disposed after it, as the writer may still be
        // using the event until the store has closed.
        using var disk = new ManualResetEventSlim(false);
        using var store = FileStore.Open(_folder);
        store.BeforeWrite = () => disk.Wait();
        store.SetInt("coins", 10);
        store.SetInt("coins", 11);
        // The frame goes on: the value is there to read, nothing is on disk yet.
        Assert.Equal(11, store.GetInt("coins"));
        Assert.False(File.Exists(StoreFile));
        // The writer is held at the hook, so the time limit runs out and Flush has to answer false
        // instead of hanging.
        Assert.False(store.Flush(TimeSpan.FromMilliseconds(50)));
        disk.Set();
        Assert.True(store.Flush());
        using var again = FileStore.Open(_folder);
        Assert.Equal(11, again.GetInt("coins"));
    }

    [Fact]
    public void A_batch_never_reaches_the_disk_half_written_however_the_writer_is_timed()
    {
        using var store = FileStore.Open(_folder);
        store.SetInt("coins", 1000);
        for (var i = 0; i < 200; i++)
        {
            using (store.BeginBatch())
            {
                store.SetInt("coins", 1000 - i - 1);
                // Widens the gap between the two sets of a batch, giving a badly timed writer a
                // chance to run in between.
                Thread.SpinWait(200);
                store.SetInt($"shark{i}", 1);
            }
        }
        store.Flush();
        using var again = FileStore.Open(_folder);
        // The last round has i = 199 and sets 1000 - 199 - 1 = 800.
        Assert.Equal(800, again.GetInt("coins"));
        Assert.Equal(1, again.GetInt("shark199"));
    }

    [Fact]
    public void A_disk_that_fills_and_frees_gets_the_progress_without_another_set()
    {
        // The hook lowers this before comparing, so it sees 2, 1 and 0 and throws three times; the
        // fourth attempt sees -1 and goes through.
        var full = 3;
        using var store = FileStore.Open(_folder);
        // Shortened so that the retries fit well within the ten seconds allowed below.
        store.RetryInterval = TimeSpan.FromMilliseconds(20);
        store.BeforeWrite = () =>
        {
            if (Interlocked.Decrement(ref full) >= 0) throw new IOException("No space left on device");
        };
        store.SetInt("coins", 435);
        Assert.False(store.Flush());
        Assert.True(store.CannotSave);

        // Nothing more is set: the writer tries again by itself until the disk takes it.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (store.CannotSave && DateTime.UtcNow < until) Thread.Sleep(10);
        Assert.False(store.CannotSave);
        using var again = FileStore.Open(_folder);
        Assert.Equal(435, again.GetInt("coins"));
        // Three attempts fail, but the log gets one error for the whole outage and one message
        // when saving works again.
        Assert.Single(_log.Errors, e => e.Contains("Cannot save progress") && e.Contains("No space left on device"));
        Assert.Contains(_log.Infos, i => i.Contains("Progress saved again"));
    }

    [Fact]
    public async Task Two_stores_on_one_folder_never_share_a_temporary_file()
    {
        using var a = FileStore.Open(_folder);
        using var b = FileStore.Open(_folder);
        // Two threads save to the same folder 300 times each, so their writes overlap. The values
        // are not compared, just the absence of errors and leftovers.
        var one = Task.Run(() => { for (var i = 0; i < 300; i++) { a.SetInt("a", i); a.Flush(); } });
        var two = Task.Run(() => { for (var i = 0; i < 300; i++) { b.SetInt("b", i); b.Flush(); } });
        await Task.WhenAll(one, two);
        Assert.Empty(_log.Errors);
        // Comparing joined names instead of a count makes a failure show which files were left.
        Assert.Equal("", string.Join(", ", Directory.GetFiles(_folder, "*.tmp").Select(Path.GetFileName)));
    }

    [Fact]
    public void A_temporary_file_of_a_process_long_gone_is_removed_when_the_store_opens()
    {
        Directory.CreateDirectory(_folder);
        // Process numbers this high are never handed out.
        var stale = Path.Combine(_folder, $"{FileStore.FileName}.2147483600-0123456789abcdef.tmp");
        File.WriteAllText(stale, "{ \"ints\": { \"coi");
        using var store = FileStore.Open(_folder);
        // Opening alone has to clean up; nothing is set in this test.
        Assert.False(File.Exists(stale));
    }

    public static TheoryData<string> HugeFiles => new() { "link to /dev/zero", "larger than the cap" };

    [Theory, MemberData(nameof(HugeFiles))]
    public void A_store_file_that_never_ends_is_set_aside_in_one_line_and_the_game_goes_on(string kind)
    {
        Directory.CreateDirectory(_folder);
        if (kind == "link to /dev/zero")
        {
            // Reading this device yields zeros without end, so a store that read to the end of the
            // file would never finish opening.
            File.CreateSymbolicLink(StoreFile, "/dev/zero");
        }
        else
        {
            // A sparse file: its size costs no disk.
            using var f = new FileStream(StoreFile, FileMode.CreateNew);
            // One byte over the cap, the smallest size that has to be refused.
            f.SetLength(FileStore.MaxFileBytes + 1);
        }
        using var store = FileStore.Open(_folder);
        Assert.Equal(0, store.GetInt("coins"));
        var error = Assert.Single(_log.Errors, e => e.Contains(StoreFile) && e.Contains("damaged"));
        Assert.Contains(kind == "link to /dev/zero" ? "no plain file" : "larger than 256 MB", error);
        store.SetInt("coins", 5);
        // Once the bad file is out of the way, its name is free again and a normal store file can
        // be written there.
        Assert.True(store.Flush());
        using var again = FileStore.Open(_folder);
        Assert.Equal(5, again.GetInt("coins"));
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void A_hundred_megabyte_store_is_read_and_its_sets_do_not_wait_for_its_writes()
    {
        Directory.CreateDirectory(_folder);
        // Some 100 MB of progress: 2.1 million keys.
        using (var w = new StreamWriter(StoreFile))
        {
            w.Write("{\"ints\": {");
            // An entry comes to about 50 bytes, so 2.1 million of them give a little over 100 MB,
            // well below the 256 MB cap.
            for (var i = 0; i < 2_100_000; i++) w.Write($"{(i > 0 ? "," : "")}\"key-{i:D12}-padding-padding-padding\": {i}");
            w.Write("}, \"floats\": {}}");
        }
        Assert.True(new FileInfo(StoreFile).Length > 100_000_000);
        using var disk = new ManualResetEventSlim(false);
        using var store = FileStore.Open(_folder);
        Assert.Equal(2_099_999, store.GetInt("key-000002099999-padding-padding-padding"));
        // Held from here until the event is set further down. If a set waited for the disk, the
        // test would hang at the next line.
        store.BeforeWrite = () => disk.Wait();
        store.SetInt("coins", 1);
        store.SetInt("coins", 2);
        Assert.Equal(2, store.GetInt("coins"));
        disk.Set();
        Assert.True(store.Flush(TimeSpan.FromSeconds(60)));
        using var again = FileStore.Open(_folder);
        Assert.Equal(2, again.GetInt("coins"));
        // A key nobody touched must survive the rewrite of the whole file.
        Assert.Equal(7, again.GetInt("key-000000000007-padding-padding-padding"));
    }
}

public sealed class FolderLockTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "reef-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_second_taker_is_refused_and_told_who_holds_the_folder_until_it_is_let_go()
    {
        // The folder does not exist yet, so taking the lock has to create it.
        var first = FolderLock.TryTake(_folder, out _);
        Assert.NotNull(first);
        Assert.Null(FolderLock.TryTake(_folder, out var holder));
        // Both attempts come from this process, so the holder reported is the test itself. It also
        // shows that the lock does not let its own process in twice.
        Assert.Equal(Environment.ProcessId, holder);
        // Letting go must free the folder at once, as the next line takes it again without
        // waiting.
        first.Dispose();
        using var second = FolderLock.TryTake(_folder, out _);
        Assert.NotNull(second);
    }
}
