using System.Text.Json;

namespace Catalogue.Service;

/// <summary>
/// The records file of the catalogue's first versions (a JSON array of records), read once into a new database.
/// The file is only read, never changed or moved; one that cannot be trusted stops the import with a line naming
/// what is wrong, so that nothing half-imported is ever served.
/// </summary>
public static class LegacyRecords
{
    public static List<CatalogueGame> Read(string path)
    {
        string Fault(string what) => $"{path} cannot be imported: {what}; mend or move the file and start again";
        if (Directory.Exists(path)) throw new CatalogueFault(CatalogueFaultKind.Damaged, Fault("it is a folder"));

        List<CatalogueGame?>? records;
        try { records = JsonSerializer.Deserialize(File.ReadAllBytes(path), CatalogueJson.Default.ListCatalogueGame); }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" (line {line + 1})" : "";
            throw new CatalogueFault(CatalogueFaultKind.Damaged, Fault($"it is not a list of game records{where}"), e);
        }
        catch (IOException e) { throw new CatalogueFault(CatalogueFaultKind.Damaged, Fault(e.Message), e); }
        catch (UnauthorizedAccessException e) { throw new CatalogueFault(CatalogueFaultKind.Damaged, Fault(e.Message), e); }
        if (records is null) throw new CatalogueFault(CatalogueFaultKind.Damaged, Fault("it holds null, not a list of game records"));

        var seen = new HashSet<int>();
        var games = new List<CatalogueGame>(records.Count);
        for (var i = 0; i < records.Count; i++)
        {
            var g = records[i] ?? throw new CatalogueFault(CatalogueFaultKind.Damaged, Fault($"record {i + 1} is null"));
            if (g.GameID <= 0) throw new CatalogueFault(CatalogueFaultKind.Damaged, Fault($"record {i + 1} has the GameID {g.GameID}"));
            if (!seen.Add(g.GameID)) throw new CatalogueFault(CatalogueFaultKind.Damaged, Fault($"record {i + 1} repeats the GameID {g.GameID}"));
            games.Add(g);
        }
        return games;
    }
}
