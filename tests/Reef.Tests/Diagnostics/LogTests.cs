/*
 * Checks how the static Log copes when its outputs fail, fill up or are flooded. The constructor
 * points Console.Error at a StringWriter and turns console output on, so a test reads the terminal
 * side from _said and the file side from a FillingDisk handed to Log.OpenStream. Log and
 * Console.Error belong to the whole process, so Dispose closes the log and resets them after each
 * test. Some tests sleep a little over a second, because the log's once-a-second behaviour follows
 * the real clock.
 */
using Reef.Diagnostics;

namespace Reef.Tests.Diagnostics;

public sealed class LogTests : IDisposable
{
    private readonly TextWriter _stderr = Console.Error;
    private readonly StringWriter _said = new();

    public LogTests()
    {
        Console.SetError(_said);
        Log.ToConsole = true;
    }

    public void Dispose()
    {
        Log.CloseFile();
        Console.SetError(_stderr);
        Log.ToConsole = false;
    }

    /// <summary>A log file on a disk that fills up: it takes lines until it is "full", then throws like a full disk.</summary>
    private sealed class FillingDisk : MemoryStream
    {
        public bool Full { get; set; }
        /// <summary>
        /// Sends span writes through the array overload, so that the one check of Full covers both
        /// ways of writing.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
        public override void Write(byte[] buffer, int offset, int count)
        {
            // Throws before storing anything, so the stream holds just what was written while
            // there was room.
            if (Full) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    [Fact]
    public void A_full_disk_drops_log_lines_says_so_once_and_takes_lines_again_when_there_is_room()
    {
        var disk = new FillingDisk();
        Log.OpenStream(disk, "sharks.log");
        Log.Info("before");
        disk.Full = true;
        for (var i = 0; i < 50; i++) Log.Error($"while full {i}");
        disk.Full = false;
        Log.Info("after");

        // The log is still open here, so a line counts only if it has already reached the stream
        // rather than waiting in a writer's buffer.
        var file = System.Text.Encoding.UTF8.GetString(disk.ToArray());
        Assert.Contains("before", file);
        Assert.Contains("after", file);
        Assert.DoesNotContain("while full", file);
        var said = _said.ToString();
        Assert.Single(said.Split('\n'), l => l.Contains("dropping its lines"));
        Assert.Contains("No space left on device", said);
        // The terminal gets the first error of the flood (one a second while a file is open).
        Assert.Contains("while full 0", said);
    }

    [Fact]
    public void A_closed_standard_error_does_not_stop_the_log()
    {
        var disk = new FillingDisk();
        Log.OpenStream(disk, "sharks.log");
        var closed = new StringWriter();
        // A disposed StringWriter throws ObjectDisposedException when written to; that must
        // neither reach the caller of Log.Error nor keep the line from the file.
        closed.Dispose();
        Console.SetError(closed);
        Log.Error("still logged");
        Assert.Contains("still logged", System.Text.Encoding.UTF8.GetString(disk.ToArray()));
    }

    [Fact]
    public void A_very_long_line_is_cut_saying_how_much_was_left_out()
    {
        using var capture = Log.Capture();
        Log.Error(new string('x', 50_000_000));
        var line = Assert.Single(capture.Errors);
        // The 100 spare characters leave room for the closing note, which is added on top of the
        // cut text.
        Assert.True(line.Length < Log.MaxLineLength + 100);
        Assert.EndsWith($"... ({50_000_000 - Log.MaxLineLength} more characters)", line);
    }

    [Fact]
    public void Errors_reach_standard_error_once_a_second_and_the_file_has_every_one()
    {
        var disk = new FillingDisk();
        Log.OpenStream(disk, "sharks.log");
        // The first error is printed at once and the other 99 are only counted. After the sleep,
        // "later" is printed and carries that count, which makes two ERROR lines for 101 errors.
        for (var i = 0; i < 100; i++) Log.Error($"flood {i}");
        Thread.Sleep(1100);
        Log.Error("later");
        var said = _said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, said.Count(l => l.Contains(" ERROR ")));
        Assert.Contains(said, l => l.Contains("later") && l.Contains("and 99 more errors in sharks.log"));
        var file = System.Text.Encoding.UTF8.GetString(disk.ToArray());
        Assert.Contains("flood 99", file);
    }

    [Fact]
    public void A_nearly_full_disk_is_left_to_the_progress_and_the_log_writes_again_when_room_comes_back()
    {
        var disk = new FillingDisk();
        var free = long.MaxValue;
        // FreeSpace is static, so the real reader is kept here and put back in the finally block.
        var real = Log.FreeSpace;
        // The real disk's free space is read, not made up.
        var tempFree = real(Path.Combine(Path.GetTempPath(), "x.log"));
        Assert.InRange(tempFree, 1, long.MaxValue - 1);
        // The lambda captures the variable, not its value, so each later assignment to free
        // changes what the log is told.
        Log.FreeSpace = _ => free;
        try
        {
            Log.OpenStream(disk, "sharks.log");
            Log.Info("plenty of room");
            // One byte under the reserve is the smallest shortage that must stop the writing.
            free = Log.ReserveBytes - 1;
            // Gives the log more than a second to look at the free space again before the next
            // lines come.
            Thread.Sleep(1100);
            for (var i = 0; i < 20; i++) Log.Info($"squeezed {i}");
            free = Log.ReserveBytes * 4;
            Thread.Sleep(1100);
            Log.Info("room again");
        }
        finally { Log.FreeSpace = real; }
        var file = System.Text.Encoding.UTF8.GetString(disk.ToArray());
        Assert.Contains("plenty of room", file);
        Assert.DoesNotContain("squeezed", file);
        Assert.Contains("room again", file);
        Assert.Single(_said.ToString().Split('\n'), l => l.Contains("leaves the room to the game's progress"));
    }

    [Fact]
    public void A_log_file_past_its_size_is_kept_as_one_older_file_and_begun_again()
    {
        var folder = Path.Combine(Path.GetTempPath(), "reef-log-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "sharks.log");
        try
        {
            Log.ToConsole = false;
            // Nothing here creates the folder, so OpenFile has to do it.
            Log.OpenFile(path);
            // With its number each line is over 1000 bytes, so the loop writes more than two full
            // files can hold and an older file has to be replaced on the way.
            var line = new string('x', 1000);
            // A little over two files' worth: the oldest lines go, one older file stays.
            for (var i = 0; i < 2 * Log.MaxFileBytes / 1000 + 100; i++) Log.Info($"{i} {line}");
            Log.CloseFile();
            Assert.True(new FileInfo(path).Length <= Log.MaxFileBytes);
            Assert.True(new FileInfo(path + ".1").Length <= Log.MaxFileBytes);
            // GetFiles promises no order, hence the sort; a third file such as a second older log
            // would fail the comparison.
            Assert.Equal(["sharks.log", "sharks.log.1"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally
        {
            // Needed when something above threw with the file still open, since Windows does not
            // delete a folder holding an open file.
            Log.CloseFile();
            Directory.Delete(folder, true);
        }
    }
}
