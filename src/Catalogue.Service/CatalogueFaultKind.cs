namespace Catalogue.Service;

/// <summary>What went wrong with the records' storage, as the service answers it.</summary>
public enum CatalogueFaultKind
{
    /// <summary>The disk (or the database's quota) is full: 507, nothing changed.</summary>
    Full,
    /// <summary>The storage failed otherwise: 500, nothing changed.</summary>
    Failed,
    /// <summary>Every id a record can have has been handed out: 409.</summary>
    NoFreeId,
    /// <summary>The database or the records file cannot be trusted: the service does not start.</summary>
    Damaged,
}
