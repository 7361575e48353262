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

    /// <summary>The tables, created when missing (names in lower case, which both databases keep as written).</summary>
    public abstract string SchemaSql { get; }

    /// <summary>A query of one row and column counting the service's tables that exist (0 on a new database).</summary>
    public abstract string CountTablesSql { get; }

    /// <summary>An open connection, set up for the service's use.</summary>
    public abstract Task<DbConnection> OpenAsync(CancellationToken cancel = default);

    /// <summary>Throws <see cref="CatalogueFault"/> (Damaged) when the database reports damage.</summary>
    public abstract Task CheckIntegrityAsync(DbConnection connection);

    /// <summary>What a storage exception means for the request (null: not a storage failure).</summary>
    public abstract CatalogueFaultKind? Classify(Exception e);

    /// <summary>
    /// True for a database that takes one writer at a time: the store then queues its changes itself instead of
    /// letting them wait on the database's lock, which retries with sleeps.
    /// </summary>
    public virtual bool OneWriterAtATime => false;

    /// <summary>Starts the transaction of one change; a change of ids holds the id row from its first statement on.</summary>
    public virtual ValueTask<DbTransaction> BeginAsync(DbConnection connection) => connection.BeginTransactionAsync();
}
