using System.Buffers;
using System.Data.Common;
using System.Diagnostics;
using System.Text.Json;

namespace Catalogue.Service;

/// <summary>What became of a change asked for with a record's tag.</summary>
public enum ChangeOutcome
{
    Done,
    NotFound,
    /// <summary>The record is no longer the one the tag was given for: nothing was changed.</summary>
    TagMismatch,
}

/// <summary>
/// The catalogue's records in a database. Every change is one transaction, so a failed or interrupted change leaves
/// nothing behind, and what is served is always what is stored. An id handed out is never handed out again; ids that
/// records bring along are stepped over; should ids ever run past the largest a record can have, creating a record
/// without an id of its own fails instead of wrapping round into ids that are already taken.
/// </summary>
public sealed class GameStore
{
    private const string Columns = "game_id, game_name, package_name, status";
    public const int SchemaVersion = 2;

    private readonly CatalogueDatabase _db;
    private readonly SemaphoreSlim? _writer;
    private readonly ReadWriteGate? _gate;
    private readonly CancellationTokenSource _stop = new();
    private readonly long _maxRecords;
    private long _count = -1;
    private long _countedAt;
    private int _lostReported;

    private GameStore(CatalogueDatabase db, long maxRecords)
    {
        _db = db;
        _maxRecords = maxRecords;
        _writer = db.OneWriterAtATime ? new SemaphoreSlim(1, 1) : null;
        _gate = db.OneWriterAtATime ? new ReadWriteGate() : null;
    }

    public CatalogueDatabase Database => _db;

    /// <summary>Where the store says what it did at start and what went wrong later (one line each).</summary>
    public Action<string> Log { get; set; } = _ => { };

    /// <summary>
    /// Opens the store: checks that the database can be trusted, then, holding every other starting instance off,
    /// makes the tables of a new database (with the records of <paramref name="importFile"/> when that file exists,
    /// the file itself left as it was, else the seed records) or brings an older schema up to date.
    /// </summary>
    public static async Task<GameStore> OpenAsync(CatalogueDatabase db, string? importFile, IEnumerable<CatalogueGame> seed,
        Action<string> log, TimeSpan? integrityBound = null, bool importNamed = false, long maxRecords = long.MaxValue)
    {
        var store = new GameStore(db, maxRecords) { Log = log };
        try
        {
            var isNew = db.Prepare();
            await using (var c = await db.OpenAsync())
            {
                if (isNew != true) await db.CheckIntegrityAsync(c, integrityBound ?? TimeSpan.Zero, log);
                await using var tx = await db.BeginAsync(c);
                if (db.StartLockSql is { } startLock)
                {
                    // However long another instance takes to import, this one waits its turn.
                    await using var lockCmd = Command(c, tx, startLock, []);
                    lockCmd.CommandTimeout = 0;
                    await lockCmd.ExecuteNonQueryAsync();
                }
                var tables = new HashSet<string>();
                await using (var cmd = Command(c, tx, db.TablesSql, []))
                await using (var r = await cmd.ExecuteReaderAsync())
                    while (await r.ReadAsync()) tables.Add(r.GetString(0));

                var version = tables.Contains("catalogue_schema")
                    ? Convert.ToInt32(await Scalar(c, tx, "SELECT max(version) FROM catalogue_schema") ?? 0)
                    : tables.SetEquals(["games", "catalogue_ids"]) ? 1
                    : tables.Count == 0 ? 0 : -1;
                if (version < 0 || (version == 0 && tables.Count > 0))
                    throw new CatalogueFault(CatalogueFaultKind.Damaged, $"{db.Describe} holds only some of the catalogue's tables");
                if (version == 0 && isNew == false)
                    throw new CatalogueFault(CatalogueFaultKind.Damaged, $"{db.Describe} holds no catalogue; move it away to start a new one");
                if (version > SchemaVersion)
                    throw new CatalogueFault(CatalogueFaultKind.Damaged, $"{db.Describe} was made by a newer catalogue-service (schema version {version})");

                if (version == 0)
                {
                    var import = importFile is not null && Path.Exists(importFile);
                    var records = import ? LegacyRecords.Read(importFile!) : seed.ToList();
                    await Execute(c, tx, db.SchemaSql);
                    long next = 1;
                    foreach (var g in records)
                    {
                        await Insert(c, tx, g.GameID, g);
                        next = Math.Max(next, (long)g.GameID + 1);
                    }
                    await Execute(c, tx, db.SetNextIdSql(next));
                    log(import ? $"Made a new catalogue in the {db.Describe} with the {records.Count} records of {importFile}"
                        : $"Made a new catalogue in the {db.Describe} with {records.Count} record(s)");
                }
                else
                {
                    if (version == 1)
                    {
                        await Execute(c, tx, db.UpgradeFrom1Sql);
                        log($"Brought the catalogue in the {db.Describe} up to schema version {SchemaVersion}");
                    }
                    if (importNamed && importFile is not null && Path.Exists(importFile))
                        log($"{importFile} was not imported: the {db.Describe} already holds a catalogue");
                }
                await tx.CommitAsync();
            }
            if (isNew == true) db.Created();
            return store;
        }
        catch (CatalogueFault)
        {
            db.Abandon();
            throw;
        }
        catch (Exception e) when (db.Classify(e) is { } kind)
        {
            db.Abandon();
            // A server out of reach may come back; a file that cannot be opened needs a person.
            throw new CatalogueFault(kind == CatalogueFaultKind.Unavailable && db.IsServer ? kind
                : kind is CatalogueFaultKind.Failed or CatalogueFaultKind.Unavailable ? CatalogueFaultKind.Damaged : kind,
                $"{db.Describe} cannot be used: {OneLine(e.Message)}", e);
        }
    }

    /// <summary>From now on, work still waiting on the database after this long is given up (a stop is under way).</summary>
    public void GiveUpAfter(TimeSpan delay) => _stop.CancelAfter(delay);

    public Task<CatalogueGame?> GetAsync(int id) =>
        Read(async (c, cancel) => (await Query(c, null, $"SELECT {Columns} FROM games WHERE game_id = @id", cancel, ("@id", id))).FirstOrDefault());

    public Task<CatalogueGame?> GetByPackageAsync(string packageName) =>
        Read(async (c, cancel) => (await Query(c, null, $"SELECT {Columns} FROM games WHERE package_name = @p ORDER BY game_id LIMIT 1",
            cancel, ("@p", packageName))).FirstOrDefault());

    /// <summary>
    /// The records after id <paramref name="after"/>, at most <paramref name="limit"/>, as the JSON array the list
    /// answers with, and the id to ask for the next page after (null: this was the last page). The array is encoded
    /// as the rows are read, into a buffer no larger than one page, and the connection is let go before the page goes
    /// out, so that a slow client never holds the database.
    /// </summary>
    public Task<(ArrayBufferWriter<byte> Json, long? Next)> PageAsync(long after, int limit) => Read(async (c, cancel) =>
    {
        var buffer = new ArrayBufferWriter<byte>(Math.Min(limit, 256) * 96);
        long? last = null;
        var count = 0;
        var more = false;
        await using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            await using var cmd = Command(c, null, $"SELECT {Columns} FROM games WHERE game_id > @after ORDER BY game_id LIMIT @limit", [("@after", after), ("@limit", limit + 1)]);
            await using var r = await cmd.ExecuteReaderAsync(cancel);
            while (await r.ReadAsync(cancel))
            {
                // One record past the page tells whether there is a next page.
                if (count == limit)
                {
                    more = true;
                    break;
                }
                var g = Row(r);
                json.WriteStartObject();
                json.WriteNumber("GameID", g.GameID);
                json.WriteString("GameName", g.GameName);
                json.WriteString("PackageName", g.PackageName);
                json.WriteNumber("Status", g.Status);
                json.WriteEndObject();
                last = g.GameID;
                count++;
            }
            json.WriteEndArray();
        }
        return (buffer, more ? last : null);
    });

    /// <summary>
    /// Adds a record: its own id when that is above 0 and free, else the next id that was never handed out and that no
    /// record holds. A create that brings a key it was already made with gives back the record made then (Replayed).
    /// </summary>
    public async Task<(CatalogueGame Game, bool Replayed)> CreateAsync(CatalogueGame game, string? key = null)
    {
        await CheckRoomAsync();
        var made = await Change<(CatalogueGame Game, bool Replayed)>(async (c, tx, cancel) =>
        {
            if (key is not null && await MadeWith(c, tx, key, cancel) is { } earlier) return ((earlier, true), false);

            long id = game.GameID;
            if (id <= 0 || await Insert(c, tx, id, game, cancel) == 0)
                id = _db.HasIdSequence ? await FromSequence(c, tx, game, cancel) : await FromCounter(c, tx, game, cancel);
            if (key is not null
                && await Execute(c, tx, "INSERT INTO catalogue_keys (idem_key, game_id) VALUES (@k, @id) ON CONFLICT (idem_key) DO NOTHING", cancel, ("@k", key), ("@id", id)) == 0)
            {
                // Another instance made a record with this key first; this one is rolled back.
                return ((game, true), false);
            }
            var created = game.Copy();
            created.GameID = (int)id;
            return ((created, false), true);
        });
        if (made.Replayed && made.Game == game)
            made = (await Read(async (c, cancel) => await MadeWith(c, null, key!, cancel))
                ?? throw new CatalogueFault(CatalogueFaultKind.Failed, "The record made with this key could not be read"), true);
        else if (!made.Replayed) Interlocked.Increment(ref _count);
        return made;
    }

    private static async Task<CatalogueGame?> MadeWith(DbConnection c, DbTransaction? tx, string key, CancellationToken cancel) =>
        (await Query(c, tx, "SELECT g.game_id, g.game_name, g.package_name, g.status FROM games g JOIN catalogue_keys k ON k.game_id = g.game_id WHERE k.idem_key = @k",
            cancel, ("@k", key))).FirstOrDefault();

    // Each instance draws ids from the database's sequence, which no transaction waits on.
    private async Task<long> FromSequence(DbConnection c, DbTransaction tx, CatalogueGame game, CancellationToken cancel)
    {
        while (true)
        {
            var id = Convert.ToInt64(await Scalar(c, tx, _db.NextIdSql, cancel));
            if (await Insert(c, tx, id, game, cancel) == 1) return id;
        }
    }

    // One writer at a time: the counter row is read and moved in the create's own transaction.
    private async Task<long> FromCounter(DbConnection c, DbTransaction tx, CatalogueGame game, CancellationToken cancel)
    {
        var id = Convert.ToInt64(await Scalar(c, tx, "SELECT next_id FROM catalogue_ids", cancel));
        while (id <= int.MaxValue && await Insert(c, tx, id, game, cancel) == 0) id++;
        if (id > int.MaxValue) throw NoFreeId();
        await Execute(c, tx, "UPDATE catalogue_ids SET next_id = @next", cancel, ("@next", id + 1));
        return id;
    }

    private static CatalogueFault NoFreeId() => new(CatalogueFaultKind.NoFreeId,
        $"Every id up to {int.MaxValue} has been given out; give the record a free GameID of its own.");

    // The record limit, counted at most once a second (between counts, this instance adds its own creates).
    private async Task CheckRoomAsync()
    {
        if (_maxRecords == long.MaxValue) return;
        var countedAt = Interlocked.Read(ref _countedAt);
        if (countedAt == 0 || Stopwatch.GetElapsedTime(countedAt) > TimeSpan.FromSeconds(1))
        {
            Interlocked.Exchange(ref _countedAt, Stopwatch.GetTimestamp());
            Interlocked.Exchange(ref _count, await Read(async (c, cancel) => Convert.ToInt64(await Scalar(c, null, "SELECT count(*) FROM games", cancel))));
        }
        if (Interlocked.Read(ref _count) >= _maxRecords)
            throw new CatalogueFault(CatalogueFaultKind.Full, $"The catalogue holds as many records as it may ({_maxRecords}, --max-records); nothing was changed");
    }

    /// <summary>
    /// Replaces the record of this id when it still has the tag <paramref name="ifMatch"/> (null: whatever it holds).
    /// </summary>
    public Task<(ChangeOutcome Outcome, CatalogueGame? Game)> UpdateAsync(int id, CatalogueGame game, IReadOnlyList<string>? ifMatch = null) =>
        Change<(ChangeOutcome, CatalogueGame?)>(async (c, tx, cancel) =>
        {
            if (ifMatch is not null && await Mismatch(c, tx, id, ifMatch, cancel) is { } outcome) return ((outcome, null), false);
            var n = await Execute(c, tx, "UPDATE games SET game_name = @name, package_name = @package, status = @status WHERE game_id = @id", cancel,
                ("@name", game.GameName), ("@package", game.PackageName), ("@status", game.Status), ("@id", id));
            if (n == 0) return ((ChangeOutcome.NotFound, null), false);
            var updated = game.Copy();
            updated.GameID = id;
            return ((ChangeOutcome.Done, updated), true);
        });

    public Task<ChangeOutcome> DeleteAsync(int id, IReadOnlyList<string>? ifMatch = null) =>
        Change(async (c, tx, cancel) =>
        {
            if (ifMatch is not null && await Mismatch(c, tx, id, ifMatch, cancel) is { } outcome) return (outcome, false);
            var n = await Execute(c, tx, "DELETE FROM games WHERE game_id = @id", cancel, ("@id", id));
            return n > 0 ? (ChangeOutcome.Done, true) : (ChangeOutcome.NotFound, false);
        });

    // The record read and held until the change commits, so that no one changes it between the comparison and the change.
    private async Task<ChangeOutcome?> Mismatch(DbConnection c, DbTransaction tx, int id, IReadOnlyList<string> tags, CancellationToken cancel)
    {
        var now = (await Query(c, tx, $"SELECT {Columns} FROM games WHERE game_id = @id{_db.ForUpdate}", cancel, ("@id", id))).FirstOrDefault();
        if (now is null) return tags.Contains("*") ? ChangeOutcome.TagMismatch : ChangeOutcome.NotFound;
        return tags.Contains("*") || tags.Contains(RecordTag.Of(now)) ? null : ChangeOutcome.TagMismatch;
    }

    /// <summary>Null when the database answers and is the one opened; else why not.</summary>
    public async Task<string?> ProblemAsync()
    {
        try { return await Read(async (c, cancel) => Convert.ToInt64(await Scalar(c, null, "SELECT 1", cancel)) == 1 ? null : "no answer"); }
        catch (CatalogueFault fault) { return fault.Message; }
    }

    private void ThrowIfLost()
    {
        if (_db.Lost() is not { } why) return;
        if (Interlocked.Exchange(ref _lostReported, 1) == 0) Log(why);
        throw new CatalogueFault(CatalogueFaultKind.Unavailable, why);
    }

    private async Task<T> Read<T>(Func<DbConnection, CancellationToken, Task<T>> work)
    {
        ThrowIfLost();
        var cancel = _stop.Token;
        var entered = false;
        try
        {
            if (_gate is not null)
            {
                await _gate.EnterReadAsync(cancel);
                entered = true;
            }
            await using var c = await _db.OpenAsync(cancel);
            return await work(c, cancel);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested) { throw Stopping(); }
        catch (Exception e) when (e is not CatalogueFault && _db.Classify(e) is { } kind)
        {
            throw new CatalogueFault(kind, $"Reading the catalogue failed: {OneLine(e.Message)}", e);
        }
        finally { if (entered) _gate!.ExitRead(); }
    }

    private static CatalogueFault Stopping() => new(CatalogueFaultKind.Unavailable, "The service is stopping; nothing was changed");

    /// <summary>One change in one transaction; the work says whether to commit it (false: rolled back, nothing changed).</summary>
    private async Task<T> Change<T>(Func<DbConnection, DbTransaction, CancellationToken, Task<(T Result, bool Commit)>> work)
    {
        ThrowIfLost();
        var cancel = _stop.Token;
        var committing = false;
        var queued = false;
        try
        {
            if (_writer is not null) { await _writer.WaitAsync(cancel); queued = true; }
            await using var c = await _db.OpenAsync(cancel);
            await using var tx = await _db.BeginAsync(c, cancel);
            var (result, commit) = await work(c, tx, cancel);
            if (!commit)
            {
                await tx.RollbackAsync(CancellationToken.None);
                return result;
            }
            committing = true;
            // A commit under way is never abandoned halfway by a stop.
            if (_gate is not null) await _gate.EnterWriteAsync();
            try { await tx.CommitAsync(CancellationToken.None); }
            finally { _gate?.ExitWrite(); }
            committing = false;
            ThrowIfLost();
            return result;
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested && !committing) { throw Stopping(); }
        catch (Exception e) when (e is not CatalogueFault && _db.Classify(e) is { } kind)
        {
            if (committing && kind == CatalogueFaultKind.Unavailable)
                throw new CatalogueFault(CatalogueFaultKind.Unknown,
                    $"The database went away during the commit; the change may or may not be stored ({OneLine(e.Message)})", e);
            throw new CatalogueFault(kind, kind switch
            {
                CatalogueFaultKind.Full => $"The catalogue's storage is full; nothing was changed ({OneLine(e.Message)})",
                CatalogueFaultKind.NoFreeId => NoFreeId().Message,
                CatalogueFaultKind.Unavailable => $"The database cannot be reached; nothing was changed ({OneLine(e.Message)})",
                _ => $"The change could not be stored; nothing was changed ({OneLine(e.Message)})",
            }, e);
        }
        finally { if (queued) _writer!.Release(); }
    }

    /// <summary>A message as one line (some database messages carry a detail or a hint on lines of their own).</summary>
    public static string OneLine(string text) =>
        string.Join(' ', text.Split((char[])['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    private static Task<int> Insert(DbConnection c, DbTransaction tx, long id, CatalogueGame g, CancellationToken cancel = default) =>
        Execute(c, tx, $"INSERT INTO games ({Columns}) VALUES (@id, @name, @package, @status) ON CONFLICT (game_id) DO NOTHING", cancel,
            ("@id", (int)id), ("@name", g.GameName), ("@package", g.PackageName), ("@status", g.Status));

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

    private static Task<int> Execute(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args) =>
        Execute(c, tx, sql, CancellationToken.None, args);

    private static async Task<int> Execute(DbConnection c, DbTransaction? tx, string sql, CancellationToken cancel, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(cancel);
    }

    private static async Task<object?> Scalar(DbConnection c, DbTransaction? tx, string sql, CancellationToken cancel = default, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        var v = await cmd.ExecuteScalarAsync(cancel);
        return v is DBNull ? null : v;
    }

    private static CatalogueGame Row(DbDataReader r) => new()
    {
        GameID = Convert.ToInt32(r.GetValue(0)),
        GameName = r.IsDBNull(1) ? null : r.GetString(1),
        PackageName = r.IsDBNull(2) ? null : r.GetString(2),
        Status = Convert.ToInt32(r.GetValue(3)),
    };

    private static async Task<List<CatalogueGame>> Query(DbConnection c, DbTransaction? tx, string sql, CancellationToken cancel, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        var list = new List<CatalogueGame>();
        while (await r.ReadAsync(cancel)) list.Add(Row(r));
        return list;
    }
}
