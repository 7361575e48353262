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
