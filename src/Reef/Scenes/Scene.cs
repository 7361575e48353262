namespace Reef.Scenes;

/// <summary>A loaded scene: its name, its build index, its top-level objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }
    public string Name { get; }
    public int BuildIndex { get; }
    internal readonly List<GameObject> Roots = new();
    public IReadOnlyList<GameObject> RootObjects => Roots;
    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>The scenes of the game in build order; index 0 loads at start.</summary>
public sealed class SceneList
{
    private readonly List<(string Name, string File)> _entries = new();

    public int Count => _entries.Count;

    public void Add(string name, string file) => _entries.Add((name, file));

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
