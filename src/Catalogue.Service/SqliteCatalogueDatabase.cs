using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Catalogue.Service;

/// <summary>
/// The embedded default: one SQLite file in the service's data folder, in write-ahead-log mode, every commit flushed
/// to disk before it is answered.
/// </summary>
public sealed class SqliteCatalogueDatabase : CatalogueDatabase
{
    private const int SqliteFull = 13;
    private const int SqliteIoError = 10;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly string _connectionString;
    private readonly long? _maxPageCount;

    /// <param name="path">the database file (made with its folder when missing)</param>
    /// <param name="maxPageCount">caps the file at this many pages, as a full disk would (for trying that case)</param>
    public SqliteCatalogueDatabase(string path, long? maxPageCount = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _maxPageCount = maxPageCount;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }

    public override bool OneWriterAtATime => true;

    public override string Describe => $"SQLite database {Path}";

    public override string SchemaSql => """
        CREATE TABLE IF NOT EXISTS games (
            game_id INTEGER PRIMARY KEY CHECK (game_id BETWEEN 1 AND 2147483647),
            game_name TEXT,
            package_name TEXT,
            status INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS games_by_package ON games (package_name);
        CREATE TABLE IF NOT EXISTS catalogue_ids (
            one INTEGER PRIMARY KEY CHECK (one = 1),
            next_id INTEGER NOT NULL);
        """;

    public override string CountTablesSql =>
        "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name IN ('games', 'catalogue_ids')";

    public override async Task<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(cancel);
        using (var cmd = c.CreateCommand())
        {
            // WAL keeps readers off the writer's back; FULL flushes every commit, so an answered change survives a
            // power cut as well as a kill.
            cmd.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA foreign_keys = ON;"
                + (_maxPageCount is { } pages ? $" PRAGMA max_page_count = {pages};" : "");
            await cmd.ExecuteNonQueryAsync(cancel);
        }
        return c;
    }

    public override async Task CheckIntegrityAsync(DbConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check";
        var answer = (await cmd.ExecuteScalarAsync())?.ToString();
        if (answer != "ok") throw new CatalogueFault(CatalogueFaultKind.Damaged, $"{Path} is damaged ({answer})");
    }

    public override CatalogueFaultKind? Classify(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: SqliteFull } => CatalogueFaultKind.Full,
        SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase } => CatalogueFaultKind.Damaged,
        SqliteException { SqliteErrorCode: SqliteIoError } => CatalogueFaultKind.Failed,
        SqliteException => CatalogueFaultKind.Failed,
        IOException => CatalogueFaultKind.Failed,
        _ => null,
    };
}
