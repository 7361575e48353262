using System.Numerics;
using System.Runtime.CompilerServices;

namespace Reef.Art;

/// <summary>Colours change from the centre (offset 0) out to the radius (offset 1); the focus may sit off centre.</summary>
public sealed class RadialGradient : GradientBrush
{
    private readonly Vector2 _center;
    private readonly Vector2 _radii;

    public RadialGradient(Vector2 center, float radius, params GradientStop[] stops) : this(center, new Vector2(radius), stops) { }
    public RadialGradient(Vector2 center, float radius, params ColorF[] colors) : this(center, new Vector2(radius), Even(colors)) { }

    /// <summary>An elliptical gradient with separate horizontal and vertical radii.</summary>
    public RadialGradient(Vector2 center, Vector2 radii, params GradientStop[] stops) : base(stops)
    {
        _center = center;
        _radii = Vector2.Max(radii, new Vector2(1e-6f));
    }

    internal override Vector4 Sample(Vector2 p) => At(((p - _center) / _radii).Length());

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void SampleRow(in Matrix3x2 inverse, int x, int y, Span<Vector4> dst)
    {
        var p = (Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), inverse) - _center) / _radii;
        var step = new Vector2(inverse.M11, inverse.M12) / _radii;
        for (var i = 0; i < dst.Length; i++) dst[i] = At((p + step * i).Length());
    }
}
