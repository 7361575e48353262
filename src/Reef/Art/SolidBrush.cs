/*
 * Paints each pixel the same colour, converted once by Premul at construction, so sampling ignores
 * position and transform.
 */
using System.Numerics;

namespace Reef.Art;

public sealed class SolidBrush(ColorF color) : Brush
{
    private readonly Vector4 _c = Premul(color);
    public ColorF Color { get; } = color;
    internal override Vector4 Sample(Vector2 p) => _c;
    internal override void SampleRow(in Matrix3x2 inverse, int x, int y, Span<Vector4> dst) => dst.Fill(_c);
    internal override bool IsSolid => true;
}
