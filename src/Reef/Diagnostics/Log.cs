namespace Reef.Diagnostics;

/// <summary>
/// The diagnostic log: information and error lines to standard error and, once opened, to a log file.
/// Safe to call from any thread, and it never throws into the game: a line that cannot be written (a full disk, a
/// closed terminal) is dropped, and the first drop is said once on standard error. A line longer than
/// <see cref="MaxLineLength"/> is cut, saying how much was left out.
/// </summary>
public static class Log
{
    public const int MaxLineLength = 2000;

    private static readonly object Gate = new();
    private static Stream? _file;
    private static bool _droppingFile;
    private static bool _droppingConsole;
    private static readonly List<LogCapture> Captures = new();
    private static readonly System.Text.UTF8Encoding Utf8 = new(false);

    /// <summary>Writes to standard error too (on by default; tests turn it off to keep their output quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (message.Length > MaxLineLength)
            message = $"{message.AsSpan(0, MaxLineLength)}... ({message.Length - MaxLineLength} more characters)";
        var line = $"{DateTime.Now:HH:mm:ss.fff} {(level == LogLevel.Error ? "ERROR" : "info ")} {message}";
        lock (Gate)
        {
            if (ToConsole) ToStandardError(line);
            if (_file is not null) ToFile(line);
            foreach (var c in Captures) c.Add(new LogEntry(level, message));
        }
    }

    private static void ToStandardError(string line)
    {
        try { Console.Error.WriteLine(line); _droppingConsole = false; }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { _droppingConsole = true; }
    }

    private static void ToFile(string line)
    {
        try
        {
            // One write of the whole line, so that a full disk never leaves half a line before the next one.
            var bytes = Utf8.GetBytes(line + "\n");
            _file!.Write(bytes);
            _file.Flush();
            if (_droppingFile)
            {
                _droppingFile = false;
                if (ToConsole && !_droppingConsole) TrySay($"the log file {FilePath} takes lines again");
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            if (_droppingFile) return;
            _droppingFile = true;
            TrySay($"cannot write the log file {FilePath} ({e.Message}): dropping its lines until it takes them again");
        }
    }

    private static void TrySay(string text)
    {
        try { Console.Error.WriteLine(text); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    /// <summary>Appends the log to a file (its folder is made if needed); a file that cannot be opened is reported and skipped.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
                CloseQuietly();
                _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, 1, FileOptions.None);
                _droppingFile = false;
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot open the log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>Logs into a stream of the caller's (a test's stand-in for a disk that fills up).</summary>
    internal static void OpenStream(Stream stream, string name)
    {
        lock (Gate) { CloseQuietly(); _file = stream; _droppingFile = false; FilePath = name; }
    }

    public static void CloseFile()
    {
        lock (Gate) { CloseQuietly(); FilePath = null; }
    }

    private static void CloseQuietly()
    {
        try { _file?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        _file = null;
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
