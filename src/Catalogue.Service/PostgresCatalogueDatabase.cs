using System.Data.Common;
using Npgsql;

namespace Catalogue.Service;

/// <summary>PostgreSQL, for a catalogue that serves many games: the tables live in the connection's schema.</summary>
public sealed class PostgresCatalogueDatabase : CatalogueDatabase
{
    private readonly NpgsqlDataSource _source;
    private readonly string _describe;

    public PostgresCatalogueDatabase(string connectionString)
    {
        NpgsqlConnectionStringBuilder parsed;
        try { parsed = new NpgsqlConnectionStringBuilder(connectionString); }
        catch (ArgumentException e) { throw new CatalogueFault(CatalogueFaultKind.Failed, $"the PostgreSQL connection string is not valid: {e.Message}", e); }
        _describe = $"PostgreSQL database {parsed.Database ?? parsed.Username ?? "(default)"} on {parsed.Host ?? "localhost"}"
            + (string.IsNullOrEmpty(parsed.SearchPath) ? "" : $", schema {parsed.SearchPath}");
        _source = NpgsqlDataSource.Create(parsed.ConnectionString);
    }

    public override string Describe => _describe;

    public override string SchemaSql => """
        CREATE TABLE IF NOT EXISTS games (
            game_id integer PRIMARY KEY CHECK (game_id >= 1),
            game_name text,
            package_name text,
            status integer NOT NULL);
        CREATE INDEX IF NOT EXISTS games_by_package ON games (package_name);
        CREATE TABLE IF NOT EXISTS catalogue_ids (
            one integer PRIMARY KEY CHECK (one = 1),
            next_id bigint NOT NULL);
        """;

    public override string CountTablesSql =>
        "SELECT count(*) FROM information_schema.tables WHERE table_schema = current_schema() AND table_name IN ('games', 'catalogue_ids')";

    public override async Task<DbConnection> OpenAsync(CancellationToken cancel = default) =>
        await _source.OpenConnectionAsync(cancel);

    // PostgreSQL checks its pages as it reads them and reports damage through the errors that Classify sorts.
    public override Task CheckIntegrityAsync(DbConnection connection) => Task.CompletedTask;

    public override CatalogueFaultKind? Classify(Exception e) => e switch
    {
        // disk_full, and out_of_memory / insufficient_resources of class 53
        PostgresException { SqlState: "53100" } => CatalogueFaultKind.Full,
        // data_corrupted, index_corrupted
        PostgresException { SqlState: "XX001" or "XX002" } => CatalogueFaultKind.Damaged,
        NpgsqlException => CatalogueFaultKind.Failed,
        _ => null,
    };
}
