namespace Reef.Scenes;

/// <summary>
/// The scenes of the game in build order; index 0 loads at start. A scene is a file under the content folder or,
/// for tests, tools and benchmarks, a text held in memory (its file name then only names it in messages).
/// </summary>
public sealed class SceneList
{
    private readonly List<(string Name, string File)> _entries = new();
    private readonly Dictionary<int, string> _texts = new();

    public int Count => _entries.Count;

    public void Add(string name, string file) => _entries.Add((name, file));

    /// <summary>Adds a scene whose file is this text, named <c>scenes/NAME.json</c> in messages unless a name is given.</summary>
    public SceneList AddText(string name, string json, string? file = null)
    {
        _texts[_entries.Count] = json;
        _entries.Add((name, file ?? $"scenes/{name}.json"));
        return this;
    }

    /// <summary>The text of a scene held in memory, or null for one read from its file.</summary>
    internal string? TextOf(int index) => _texts.GetValueOrDefault(index);

    public (string Name, string File) this[int index] => _entries[index];

    public int IndexOf(string name)
    {
        for (var i = 0; i < _entries.Count; i++) if (_entries[i].Name == name) return i;
        return -1;
    }

    /// <summary>The build index of a scene given by name or by index; -1 when there is none.</summary>
    public int Resolve(string nameOrIndex) =>
        int.TryParse(nameOrIndex, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? (n < Count ? n : -1)
            : IndexOf(nameOrIndex);

    public IEnumerable<string> Names => _entries.Select(e => e.Name);
}
