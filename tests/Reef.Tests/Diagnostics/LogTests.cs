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
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
        public override void Write(byte[] buffer, int offset, int count)
        {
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

        var file = System.Text.Encoding.UTF8.GetString(disk.ToArray());
        Assert.Contains("before", file);
        Assert.Contains("after", file);
        Assert.DoesNotContain("while full", file);
        var said = _said.ToString();
        Assert.Single(said.Split('\n'), l => l.Contains("dropping its lines"));
        Assert.Contains("No space left on device", said);
        Assert.Contains("while full 49", said);
    }

    [Fact]
    public void A_closed_standard_error_does_not_stop_the_log()
    {
        var disk = new FillingDisk();
        Log.OpenStream(disk, "sharks.log");
        var closed = new StringWriter();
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
        Assert.True(line.Length < Log.MaxLineLength + 100);
        Assert.EndsWith($"... ({50_000_000 - Log.MaxLineLength} more characters)", line);
    }
}
