using System.Numerics;

namespace Reef.Rendering;

/// <summary>A named picture of the atlas. Its world size is its pixel size divided by its pixels per unit.</summary>
public sealed class Sprite
{
    internal Sprite(int id, string name, int width, int height, float pixelsPerUnit, Vector2 pivot)
    {
        Id = id; Name = name; Width = width; Height = height; PixelsPerUnit = pixelsPerUnit; Pivot = pivot;
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }
    /// <summary>The point of the picture that sits on the object's position, 0..1 from the top-left corner.</summary>
    public Vector2 Pivot { get; }
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);
    public override string ToString() => Name;
}

/// <summary>Every sprite the game can draw, by name. Filled once at start, before any scene loads.</summary>
public sealed class SpriteCatalog
{
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> _all = new();

    public IReadOnlyList<Sprite> All => _all;

    public Sprite Register(string name, int width, int height, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        if (_byName.ContainsKey(name)) throw new InvalidOperationException($"sprite '{name}' is registered twice");
        var sprite = new Sprite(_all.Count, name, width, height, pixelsPerUnit, pivot ?? new Vector2(0.5f, 0.5f));
        _all.Add(sprite);
        _byName.Add(name, sprite);
        return sprite;
    }

    public bool TryGet(string name, out Sprite sprite) => _byName.TryGetValue(name, out sprite!);

    public Sprite Get(string name) =>
        _byName.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no sprite named '{name}'");
}
