namespace Reef.Art;

/// <summary>
/// A sprite's painted pixels (8-bit straight-alpha RGBA, rows from the top) of <see cref="Width"/> x
/// <see cref="Height"/>, the part at (<see cref="OffsetX"/>, <see cref="OffsetY"/>) of its whole frame of
/// <see cref="FrameWidth"/> x <see cref="FrameHeight"/> (see <see cref="AtlasPacker.Trim"/>).
/// </summary>
public sealed record SpritePicture(byte[] Rgba, int Width, int Height, int OffsetX, int OffsetY, int FrameWidth, int FrameHeight)
{
    /// <summary>Where this picture is once it is put into <paramref name="cell"/> of an atlas.</summary>
    public AtlasRegion In(AtlasRegion cell) => new(cell.X, cell.Y, Width, Height, OffsetX, OffsetY, FrameWidth, FrameHeight);
}
