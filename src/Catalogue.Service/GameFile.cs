using System.Text.Json;

namespace Catalogue.Service;

/// <summary>
/// The catalogue's records, kept in one JSON file. Every change is written at once through a temporary file and a
/// rename, so that stopping the service never tears the file. A missing file starts with the seed records.
/// </summary>
public sealed class GameFile
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true, PropertyNameCaseInsensitive = true };

    private readonly string _path;
    private readonly object _gate = new();
    private readonly List<CatalogueGame> _games;

    public GameFile(string path, IEnumerable<CatalogueGame> seed)
    {
        _path = Path.GetFullPath(path);
        if (File.Exists(_path))
        {
            var text = File.ReadAllText(_path);
            _games = JsonSerializer.Deserialize<List<CatalogueGame>>(text, Options)
                ?? throw new InvalidDataException($"{_path} holds no list of games");
        }
        else
        {
            _games = seed.Select(g => g.Copy()).ToList();
            Save();
        }
    }

    public string FilePath => _path;

    public static IEnumerable<CatalogueGame> DefaultSeed() =>
    [
        new CatalogueGame { GameID = 1, GameName = "Shark Reef", PackageName = "com.sharkreef.game", Status = 1 },
    ];

    public List<CatalogueGame> All()
    {
        lock (_gate) return _games.Select(g => g.Copy()).ToList();
    }

    public CatalogueGame? Get(int id)
    {
        lock (_gate) return _games.FirstOrDefault(g => g.GameID == id)?.Copy();
    }

    public CatalogueGame? GetByPackage(string packageName)
    {
        lock (_gate) return _games.FirstOrDefault(g => string.Equals(g.PackageName, packageName, StringComparison.Ordinal))?.Copy();
    }

    /// <summary>Adds a record; an id of 0 or less, or one already taken, gets the next free id.</summary>
    public CatalogueGame Create(CatalogueGame game)
    {
        lock (_gate)
        {
            var g = game.Copy();
            if (g.GameID <= 0 || _games.Any(x => x.GameID == g.GameID))
                g.GameID = _games.Count == 0 ? 1 : _games.Max(x => x.GameID) + 1;
            _games.Add(g);
            Save();
            return g.Copy();
        }
    }

    /// <summary>Replaces the record of this id; false when there is none.</summary>
    public bool Update(int id, CatalogueGame game)
    {
        lock (_gate)
        {
            var i = _games.FindIndex(x => x.GameID == id);
            if (i < 0) return false;
            var g = game.Copy();
            g.GameID = id;
            _games[i] = g;
            Save();
            return true;
        }
    }

    public bool Delete(int id)
    {
        lock (_gate)
        {
            if (_games.RemoveAll(x => x.GameID == id) == 0) return false;
            Save();
            return true;
        }
    }

    private void Save()
    {
        var dir = Path.GetDirectoryName(_path)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(_path) + ".tmp");
        File.WriteAllText(temp, JsonSerializer.Serialize(_games, Options));
        File.Move(temp, _path, overwrite: true);
    }
}
