namespace Reef.Rendering;

/// <summary>What one item of a <see cref="DrawList"/> draws.</summary>
public enum DrawKind : byte
{
    /// <summary>The whole target in <see cref="DrawItem.Color"/>.</summary>
    Clear,
    /// <summary>From here on, the game's picture: clipped to <see cref="DrawItem.Rect"/>, drawn smaller by <see cref="DrawItem.Width"/>.</summary>
    BeginArea,
    /// <summary>Back to the whole screen.</summary>
    EndArea,
    /// <summary>A picture of the atlas (<see cref="DrawItem.Region"/>) stretched over the rectangle, turned about its pivot.</summary>
    Quad,
    Rectangle,
    /// <summary>A rectangle shaded from <see cref="DrawItem.Color"/> at the top to <see cref="DrawItem.Color2"/> at the bottom, on whole pixels.</summary>
    RectangleGradient,
    /// <summary>The edge of a rectangle, <see cref="DrawItem.Width"/> pixels wide, inside it.</summary>
    RectangleOutline,
    /// <summary>A rectangle with corners of <see cref="DrawItem.Radius"/>.</summary>
    RoundedRectangle,
    /// <summary>The edge of a rounded rectangle, <see cref="DrawItem.Width"/> pixels wide.</summary>
    RoundedOutline,
    /// <summary>The ellipse inside the rectangle, about the whole pixel nearest its pivot.</summary>
    Ellipse,
    /// <summary>The one-pixel edge of the ellipse inside the rectangle, about the whole pixel nearest its pivot.</summary>
    EllipseOutline,
    /// <summary>The disc inside the (square) rectangle.</summary>
    Circle,
    /// <summary>
    /// <see cref="DrawItem.Text"/> in font <see cref="DrawItem.Font"/> at <see cref="DrawItem.Width"/> pixels, one or
    /// more lines, each aligned in the rectangle by <see cref="DrawItem.Align"/>, the block centred in its height.
    /// </summary>
    Text,
    // Kinds keep their numbers (captured frames are kept by number): new ones go last.
    /// <summary>
    /// A slice of a shape: a band with level top and bottom edges as wide as the rectangle less an inset at each side
    /// (<see cref="DrawItem.Origin"/>.X at the top, .Y at the bottom), so that its sides follow the shape's edge;
    /// shaded from <see cref="DrawItem.Color"/> at the top to <see cref="DrawItem.Color2"/> at the bottom.
    /// </summary>
    Slice,
}

/// <summary>Which part of the frame an item belongs to.</summary>
public enum DrawPass : byte
{
    /// <summary>The screen itself: the strips and the ground of the game's area.</summary>
    Screen,
    /// <summary>The world seen by the main camera.</summary>
    World,
    /// <summary>A canvas drawn with the game's picture.</summary>
    Canvas,
    /// <summary>An overlay canvas, drawn on the whole screen.</summary>
    Overlay,
}
