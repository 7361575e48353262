using Catalogue.Service;
using Npgsql;

namespace Catalogue.Tests;

/// <summary>
/// The databases the same tests run against: SQLite always, PostgreSQL when CATALOGUE_TEST_POSTGRES holds a
/// connection string (CI starts a throwaway server and sets it; CATALOGUE_REQUIRE_POSTGRES=1 makes its absence fail).
/// </summary>
public static class Databases
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static string? PostgresServer => Environment.GetEnvironmentVariable("CATALOGUE_TEST_POSTGRES") is { Length: > 0 } s ? s : null;

    public static TheoryData<string> Kinds()
    {
        var kinds = new TheoryData<string> { Sqlite };
        if (PostgresServer is not null) kinds.Add(Postgres);
        else if (Environment.GetEnvironmentVariable("CATALOGUE_REQUIRE_POSTGRES") == "1")
            throw new InvalidOperationException("CATALOGUE_REQUIRE_POSTGRES is set but CATALOGUE_TEST_POSTGRES names no server");
        return kinds;
    }
}

/// <summary>
/// A test against PostgreSQL alone: skipped, saying why, when no server is named; where the server is required
/// (CATALOGUE_REQUIRE_POSTGRES=1) it runs and fails instead.
/// </summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (Databases.PostgresServer is null && Environment.GetEnvironmentVariable("CATALOGUE_REQUIRE_POSTGRES") != "1")
            Skip = "needs a PostgreSQL server named in CATALOGUE_TEST_POSTGRES (.ci/run starts one)";
    }
}

/// <summary>A test of what Linux shows of a process (/proc): skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "reads /proc, which only Linux has";
    }
}

/// <summary>A place of its own for one test's records: a temporary folder, and for PostgreSQL a schema of its own.</summary>
public sealed class Place : IDisposable
{
    private readonly string? _schema;

    public Place(string kind)
    {
        Kind = kind;
        Dir = Path.Combine(Path.GetTempPath(), "catalogue-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        if (kind == Databases.Postgres)
        {
            _schema = "t_" + Guid.NewGuid().ToString("N");
            Admin($"CREATE SCHEMA {_schema}");
            Postgres = new NpgsqlConnectionStringBuilder(Databases.PostgresServer) { SearchPath = _schema, Pooling = true }.ConnectionString;
        }
    }

    public string Kind { get; }
    public string Dir { get; }
    public string? Postgres { get; }

    public CatalogueOptions Options(Action<CatalogueOptions>? change = null)
    {
        var o = new CatalogueOptions { Url = "http://127.0.0.1:0", DataDir = Dir, Postgres = Postgres, RequestLog = false, OpenWrites = true };
        change?.Invoke(o);
        return o;
    }

    /// <summary>Makes the next id the service hands out to a record without one of its own the id given.</summary>
    public void SetNextId(long next) =>
        Sql(Postgres is not null ? new PostgresCatalogueDatabase(Postgres).SetNextIdSql(next) : $"UPDATE catalogue_ids SET next_id = {next}");

    /// <summary>Runs SQL straight on the database, past the service.</summary>
    public void Sql(string sql)
    {
        if (Postgres is not null)
        {
            using var c = new NpgsqlConnection(Postgres);
            c.Open();
            using var cmd = new NpgsqlCommand(sql, c);
            cmd.ExecuteNonQuery();
        }
        else
        {
            using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(Dir, "catalogue.db")};Pooling=False;Default Timeout=10");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Runs a change in a transaction that stays open until disposed: the changed rows (PostgreSQL) or the whole file
    /// (SQLite) are held, as by another client that does not let go; disposing rolls it back.
    /// </summary>
    public IDisposable Hold(string sql)
    {
        System.Data.Common.DbConnection c = Postgres is not null
            ? new NpgsqlConnection(Postgres)
            : new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(Dir, "catalogue.db")};Pooling=False");
        c.Open();
        using (var begin = c.CreateCommand())
        {
            begin.CommandText = (Postgres is not null ? "BEGIN; " : "BEGIN EXCLUSIVE; ") + sql;
            begin.ExecuteNonQuery();
        }
        return new Held(c);
    }

    private sealed class Held(System.Data.Common.DbConnection c) : IDisposable
    {
        public void Dispose()
        {
            using (var rollback = c.CreateCommand())
            {
                rollback.CommandText = "ROLLBACK";
                rollback.ExecuteNonQuery();
            }
            c.Dispose();
        }
    }

    private static void Admin(string sql)
    {
        using var c = new NpgsqlConnection(Databases.PostgresServer);
        c.Open();
        using var cmd = new NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (_schema is not null)
        {
            NpgsqlConnection.ClearAllPools();
            try { Admin($"DROP SCHEMA {_schema} CASCADE"); } catch (NpgsqlException) { }
        }
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
