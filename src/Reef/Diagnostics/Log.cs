namespace Reef.Diagnostics;

public enum LogLevel { Info, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The diagnostic log: information and error lines to standard error and, once opened, to a log file.
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static readonly List<LogCapture> Captures = new();

    /// <summary>Writes to standard error too (on by default; tests turn it off to keep their output quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} {(level == LogLevel.Error ? "ERROR" : "info ")} {message}";
        lock (Gate)
        {
            if (ToConsole) Console.Error.WriteLine(line);
            _file?.WriteLine(line);
            foreach (var c in Captures) c.Add(new LogEntry(level, message));
        }
    }

    /// <summary>Appends the log to a file (its folder is made if needed); a file that cannot be opened is reported and skipped.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
                _file?.Dispose();
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot open the log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; FilePath = null; }
    }

    /// <summary>Records every line written until the capture is disposed (for tests).</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        lock (Gate) Captures.Add(c);
        return c;
    }

    internal static void Release(LogCapture c)
    {
        lock (Gate) Captures.Remove(c);
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    internal void Add(LogEntry e) { lock (_entries) _entries.Add(e); }

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public IEnumerable<string> Infos => Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message);
    public bool Contains(string message) => Entries.Any(e => e.Message == message);
    public void Dispose() => Log.Release(this);
}
