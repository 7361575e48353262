using System.Numerics;
using Reef.Ui;

namespace Reef.Art;

/// <summary>
/// Where a sprite's picture is in the atlas: the pixel rectangle (<see cref="X"/>, <see cref="Y"/>, <see cref="Width"/>,
/// <see cref="Height"/>) holds the part of its frame that is painted, cut out of the whole frame of
/// <see cref="FrameWidth"/> x <see cref="FrameHeight"/> pixels at (<see cref="OffsetX"/>, <see cref="OffsetY"/>). Round
/// the frame's clear parts nothing is kept, and nothing is drawn there.
/// </summary>
public readonly record struct AtlasRegion(int X, int Y, int Width, int Height, int OffsetX, int OffsetY, int FrameWidth, int FrameHeight)
{
    /// <summary>A picture that fills its whole frame.</summary>
    public AtlasRegion(int x, int y, int width, int height) : this(x, y, width, height, 0, 0, width, height) { }

    /// <summary>True when the picture is its whole frame.</summary>
    public bool Whole => OffsetX == 0 && OffsetY == 0 && Width == FrameWidth && Height == FrameHeight;

    /// <summary>
    /// The quad that shows the kept part where the whole frame would show it: the frame drawn at a size of
    /// <paramref name="frameSize"/> pixels with its pivot <paramref name="origin"/> pixels from its top-left corner (and
    /// turned about that pivot, mirrored as asked) gives the kept part's size and its pivot, so that every pixel of it
    /// lands where it did in the whole frame. The source rectangle is the kept part (a negative side mirrors it).
    /// </summary>
    public (Rect Source, Vector2 Size, Vector2 Origin) Place(Vector2 frameSize, Vector2 origin, bool flipX, bool flipY)
    {
        var source = new Rect(X, Y, flipX ? -Width : Width, flipY ? -Height : Height);
        if (Whole) return (source, frameSize, origin);
        var sx = frameSize.X / FrameWidth;
        var sy = frameSize.Y / FrameHeight;
        // A mirrored frame shows its kept part from the other side.
        var left = flipX ? FrameWidth - OffsetX - Width : OffsetX;
        var top = flipY ? FrameHeight - OffsetY - Height : OffsetY;
        return (source, new Vector2(Width * sx, Height * sy), new Vector2(origin.X - left * sx, origin.Y - top * sy));
    }
}
