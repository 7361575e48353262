namespace Catalogue.Service;

/// <summary>What went wrong with the records' storage, as the service answers it.</summary>
public enum CatalogueFaultKind
{
    /// <summary>The disk (or the database's quota, or the record limit) is full: 507, nothing changed.</summary>
    Full,
    /// <summary>The storage failed otherwise: 500, nothing changed.</summary>
    Failed,
    /// <summary>Every id a record can have has been handed out: 409.</summary>
    NoFreeId,
    /// <summary>The database or the records file cannot be trusted: the service does not start.</summary>
    Damaged,
    /// <summary>The database cannot be reached for now (or is no longer the one opened): 503 with Retry-After, nothing changed.</summary>
    Unavailable,
    /// <summary>The database went away while a change was being committed: 503, and the change may or may not be stored.</summary>
    Unknown,
}
