using System.Numerics;

namespace Reef.Art;

/// <summary>What fills a shape: one colour or a gradient, in the shape's own (untransformed) coordinates.</summary>
public abstract class Brush
{
    /// <summary>Premultiplied colour at a point of the shape's coordinates.</summary>
    internal abstract Vector4 Sample(Vector2 p);

    /// <summary>
    /// Colours of a run of pixels of one row, pixel centres taken back through <paramref name="inverse"/> (canvas
    /// to shape coordinates), starting at pixel (x, y).
    /// </summary>
    internal virtual void SampleRow(in Matrix3x2 inverse, int x, int y, Span<Vector4> dst)
    {
        for (var i = 0; i < dst.Length; i++) dst[i] = Sample(Vector2.Transform(new Vector2(x + i + 0.5f, y + 0.5f), inverse));
    }

    /// <summary>True when every point has the same colour (the fill skips per-pixel sampling).</summary>
    internal virtual bool IsSolid => false;

    public static implicit operator Brush(ColorF c) => new SolidBrush(c);

    internal static Vector4 Premul(ColorF c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
}
