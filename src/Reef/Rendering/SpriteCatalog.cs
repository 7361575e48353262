/*
 * Keeps each sprite in both a list and a case-sensitive name index, which Register fills together
 * and the lookups read.
 */
using System.Numerics;

namespace Reef.Rendering;

/// <summary>Every sprite the game can draw, by name. Filled once at start, before any scene loads.</summary>
public sealed class SpriteCatalog
{
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> _all = new();

    public IReadOnlyList<Sprite> All => _all;

    public Sprite Register(string name, int width, int height, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        // Checked before either collection changes, so a duplicate name leaves both intact.
        if (_byName.ContainsKey(name)) throw new InvalidOperationException($"sprite '{name}' is registered twice");
        // The id is the count before the add: the first sprite gets 0, and All[id] finds it again.
        var sprite = new Sprite(_all.Count, name, width, height, pixelsPerUnit, pivot ?? new Vector2(0.5f, 0.5f));
        _all.Add(sprite);
        _byName.Add(name, sprite);
        return sprite;
    }

    public bool TryGet(string name, out Sprite sprite) => _byName.TryGetValue(name, out sprite!);

    public Sprite Get(string name) =>
        _byName.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no sprite named '{name}'");
}
