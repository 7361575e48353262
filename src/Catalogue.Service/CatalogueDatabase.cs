using System.Data.Common;

namespace Catalogue.Service;

/// <summary>
/// Where the records live: opens connections and knows the few things in which one database speaks differently from
/// another. The store's statements are written once, in the SQL both databases share.
/// </summary>
public abstract class CatalogueDatabase
{
    /// <summary>For the start-up line: which database, and where (never a password).</summary>
    public abstract string Describe { get; }

    /// <summary>
    /// Before the first connection: true when the database is certainly new (no file yet), false when it certainly
    /// exists, null when only its tables can tell. Throws <see cref="CatalogueFault"/> for a file that is no catalogue.
    /// </summary>
    public virtual bool? Prepare() => null;

    /// <summary>After the tables of a new database are made and committed.</summary>
    public virtual void Created() { }

    /// <summary>Lets go of what <see cref="Prepare"/> took, when the start goes no further.</summary>
    public virtual void Abandon() { }

    /// <summary>Statements that make the tables of the newest schema on a new database.</summary>
    public abstract string SchemaSql { get; }

    /// <summary>Statements that take a schema of version 1 (ids from a counter row, no create keys) to version 2.</summary>
    public abstract string UpgradeFrom1Sql { get; }

    /// <summary>A statement, run first in the start's transaction, that holds other starting instances off until it ends.</summary>
    public virtual string? StartLockSql => null;

    /// <summary>A query of one column: the names of the service's tables that exist.</summary>
    public abstract string TablesSql { get; }

    /// <summary>The names of every table the service has made in any schema version, as a list for IN.</summary>
    protected const string ServiceTables = "('games', 'catalogue_ids', 'catalogue_keys', 'catalogue_schema')";

    /// <summary>Appended to a query of a record about to be changed, so that no one else changes it first.</summary>
    public virtual string ForUpdate => "";

    /// <summary>True when the database hands out ids from a sequence of its own (no counter row, creates never wait on one another).</summary>
    public virtual bool HasIdSequence => false;

    /// <summary>A statement that makes the next id handed out the one given (after an import).</summary>
    public abstract string SetNextIdSql(long next);

    /// <summary>The query of the sequence's next id (when <see cref="HasIdSequence"/>).</summary>
    public virtual string NextIdSql => throw new NotSupportedException();

    /// <summary>True for a database on a server of its own: out of reach at start, it is waited for rather than given up.</summary>
    public virtual bool IsServer => false;

    /// <summary>An open connection, set up for the service's use.</summary>
    public abstract Task<DbConnection> OpenAsync(CancellationToken cancel = default);

    /// <summary>
    /// Throws <see cref="CatalogueFault"/> (Damaged) when the database reports damage; the full check stops after
    /// <paramref name="bound"/> (zero: the quick check only) and says so through <paramref name="note"/>.
    /// </summary>
    public abstract Task CheckIntegrityAsync(DbConnection connection, TimeSpan bound, Action<string> note);

    /// <summary>What a storage exception means for the request (null: not a storage failure).</summary>
    public abstract CatalogueFaultKind? Classify(Exception e);

    /// <summary>Null while the database is the one that was opened; else why it is not (a file deleted or replaced).</summary>
    public virtual string? Lost() => null;

    /// <summary>
    /// True for a database that takes one writer at a time: the store then queues its changes itself instead of
    /// letting them wait on the database's lock, which retries with sleeps.
    /// </summary>
    public virtual bool OneWriterAtATime => false;

    /// <summary>Starts the transaction of one change.</summary>
    public virtual ValueTask<DbTransaction> BeginAsync(DbConnection connection, CancellationToken cancel = default) =>
        connection.BeginTransactionAsync(cancel);
}
