namespace Catalogue.Service;

/// <summary>A failure of the records' storage, with the one line that describes it.</summary>
public sealed class CatalogueFault(CatalogueFaultKind kind, string message, Exception? inner = null) : Exception(message, inner)
{
    public CatalogueFaultKind Kind { get; } = kind;
}
