using System.Data.Common;
using System.Net.Sockets;
using Npgsql;

namespace Catalogue.Service;

/// <summary>
/// PostgreSQL, for a catalogue that serves many games from any number of instances: the tables live in the
/// connection's schema, ids come from a sequence (creates on all instances go side by side), and the first start of
/// each instance takes a lock of that schema while it makes or upgrades the tables.
/// </summary>
public sealed class PostgresCatalogueDatabase : CatalogueDatabase
{
    private readonly NpgsqlDataSource _source;
    private readonly string _describe;

    /// <param name="connectionString">the server, database and schema (its pool settings are replaced by the two below)</param>
    /// <param name="poolSize">the most connections this instance keeps open</param>
    /// <param name="statementSeconds">how long one statement may run, a wait on a lock included</param>
    public PostgresCatalogueDatabase(string connectionString, int poolSize = 20, int statementSeconds = 8)
    {
        NpgsqlConnectionStringBuilder parsed;
        try { parsed = new NpgsqlConnectionStringBuilder(connectionString); }
        catch (ArgumentException e) { throw new CatalogueFault(CatalogueFaultKind.Failed, $"the PostgreSQL connection string is not valid: {e.Message}", e); }
        _describe = $"PostgreSQL database {parsed.Database ?? parsed.Username ?? "(default)"} on {parsed.Host ?? "localhost"}"
            + (string.IsNullOrEmpty(parsed.SearchPath) ? "" : $", schema {parsed.SearchPath}");
        parsed.MaxPoolSize = poolSize;
        parsed.MinPoolSize = 0;
        // Idle connections go back to the server after a minute, leaving room for other instances.
        parsed.ConnectionIdleLifetime = 60;
        // A request waits this long for a free connection of the pool, then answers 503.
        parsed.Timeout = 5;
        parsed.CommandTimeout = statementSeconds;
        // The pool's name in the metrics: never the connection string, which may hold a password.
        _source = new NpgsqlDataSourceBuilder(parsed.ConnectionString) { Name = "catalogue" }.Build();
    }

    public override string Describe => _describe;

    public override bool IsServer => true;

    public override string StartLockSql => "SELECT pg_advisory_xact_lock(hashtext('catalogue-service:' || current_schema()))";

    public override string SchemaSql => """
        CREATE TABLE games (
            game_id integer PRIMARY KEY CHECK (game_id >= 1),
            game_name text,
            package_name text,
            status integer NOT NULL);
        CREATE INDEX games_by_package ON games (package_name);
        CREATE SEQUENCE catalogue_game_ids AS integer MINVALUE 1 MAXVALUE 2147483647 NO CYCLE;
        """ + KeysAndVersionSql;

    // The counter row's next id becomes the sequence's; an id past the last one leaves the sequence spent.
    public override string UpgradeFrom1Sql => """
        CREATE SEQUENCE catalogue_game_ids AS integer MINVALUE 1 MAXVALUE 2147483647 NO CYCLE;
        SELECT CASE WHEN next_id > 2147483647 THEN setval('catalogue_game_ids', 2147483647, true)
                    ELSE setval('catalogue_game_ids', GREATEST(next_id, 1), false) END FROM catalogue_ids;
        DROP TABLE catalogue_ids;
        """ + KeysAndVersionSql;

    // The tables version 2 added to version 1, made the same way on a new database and on an upgrade.
    private const string KeysAndVersionSql = """
        CREATE TABLE catalogue_keys (
            idem_key text PRIMARY KEY,
            game_id integer NOT NULL REFERENCES games (game_id) ON DELETE CASCADE);
        CREATE INDEX catalogue_keys_by_game ON catalogue_keys (game_id);
        CREATE TABLE catalogue_schema (version integer NOT NULL);
        INSERT INTO catalogue_schema (version) VALUES (2);
        """;

    public override string TablesSql =>
        "SELECT table_name FROM information_schema.tables WHERE table_schema = current_schema() "
        + "AND table_name IN " + ServiceTables;

    public override string ForUpdate => " FOR UPDATE";

    public override bool HasIdSequence => true;

    public override string NextIdSql => "SELECT nextval('catalogue_game_ids')";

    public override string SetNextIdSql(long next) => next > int.MaxValue
        ? "SELECT setval('catalogue_game_ids', 2147483647, true)"
        : $"SELECT setval('catalogue_game_ids', {Math.Max(1, next)}, false)";

    public override async Task<DbConnection> OpenAsync(CancellationToken cancel = default) =>
        await _source.OpenConnectionAsync(cancel);

    // PostgreSQL checks its pages as it reads them and reports damage through the errors that Classify sorts.
    public override Task CheckIntegrityAsync(DbConnection connection, TimeSpan bound, Action<string> note) => Task.CompletedTask;

    public override CatalogueFaultKind? Classify(Exception e) => e switch
    {
        // disk_full, and out_of_memory / insufficient_resources of class 53
        PostgresException { SqlState: "53100" } => CatalogueFaultKind.Full,
        // the sequence has handed out its last id
        PostgresException { SqlState: "2200H" } => CatalogueFaultKind.NoFreeId,
        // data_corrupted, index_corrupted
        PostgresException { SqlState: "XX001" or "XX002" } => CatalogueFaultKind.Damaged,
        // too many connections, the server starting or stopping, a statement that waited past its time, a lock that did not come
        PostgresException { SqlState: "53300" or "57P01" or "57P02" or "57P03" or "57014" or "55P03" or "40001" or "40P01" } => CatalogueFaultKind.Unavailable,
        PostgresException => CatalogueFaultKind.Failed,
        NpgsqlException { InnerException: SocketException or IOException or TimeoutException } => CatalogueFaultKind.Unavailable,
        NpgsqlException { IsTransient: true } => CatalogueFaultKind.Unavailable,
        NpgsqlException => CatalogueFaultKind.Failed,
        SocketException => CatalogueFaultKind.Unavailable,
        _ => null,
    };
}
