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
