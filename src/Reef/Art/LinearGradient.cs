using System.Numerics;
using System.Runtime.CompilerServices;

namespace Reef.Art;

/// <summary>Colours change along the line from <c>from</c> to <c>to</c> and stay flat beyond its ends.</summary>
public sealed class LinearGradient : GradientBrush
{
    private readonly Vector2 _from;
    private readonly Vector2 _dir;

    public LinearGradient(Vector2 from, Vector2 to, params GradientStop[] stops) : base(stops)
    {
        _from = from;
        var d = to - from;
        var len2 = d.LengthSquared();
        _dir = len2 <= 1e-12f ? Vector2.Zero : d / len2;
    }

    public LinearGradient(Vector2 from, Vector2 to, params ColorF[] colors) : this(from, to, Even(colors)) { }

    internal override Vector4 Sample(Vector2 p) => At(Vector2.Dot(p - _from, _dir));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void SampleRow(in Matrix3x2 inverse, int x, int y, Span<Vector4> dst)
    {
        // Along a row the offset changes by the same step from pixel to pixel.
        var p = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), inverse);
        var t0 = Vector2.Dot(p - _from, _dir);
        var dt = Vector2.Dot(new Vector2(inverse.M11, inverse.M12), _dir);
        for (var i = 0; i < dst.Length; i++) dst[i] = At(t0 + dt * i);
    }
}
