using System.Numerics;
using Reef.Scenes;
using Reef.Ui;

namespace Reef.Rendering;

/// <summary>
/// One thing to draw, in virtual-screen pixels (inside the game's area, in the game's own pixels). Which fields
/// count depends on <see cref="Kind"/>; the rest are zero.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public DrawPass Pass;
    /// <summary>World items: the renderer's drawing layer; canvas items: the canvas's sort order.</summary>
    public int Layer;
    /// <summary>World items: the renderer's order within its layer; canvas items: the widget's place in its canvas, depth first.</summary>
    public int Order;
    /// <summary>Where, unturned: a shape's or a picture's bounds, a text's box, the game's area.</summary>
    public Rect Rect;
    public Color Color;
    /// <summary>The bottom colour of a gradient.</summary>
    public Color Color2;
    /// <summary>The point the item turns about (a shape's centre; where a picture's pivot sits).</summary>
    public Vector2 Pivot;
    /// <summary>Degrees, clockwise on the screen.</summary>
    public float Rotation;
    /// <summary>A picture's pivot, in pixels from its rectangle's top-left corner.</summary>
    public Vector2 Origin;
    /// <summary>The sprite whose atlas region a picture shows.</summary>
    public int Region;
    public bool FlipX;
    public bool FlipY;
    /// <summary>Corner radius of rounded shapes.</summary>
    public float Radius;
    /// <summary>Outline width; text size; the scale of the game's area.</summary>
    public float Width;
    /// <summary>Index into <see cref="DrawList.FontNames"/>.</summary>
    public int Font;
    /// <summary>-1 left, 0 centre, 1 right.</summary>
    public int Align;
    public string? Text;
    /// <summary>The renderer or widget that asked for the item (none for the screen's own).</summary>
    public Behaviour? Source;
    /// <summary>
    /// Part of the still picture (see <see cref="DrawList.StillVersion"/>): the item looks as it did in the last frame
    /// and nothing that changed is drawn under it, so it can be drawn once, with the other still items, before the rest.
    /// </summary>
    public bool Still;

    /// <summary>True when the two items draw the same thing (stillness aside).</summary>
    public readonly bool SameAs(in DrawItem o) =>
        Kind == o.Kind && Pass == o.Pass && Rect == o.Rect && Color == o.Color && Color2 == o.Color2 && Pivot == o.Pivot
        && Rotation == o.Rotation && Origin == o.Origin && Region == o.Region && FlipX == o.FlipX && FlipY == o.FlipY
        && Radius == o.Radius && Width == o.Width && Font == o.Font && Align == o.Align && ReferenceEquals(Source, o.Source)
        && string.Equals(Text, o.Text, StringComparison.Ordinal);
}
