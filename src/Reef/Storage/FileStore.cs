using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using Reef.Diagnostics;

namespace Reef.Storage;

/// <summary>
/// The store on disk: one small JSON file in a folder of its own, read once when opened and rewritten whole after
/// every set that changes something. Gets are dictionary reads.
/// <code>
/// {
///   "ints": { "-1351462474": 120, "cointotal": 40 },
///   "floats": { "bestlevelup": 312.5 }
/// }
/// </code>
/// A set changes the values in memory and hands the change to the store's writer thread, so that no frame ever waits
/// for the disk however large the file grows; the writer writes a temporary file of its own (a name no other store
/// uses) beside the store file, flushes it to the disk and then renames it over the store file in one step, keeping
/// the previous file as the backup: at every moment the store file on disk is either the old one or the new one, even
/// when the process is killed or the machine loses power halfway, and once there has been a backup there is one at
/// every moment too (the new backup is renamed over the old one, never deleted first). <see cref="Flush"/> waits for
/// what was set so far to be on disk (the game does it when it ends).
/// A set never throws: a value that cannot be saved is reported once, the last good file stays, and the writer tries
/// again every <see cref="RetrySeconds"/> seconds on its own until it succeeds (<see cref="CannotSave"/> meanwhile).
/// A store file that does not read back, or is larger than <see cref="MaxFileBytes"/>, is moved aside under a
/// timestamped name (never deleted or overwritten), reported in the log, and the backup is read instead.
/// </summary>
public sealed class FileStore : IKeyValueStore, IDisposable
{
    public const string FileName = "progress.json";

    /// <summary>The longest key a set takes; a longer one is reported and not stored.</summary>
    public const int MaxKeyLength = 4096;

    /// <summary>The largest store file read; a player's progress is a few kilobytes.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>How long the writer waits before it tries a failed save again.</summary>
    public const double RetrySeconds = 3;

    /// <summary>The wait between tries of a failed save (tests shorten it).</summary>
    internal TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(RetrySeconds);

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    /// <summary>False when a file could not be read or moved aside: this run must not write over it.</summary>
    private bool _saving = true;

    // Changes handed to the writer (under the gate), and those of the batch being made.
    private List<Change> _pending = new();
    private readonly List<Change> _batch = new();
    private long _asked, _done;
    private bool _stopping;
    private Thread? _writer;

    // The writer's own copy of the values, as they are to be on disk: it serializes without holding the gate.
    private readonly Dictionary<string, int> _diskInts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _diskFloats = new(StringComparer.Ordinal);
    private List<Change> _taken = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly List<string> _sortedKeys = new();
    private volatile bool _saveFailing;
    private bool _unsaved;
    private int _writes;

    private readonly record struct Change(string Key, bool IsInt, int Int, float Float);

    private FileStore(string folder)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        BackupPath = FilePath + ".bak";
        var own = $"{Environment.ProcessId}-{Guid.NewGuid():N}";
        TempPath = $"{FilePath}.{own}.tmp";
        BackupTempPath = $"{BackupPath}.{own}.tmp";
    }

    public string Folder { get; }
    /// <summary>The store file.</summary>
    public string FilePath { get; }
    /// <summary>The store file as it was before the last write.</summary>
    public string BackupPath { get; }
    private string TempPath { get; }
    private string BackupTempPath { get; }

    /// <summary>False when this run keeps progress in memory only (an unreadable file is being kept safe).</summary>
    public bool Saving => _saving;

    /// <summary>True from a save that failed until one succeeds: what was played since is in memory only.</summary>
    public bool CannotSave => _saveFailing;

    /// <summary>How many times the file was written since opening.</summary>
    public int Writes => Volatile.Read(ref _writes);

    /// <summary>Stands in for the disk in tests: called by the writer before it writes a file.</summary>
    internal Action? BeforeWrite { get; set; }

    /// <summary>Opens the store in the folder (made on the first write), reading what it holds.</summary>
    public static FileStore Open(string folder)
    {
        var store = new FileStore(Path.GetFullPath(folder));
        store.Load();
        foreach (var (k, v) in store._ints) store._diskInts[k] = v;
        foreach (var (k, v) in store._floats) store._diskFloats[k] = v;
        store.RemoveStaleTemporaries();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _ints.ContainsKey(key) || _floats.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!KeyFits(key)) return;
        lock (_gate)
        {
            if (_ints.TryGetValue(key, out var old) && old == value) return;
            _floats.Remove(key);
            _ints[key] = value;
            Hand(new Change(key, true, value, 0f));
        }
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!KeyFits(key)) return;
        lock (_gate)
        {
            if (_floats.TryGetValue(key, out var old)
                && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
            _ints.Remove(key);
            _floats[key] = value;
            Hand(new Change(key, false, 0, value));
        }
    }

    private static bool KeyFits(string key)
    {
        if (key.Length <= MaxKeyLength) return true;
        Log.Error($"A progress key of {key.Length} characters is longer than {MaxKeyLength}; its value is not stored (key starts \"{key[..40]}\")");
        return false;
    }

    /// <summary>
    /// Waits until everything set so far has been written (or a write of it has failed), at most
    /// <paramref name="timeout"/>; true when it is all on disk.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            var wanted = _asked;
            while (_done < wanted && _writer is { IsAlive: true })
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return !_unsaved || !_saving;
        }
    }

    /// <summary>Waits for what was set so far to be written.</summary>
    public bool Flush() => Flush(TimeSpan.FromSeconds(10));

    /// <summary>Writes what is pending (waiting a few seconds at most) and stops the writer.</summary>
    public void Dispose()
    {
        Flush();
        Thread? writer;
        lock (_gate)
        {
            _stopping = true;
            writer = _writer;
            Monitor.PulseAll(_gate);
        }
        writer?.Join(TimeSpan.FromSeconds(1));
    }

    // ---- reading -------------------------------------------------------------------------------

    private enum Outcome { Loaded, Missing, SetAside, Unreadable }

    private void Load()
    {
        var main = TryLoad(FilePath);
        if (main == Outcome.Loaded) return;
        var backup = TryLoad(BackupPath);
        if (backup == Outcome.Loaded)
            Log.Info(main == Outcome.Missing
                ? $"No progress file {FilePath}; progress read from the backup {BackupPath}"
                : $"Progress restored from the backup {BackupPath}");
        else if (main != Outcome.Missing)
            Log.Error($"No usable backup of the progress file ({BackupPath}); starting with empty progress");
    }

    private Outcome TryLoad(string path)
    {
        if (!File.Exists(path)) return Outcome.Missing;
        byte[] bytes;
        try { bytes = Reef.Platform.CappedFile.ReadAllBytes(path, MaxFileBytes); }
        catch (Reef.Platform.FileTooLargeException e)
        {
            SetAside(path, e.Message);
            return Outcome.SetAside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saving = false;
            Log.Error($"Cannot read the progress file {path}: {e.Message}; progress will not be saved this run, so that the file is kept as it is");
            return Outcome.Unreadable;
        }
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var floats = new Dictionary<string, float>(StringComparer.Ordinal);
        if (TryParse(bytes, ints, floats, out var reason))
        {
            foreach (var (k, v) in ints) _ints[k] = v;
            foreach (var (k, v) in floats) _floats[k] = v;
            return Outcome.Loaded;
        }
        SetAside(path, reason);
        return Outcome.SetAside;
    }

    private void SetAside(string path, string reason)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, aside, overwrite: false);
            Log.Error($"The progress file {path} is damaged ({reason}); moved it aside to {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saving = false;
            Log.Error($"The progress file {path} is damaged ({reason}) and could not be moved aside to {aside} ({e.Message}); progress will not be saved this run, so that the file is kept as it is");
        }
    }

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Reads a store file; false (with the reason) when it is not one.</summary>
    internal static bool TryParse(byte[] bytes, Dictionary<string, int> ints, Dictionary<string, float> floats, out string reason)
    {
        try
        {
            // Some editors start a UTF-8 file with a byte-order mark: the file is still the player's progress.
            var text = bytes.AsMemory();
            if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
            using var doc = JsonDocument.Parse(text, ReadOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { reason = "it does not hold a JSON object"; return false; }
            foreach (var section in root.EnumerateObject())
            {
                if (section.Name is not ("ints" or "floats")) { reason = $"unknown entry \"{section.Name}\""; return false; }
                if (section.Value.ValueKind != JsonValueKind.Object) { reason = $"\"{section.Name}\" is not an object"; return false; }
                var isInt = section.Name == "ints";
                foreach (var p in section.Value.EnumerateObject())
                {
                    if (isInt)
                    {
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var i))
                        {
                            reason = $"the int \"{p.Name}\" is {p.Value.GetRawText()}";
                            return false;
                        }
                        ints[p.Name] = i;
                    }
                    else
                    {
                        if (!TryReadFloat(p.Value, out var f)) { reason = $"the float \"{p.Name}\" is {p.Value.GetRawText()}"; return false; }
                        floats[p.Name] = f;
                    }
                }
            }
            foreach (var k in ints.Keys)
                if (floats.ContainsKey(k)) { reason = $"\"{k}\" is both an int and a float"; return false; }
            reason = "";
            return true;
        }
        catch (JsonException e)
        {
            reason = bytes.Length == 0 ? "the file is empty" : $"not valid JSON: {e.Message}";
            return false;
        }
    }

    private static bool TryReadFloat(JsonElement e, out float value)
    {
        value = 0f;
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out value);
        if (e.ValueKind != JsonValueKind.String) return false;
        switch (e.GetString())
        {
            case "NaN": value = float.NaN; return true;
            case "Infinity": value = float.PositiveInfinity; return true;
            case "-Infinity": value = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    // ---- writing -------------------------------------------------------------------------------

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private int _batchDepth;

    public IDisposable BeginBatch()
    {
        lock (_gate) _batchDepth++;
        return new Batch(this);
    }

    private void EndBatch()
    {
        lock (_gate)
        {
            if (--_batchDepth > 0 || _batch.Count == 0) return;
            // The batch reaches the writer whole, so that it is in one write.
            _pending.AddRange(_batch);
            _batch.Clear();
            Ask();
        }
    }

    private sealed class Batch(FileStore store) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            store.EndBatch();
        }
    }

    /// <summary>Hands a change to the writer (under the gate).</summary>
    private void Hand(Change change)
    {
        if (!_saving) return;
        if (_batchDepth > 0) { _batch.Add(change); return; }
        _pending.Add(change);
        Ask();
    }

    private void Ask()
    {
        _asked++;
        StartWriterLocked();
        Monitor.PulseAll(_gate);
    }

    /// <summary>
    /// Starts the writer thread now, where it would otherwise start at the first change (a thread takes a moment to
    /// start): a game that saves as soon as its first scene starts calls this where it opens the store, off the frame
    /// thread. A store that must not write (its file could not be read) starts none.
    /// </summary>
    public void StartWriter()
    {
        lock (_gate) if (_saving && !_stopping) StartWriterLocked();
    }

    private void StartWriterLocked()
    {
        if (_writer is not null) return;
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "progress writer" };
        _writer.Start();
    }

    private void WriterLoop()
    {
        while (true)
        {
            long asked;
            lock (_gate)
            {
                while (_pending.Count == 0 && !_stopping)
                {
                    // A failed save is tried again on its own, changes or not.
                    if (_unsaved && !Monitor.Wait(_gate, RetryInterval)) break;
                    if (!_unsaved) Monitor.Wait(_gate);
                }
                if (_stopping && _pending.Count == 0) return;
                (_pending, _taken) = (_taken, _pending);
                asked = _asked;
            }
            foreach (var c in _taken)
            {
                if (c.IsInt) { _diskFloats.Remove(c.Key); _diskInts[c.Key] = c.Int; }
                else { _diskInts.Remove(c.Key); _diskFloats[c.Key] = c.Float; }
            }
            _taken.Clear();
            var saved = Save();
            lock (_gate)
            {
                _unsaved = !saved;
                _done = asked;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Writes the writer's copy of the values (on the writer thread); false when it could not.</summary>
    private bool Save()
    {
        try
        {
            BeforeWrite?.Invoke();
            Directory.CreateDirectory(Folder);
            var bytes = Serialize();
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // One rename puts the new file in place; the old one becomes the backup.
            // The first save of a folder has no old file to keep; another store that saved first in the same moment
            // is replaced as a later save would replace it.
            if (File.Exists(FilePath)) ReplaceKeepingBackup();
            else File.Move(TempPath, FilePath, overwrite: true);
            SyncFolder(Folder);
            Interlocked.Increment(ref _writes);
            if (_saveFailing)
            {
                _saveFailing = false;
                Log.Info($"Progress saved again to {FilePath}");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or OutOfMemoryException)
        {
            // The values stay in memory and the last good file on disk; the writer tries again with everything.
            if (!_saveFailing) Log.Error($"Cannot save progress to {FilePath}: {e.Message}; trying again every {RetrySeconds:0} seconds");
            _saveFailing = true;
            TryDelete(TempPath);
            TryDelete(BackupTempPath);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Removes temporary files that a store of a process no longer running left behind.</summary>
    private void RemoveStaleTemporaries()
    {
        if (!Directory.Exists(Folder)) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(Folder, FileName + "*.tmp"))
            {
                var name = Path.GetFileName(file.AsSpan());
                var dot = name[..^4].LastIndexOf('.');
                var dash = name.LastIndexOf('-');
                if (dot < 0 || dash < dot || !int.TryParse(name[(dot + 1)..dash], out var pid)) continue;
                if (pid != Environment.ProcessId && !ProcessRuns(pid)) TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool ProcessRuns(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { return false; }
    }

    private void ReplaceKeepingBackup()
    {
        // The old file gets a second name (a hard link, or a flushed copy on disks without them), which is renamed over
        // the old backup in one step; then the new file is renamed over the old one. No step leaves the folder without
        // a store file or, once there is one, without a backup.
        if (File.Exists(BackupTempPath)) File.Delete(BackupTempPath);
        if (!HardLink(FilePath, BackupTempPath))
        {
            File.Copy(FilePath, BackupTempPath, overwrite: true);
            using var copy = new FileStream(BackupTempPath, FileMode.Open, FileAccess.ReadWrite);
            copy.Flush(flushToDisk: true);
        }
        File.Move(BackupTempPath, BackupPath, overwrite: true);
        // A rename between two names of one file does nothing (another store linked the same file a moment ago):
        // the second name is then left over.
        TryDelete(BackupTempPath);
        File.Move(TempPath, FilePath, overwrite: true);
    }

    private static bool _noHardLinks = OperatingSystem.IsWindows();

    private static bool HardLink(string existing, string link)
    {
        if (_noHardLinks) return false;
        try { return Posix.Link(existing, link) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noHardLinks = true;
            return false;
        }
    }

    private ReadOnlySpan<byte> Serialize()
    {
        _buffer.Clear();
        using (var w = new Utf8JsonWriter(_buffer, WriteOptions))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var k in Sorted(_diskInts.Keys)) w.WriteNumber(k, _diskInts[k]);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var k in Sorted(_diskFloats.Keys))
            {
                var f = _diskFloats[k];
                if (float.IsFinite(f)) w.WriteNumber(k, f);
                else w.WriteString(k, float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        _buffer.Write("\n"u8);
        return _buffer.WrittenSpan;
    }

    private List<string> Sorted(IEnumerable<string> keys)
    {
        _sortedKeys.Clear();
        _sortedKeys.AddRange(keys);
        _sortedKeys.Sort(StringComparer.Ordinal);
        return _sortedKeys;
    }

    // ---- making the rename itself durable ------------------------------------------------------

    private static bool _noFolderSync = OperatingSystem.IsWindows();

    /// <summary>Flushes the folder's entry list, so that the rename survives a power cut (POSIX systems).</summary>
    private static void SyncFolder(string folder)
    {
        if (_noFolderSync) return;
        try
        {
            var fd = Posix.Open(folder, 0);
            if (fd < 0) return;
            Posix.Fsync(fd);
            Posix.Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noFolderSync = true;
        }
    }

    private static class Posix
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int Fsync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);

        [DllImport("libc", EntryPoint = "link", SetLastError = true)]
        public static extern int Link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string link);
    }
}
