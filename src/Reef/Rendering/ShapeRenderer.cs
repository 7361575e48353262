using System.Numerics;
using Reef.Scenes;

namespace Reef.Rendering;

/// <summary>A filled shape in world units (water bands, glows, simple blocks).</summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind Shape { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>A second colour: shapes with one are drawn as a vertical gradient from Color (top) to this.</summary>
    public Color? BottomColor { get; set; }
    public Color Outline { get; set; } = Color.Clear;
}
