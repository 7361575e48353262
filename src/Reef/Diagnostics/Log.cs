namespace Reef.Diagnostics;

/// <summary>
/// The diagnostic log: information and error lines to standard error and, once opened, to a log file.
/// Safe to call from any thread, and it never throws into the game: a line that cannot be written (a full disk, a
/// closed terminal) is dropped, and the first drop is said once on standard error. A line longer than
/// <see cref="MaxLineLength"/> is cut, saying how much was left out.
/// The file is kept under <see cref="MaxFileBytes"/>: a full one becomes "NAME.1" (one older file is kept) and a new
/// one is begun. It gives way to the player's progress: while its disk has less than <see cref="ReserveBytes"/> free
/// it writes nothing to it, so that the last free blocks are left for saving. While a file is open, error lines reach
/// standard error at most once a second (the file has every one).
/// </summary>
public static class Log
{
    public const int MaxLineLength = 2000;

    /// <summary>The size at which the log file is begun again, the full one kept as NAME.1.</summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    /// <summary>The free space on its disk below which the log file stops taking lines.</summary>
    public const long ReserveBytes = 32L * 1024 * 1024;

    /// <summary>Free bytes on the disk of a path (tests stand in for a filling disk).</summary>
    internal static Func<string, long> FreeSpace { get; set; } = FreeBytes;

    /// <summary>A time long before any tick count, that still leaves room to subtract from.</summary>
    private const long Never = -1L << 40;

    private static long _fileBytes;
    private static bool _rotates;
    private static long _spaceCheckedAt = Never;
    private static bool _lowOnSpace;
    private static long _lastConsoleErrorAt = Never;
    private static int _quietErrors;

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
            if (ToConsole) ToStandardError(line, level);
            if (_file is not null) ToFile(line);
            foreach (var c in Captures) c.Add(new LogEntry(level, message));
        }
    }

    private static void ToStandardError(string line, LogLevel level)
    {
        if (level == LogLevel.Error && _file is not null)
        {
            // An error that repeats fast floods the terminal: one a second, the rest in the file.
            var now = Environment.TickCount64;
            if (now - _lastConsoleErrorAt < 1000) { _quietErrors++; return; }
            _lastConsoleErrorAt = now;
            if (_quietErrors > 0)
            {
                line += $" (and {_quietErrors} more error{(_quietErrors == 1 ? "" : "s")} in {FilePath})";
                _quietErrors = 0;
            }
        }
        try { Console.Error.WriteLine(line); _droppingConsole = false; }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { _droppingConsole = true; }
    }

    private static void ToFile(string line)
    {
        if (LowOnSpace()) return;
        try
        {
            // One write of the whole line, so that a full disk never leaves half a line before the next one.
            var bytes = Utf8.GetBytes(line + "\n");
            if (_rotates && _fileBytes + bytes.Length > MaxFileBytes) Rotate();
            _file!.Write(bytes);
            _file.Flush();
            _fileBytes += bytes.Length;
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

    /// <summary>True while the log file's disk is nearly full (looked at once a second at most).</summary>
    private static bool LowOnSpace()
    {
        if (FilePath is null) return false;
        var now = Environment.TickCount64;
        if (now - _spaceCheckedAt < 1000) return _lowOnSpace;
        _spaceCheckedAt = now;
        long free;
        try { free = FreeSpace(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { free = long.MaxValue; }
        var low = free < ReserveBytes;
        if (low != _lowOnSpace)
            TrySay(low
                ? $"the disk of the log file {FilePath} has less than {ReserveBytes >> 20} MB free: the log stops writing to it and leaves the room to the game's progress"
                : $"the log file {FilePath} takes lines again");
        _lowOnSpace = low;
        return low;
    }

    private static long FreeBytes(string path)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) ?? "/";
        return new DriveInfo(folder).AvailableFreeSpace;
    }

    /// <summary>Keeps the full file as NAME.1 (replacing an older one) and begins a new one.</summary>
    private static void Rotate()
    {
        var path = FilePath!;
        CloseQuietly();
        try { File.Move(path, path + ".1", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try
        {
            _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, 1, FileOptions.None);
            _fileBytes = _file.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TrySay($"cannot begin the log file {path} again: {e.Message}");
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
                FilePath = path;
                _rotates = true;
                _spaceCheckedAt = Never;
                _lowOnSpace = false;
                _lastConsoleErrorAt = Never;
                _quietErrors = 0;
                if (File.Exists(path) && new FileInfo(path).Length >= MaxFileBytes) Rotate();
                else
                {
                    _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, 1, FileOptions.None);
                    _fileBytes = _file.Length;
                }
                _droppingFile = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FilePath = null;
                Console.Error.WriteLine($"cannot open the log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>Logs into a stream of the caller's (a test's stand-in for a disk that fills up).</summary>
    internal static void OpenStream(Stream stream, string name)
    {
        lock (Gate)
        {
            CloseQuietly();
            _file = stream;
            _droppingFile = false;
            FilePath = name;
            _rotates = false;
            _fileBytes = 0;
            _spaceCheckedAt = Never;
            _lowOnSpace = false;
            _lastConsoleErrorAt = Never;
            _quietErrors = 0;
        }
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
