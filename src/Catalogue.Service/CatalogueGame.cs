/*
 * Holds one mutable record, which GameFile copies in and out.
 */
namespace Catalogue.Service;

/// <summary>One app of the catalogue.</summary>
public sealed class CatalogueGame
{
    public int GameID { get; set; }
    public string? GameName { get; set; }
    public string? PackageName { get; set; }
    public int Status { get; set; }

    /// <summary>
    /// A shallow copy is enough, since strings are immutable.
    /// </summary>
    public CatalogueGame Copy() => (CatalogueGame)MemberwiseClone();
}
