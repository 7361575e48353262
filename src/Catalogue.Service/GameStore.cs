using System.Data.Common;

namespace Catalogue.Service;

/// <summary>
/// The catalogue's records in a database. Every change is one transaction, so a failed or interrupted change leaves
/// nothing behind, and what is served is always what is stored. Ids come from a counter kept in the database: an id
/// it hands out is never handed out again, and should it ever pass the largest id a record can have, creating a record
/// without an id of its own fails instead of wrapping round into ids that are already taken.
/// </summary>
public sealed class GameStore
{
    private const string Columns = "game_id, game_name, package_name, status";

    private readonly CatalogueDatabase _db;

    private readonly SemaphoreSlim? _writer;

    private GameStore(CatalogueDatabase db)
    {
        _db = db;
        _writer = db.OneWriterAtATime ? new SemaphoreSlim(1, 1) : null;
    }

    public CatalogueDatabase Database => _db;

    /// <summary>
    /// Opens the store, checking that the database can be trusted. A new database gets the records of
    /// <paramref name="importFile"/> when that file exists (the file itself is left as it was), else the seed records.
    /// </summary>
    public static async Task<GameStore> OpenAsync(CatalogueDatabase db, string? importFile, IEnumerable<CatalogueGame> seed)
    {
        var store = new GameStore(db);
        try
        {
            await using var c = await db.OpenAsync();
            await db.CheckIntegrityAsync(c);
            var tables = Convert.ToInt64(await Scalar(c, null, db.CountTablesSql));
            if (tables == 2) return store;
            if (tables == 1) throw new CatalogueFault(CatalogueFaultKind.Damaged, $"{db.Describe} holds only some of the catalogue's tables");

            var records = importFile is not null && Path.Exists(importFile) ? LegacyRecords.Read(importFile) : seed.ToList();
            await using var tx = await db.BeginAsync(c);
            await Execute(c, tx, db.SchemaSql);
            // Two services starting on one new database: the second waits here and then finds the counter made.
            var made = await Execute(c, tx, "INSERT INTO catalogue_ids (one, next_id) VALUES (1, 1) ON CONFLICT (one) DO NOTHING");
            if (made == 1)
            {
                long next = 1;
                foreach (var g in records)
                {
                    await Insert(c, tx, g.GameID, g);
                    next = Math.Max(next, (long)g.GameID + 1);
                }
                await Execute(c, tx, "UPDATE catalogue_ids SET next_id = @next", ("@next", next));
            }
            await tx.CommitAsync();
            return store;
        }
        catch (Exception e) when (e is not CatalogueFault && db.Classify(e) is { } kind)
        {
            throw new CatalogueFault(kind == CatalogueFaultKind.Failed ? CatalogueFaultKind.Damaged : kind,
                $"{db.Describe} cannot be used: {e.Message}", e);
        }
    }

    public Task<List<CatalogueGame>> AllAsync() =>
        Read(async c => await Query(c, $"SELECT {Columns} FROM games ORDER BY game_id"));

    public Task<CatalogueGame?> GetAsync(int id) =>
        Read(async c => (await Query(c, $"SELECT {Columns} FROM games WHERE game_id = @id", ("@id", id))).FirstOrDefault());

    public Task<CatalogueGame?> GetByPackageAsync(string packageName) =>
        Read(async c => (await Query(c, $"SELECT {Columns} FROM games WHERE package_name = @p ORDER BY game_id LIMIT 1",
            ("@p", packageName))).FirstOrDefault());

    /// <summary>
    /// Adds a record: its own id when that is above 0 and free, else the counter's next id that no record holds.
    /// </summary>
    public Task<CatalogueGame> CreateAsync(CatalogueGame game) => Change(async (c, tx) =>
    {
        // The first statement takes the counter's row, so creations follow one another.
        var next = Convert.ToInt64(await Scalar(c, tx, "UPDATE catalogue_ids SET next_id = next_id RETURNING next_id"));
        long id = game.GameID;
        if (id <= 0 || await Taken(c, tx, id))
        {
            // Ids the counter hands out are never handed out again; ids that records brought along are stepped over.
            id = next;
            while (id <= int.MaxValue && await Taken(c, tx, id)) id++;
            if (id > int.MaxValue)
                throw new CatalogueFault(CatalogueFaultKind.NoFreeId,
                    $"Every id up to {int.MaxValue} has been given out; give the record a free GameID of its own.");
            await Execute(c, tx, "UPDATE catalogue_ids SET next_id = @next", ("@next", id + 1));
        }
        await Insert(c, tx, (int)id, game);
        var created = game.Copy();
        created.GameID = (int)id;
        return created;
    });

    private static async Task<bool> Taken(DbConnection c, DbTransaction tx, long id) =>
        await Scalar(c, tx, "SELECT 1 FROM games WHERE game_id = @id", ("@id", id)) is not null;

    /// <summary>Replaces the record of this id and gives it back; null when there is none.</summary>
    public Task<CatalogueGame?> UpdateAsync(int id, CatalogueGame game) => Change<CatalogueGame?>(async (c, tx) =>
    {
        var n = await Execute(c, tx, "UPDATE games SET game_name = @name, package_name = @package, status = @status WHERE game_id = @id",
            ("@name", game.GameName), ("@package", game.PackageName), ("@status", game.Status), ("@id", id));
        if (n == 0) return null;
        var updated = game.Copy();
        updated.GameID = id;
        return updated;
    });

    public Task<bool> DeleteAsync(int id) =>
        Change(async (c, tx) => await Execute(c, tx, "DELETE FROM games WHERE game_id = @id", ("@id", id)) > 0);

    /// <summary>True when the database answers.</summary>
    public async Task<bool> HealthyAsync()
    {
        try { return await Read(async c => Convert.ToInt64(await Scalar(c, null, "SELECT 1")) == 1); }
        catch (CatalogueFault) { return false; }
    }

    private async Task<T> Read<T>(Func<DbConnection, Task<T>> work)
    {
        try
        {
            await using var c = await _db.OpenAsync();
            return await work(c);
        }
        catch (Exception e) when (e is not CatalogueFault && _db.Classify(e) is { } kind)
        {
            throw new CatalogueFault(kind, $"Reading the catalogue failed: {e.Message}", e);
        }
    }

    private async Task<T> Change<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        if (_writer is not null) await _writer.WaitAsync();
        try
        {
            await using var c = await _db.OpenAsync();
            await using var tx = await _db.BeginAsync(c);
            var result = await work(c, tx);
            await tx.CommitAsync();
            return result;
        }
        catch (Exception e) when (e is not CatalogueFault && _db.Classify(e) is { } kind)
        {
            throw new CatalogueFault(kind, kind == CatalogueFaultKind.Full
                ? $"The catalogue's storage is full; nothing was changed ({e.Message})"
                : $"The change could not be stored; nothing was changed ({e.Message})", e);
        }
        finally { _writer?.Release(); }
    }

    private static Task<int> Insert(DbConnection c, DbTransaction tx, int id, CatalogueGame g) =>
        Execute(c, tx, $"INSERT INTO games ({Columns}) VALUES (@id, @name, @package, @status)",
            ("@id", id), ("@name", g.GameName), ("@package", g.PackageName), ("@status", g.Status));

    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    private static async Task<int> Execute(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    private static async Task<object?> Scalar(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        var v = await cmd.ExecuteScalarAsync();
        return v is DBNull ? null : v;
    }

    private static async Task<List<CatalogueGame>> Query(DbConnection c, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, null, sql, args);
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<CatalogueGame>();
        while (await r.ReadAsync())
        {
            list.Add(new CatalogueGame
            {
                GameID = Convert.ToInt32(r.GetValue(0)),
                GameName = r.IsDBNull(1) ? null : r.GetString(1),
                PackageName = r.IsDBNull(2) ? null : r.GetString(2),
                Status = Convert.ToInt32(r.GetValue(3)),
            });
        }
        return list;
    }
}
