using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Catalogue.Service;

/// <summary>
/// The embedded default: one SQLite file in the service's data folder, every commit flushed to disk before it is
/// answered. Nothing of it is mapped into memory (no memory-mapped reads, and a rollback journal rather than the
/// write-ahead log, whose index is a mapped file): a file that can no longer be written fails the change with an error,
/// where a mapped page would take the whole process down.
/// </summary>
public sealed class SqliteCatalogueDatabase : CatalogueDatabase
{
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteInterrupt = 9;
    private const int SqliteIoError = 10;
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;
    private const int SqliteNotADatabase = 26;

    private readonly long? _maxPageCount;
    private string _connectionString;
    private FileStream? _held;
    private FileStream? _making;

    /// <param name="path">the database file (made with its folder when missing)</param>
    /// <param name="maxPageCount">caps the file at this many pages, as a full disk would (for trying that case)</param>
    public SqliteCatalogueDatabase(string path, long? maxPageCount = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _maxPageCount = maxPageCount;
        _connectionString = ConnectionString(Path, SqliteOpenMode.ReadWrite);
    }

    public string Path { get; }

    private string NewPath => Path + ".new";

    public override bool OneWriterAtATime => true;

    public override string Describe => $"SQLite database {Path}";

    private static string ConnectionString(string file, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = file,
        Mode = mode,
        Pooling = true,
        // Seconds a statement keeps trying while another process holds the file's lock; within a stop's bound.
        DefaultTimeout = 4,
    }.ToString();

    /// <summary>
    /// A missing file means a new catalogue, which is made beside it and moved into place once whole, so that a file
    /// under the catalogue's name is always one the service made: an empty file, or one without the catalogue's
    /// tables, is refused rather than taken for a new catalogue.
    /// </summary>
    public override bool? Prepare()
    {
        if (Directory.Exists(Path)) throw new CatalogueFault(CatalogueFaultKind.Damaged, $"{Path} is a folder, not a catalogue");
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        if (!File.Exists(Path))
        {
            // One start at a time makes the catalogue; one that waited here may find it made.
            _making = TakeMakingLock();
            if (!File.Exists(Path))
            {
                // What a start that was stopped halfway through making a catalogue left behind.
                File.Delete(NewPath);
                File.Delete(NewPath + "-journal");
                _connectionString = ConnectionString(NewPath, SqliteOpenMode.ReadWriteCreate);
                return true;
            }
            Abandon();
        }
        if (new FileInfo(Path).Length == 0 && !HasContent(Path + "-journal") && !HasContent(Path + "-wal"))
            throw new CatalogueFault(CatalogueFaultKind.Damaged, $"{Path} is empty, not a catalogue; move it away to start a new one");
        Hold();
        return false;
    }

    private FileStream TakeMakingLock()
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (true)
        {
            try { return new FileStream(Path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (DateTime.UtcNow < until) { Thread.Sleep(50); }
            catch (IOException e) { throw new CatalogueFault(CatalogueFaultKind.Damaged, $"{Path} is being made by another start that does not finish ({e.Message})", e); }
        }
    }

    public override void Abandon()
    {
        _making?.Dispose();
        _making = null;
    }

    private static bool HasContent(string file) => File.Exists(file) && new FileInfo(file).Length > 0;

    public override void Created()
    {
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
        File.Move(NewPath, Path);
        _connectionString = ConnectionString(Path, SqliteOpenMode.ReadWrite);
        Hold();
        Abandon();
    }

    // The file as opened, to tell later whether the name still leads to it.
    private void Hold() => _held = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

    public override string? Lost()
    {
        if (_held is null) return null;
        bool same;
        var fd = $"/proc/self/fd/{_held.SafeFileHandle.DangerousGetHandle()}";
        // Linux names an open file's current path, with " (deleted)" once it has none; elsewhere the name must still exist.
        if (Directory.Exists("/proc/self/fd")) same = new FileInfo(fd).LinkTarget == Path;
        else same = File.Exists(Path);
        return same ? null : $"{Path} is no longer the file the service opened (deleted or replaced); changes are refused until the service is restarted";
    }

    public override string SchemaSql => """
        CREATE TABLE games (
            game_id INTEGER PRIMARY KEY CHECK (game_id BETWEEN 1 AND 2147483647),
            game_name TEXT,
            package_name TEXT,
            status INTEGER NOT NULL);
        CREATE INDEX games_by_package ON games (package_name);
        CREATE TABLE catalogue_ids (
            one INTEGER PRIMARY KEY CHECK (one = 1),
            next_id INTEGER NOT NULL);
        INSERT INTO catalogue_ids (one, next_id) VALUES (1, 1);
        """ + UpgradeFrom1Sql;

    public override string UpgradeFrom1Sql => """
        CREATE TABLE catalogue_keys (
            idem_key TEXT PRIMARY KEY,
            game_id INTEGER NOT NULL REFERENCES games (game_id) ON DELETE CASCADE);
        CREATE INDEX catalogue_keys_by_game ON catalogue_keys (game_id);
        CREATE TABLE catalogue_schema (version INTEGER NOT NULL);
        INSERT INTO catalogue_schema (version) VALUES (2);
        """;

    public override string SetNextIdSql(long next) => $"UPDATE catalogue_ids SET next_id = {next}";

    public override string TablesSql =>
        "SELECT name FROM sqlite_master WHERE type = 'table' AND name IN " + ServiceTables;

    public override async Task<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(cancel);
        using (var cmd = c.CreateCommand())
        {
            // FULL flushes every commit, so an answered change survives a power cut as well as a kill.
            cmd.CommandText = "PRAGMA journal_mode = TRUNCATE; PRAGMA synchronous = FULL; PRAGMA mmap_size = 0; "
                + "PRAGMA busy_timeout = 4000; PRAGMA foreign_keys = ON;"
                + (_maxPageCount is { } pages ? $" PRAGMA max_page_count = {pages};" : "");
            await cmd.ExecuteNonQueryAsync(cancel);
        }
        return c;
    }

    public override async Task CheckIntegrityAsync(DbConnection connection, TimeSpan bound, Action<string> note)
    {
        var c = (SqliteConnection)connection;
        using var cmd = c.CreateCommand();
        cmd.CommandText = bound > TimeSpan.Zero ? "PRAGMA integrity_check" : "PRAGMA quick_check";
        var problems = new List<string>();
        var stopped = false;
        using (var timer = bound > TimeSpan.Zero ? new Timer(_ => { stopped = true; SQLitePCL.raw.sqlite3_interrupt(c.Handle); }, null, bound, Timeout.InfiniteTimeSpan) : null)
        {
            try
            {
                await using var r = await cmd.ExecuteReaderAsync();
                while (await r.ReadAsync()) problems.Add(r.GetString(0));
            }
            catch (SqliteException e) when (e.SqliteErrorCode == SqliteInterrupt && stopped)
            {
                note($"The full check of {Path} stopped after {bound.TotalSeconds:0} s with no damage found so far (--integrity-check-seconds)");
                return;
            }
        }
        if (problems is ["ok"]) return;
        var first = string.Join(' ', (problems.FirstOrDefault() ?? "no answer").Split((char[])['\r', '\n'], StringSplitOptions.RemoveEmptyEntries));
        throw new CatalogueFault(CatalogueFaultKind.Damaged,
            $"{Path} is damaged ({first}{(problems.Count > 1 ? $"; {problems.Count - 1} more problems" : "")}); restore it from a backup");
    }

    public override CatalogueFaultKind? Classify(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: SqliteFull } => CatalogueFaultKind.Full,
        SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase } => CatalogueFaultKind.Damaged,
        SqliteException { SqliteErrorCode: SqliteCantOpen or SqliteBusy or SqliteLocked } => CatalogueFaultKind.Unavailable,
        SqliteException { SqliteErrorCode: SqliteIoError } => CatalogueFaultKind.Failed,
        SqliteException => CatalogueFaultKind.Failed,
        IOException => CatalogueFaultKind.Failed,
        UnauthorizedAccessException => CatalogueFaultKind.Failed,
        _ => null,
    };
}
