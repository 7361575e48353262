using System.Numerics;
using System.Runtime.CompilerServices;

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

public sealed class SolidBrush(ColorF color) : Brush
{
    private readonly Vector4 _c = Premul(color);
    public ColorF Color { get; } = color;
    internal override Vector4 Sample(Vector2 p) => _c;
    internal override void SampleRow(in Matrix3x2 inverse, int x, int y, Span<Vector4> dst) => dst.Fill(_c);
    internal override bool IsSolid => true;
}

/// <summary>A colour stop of a gradient: offset 0 to 1 along it.</summary>
public readonly record struct GradientStop(float Offset, ColorF Color);

public abstract class GradientBrush : Brush
{
    private readonly float[] _offsets;
    private readonly Vector4[] _colors;

    protected GradientBrush(GradientStop[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("a gradient needs at least one stop");
        var sorted = stops.OrderBy(s => s.Offset).ToArray();
        _offsets = sorted.Select(s => s.Offset).ToArray();
        _colors = sorted.Select(s => Premul(s.Color)).ToArray();
    }

    /// <summary>Stops spread evenly from 0 to 1.</summary>
    protected static GradientStop[] Even(ColorF[] colors) =>
        colors.Select((c, i) => new GradientStop(colors.Length == 1 ? 0 : i / (float)(colors.Length - 1), c)).ToArray();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected Vector4 At(float t)
    {
        if (t <= _offsets[0]) return _colors[0];
        var n = _offsets.Length;
        if (t >= _offsets[n - 1]) return _colors[n - 1];
        var i = 1;
        while (_offsets[i] < t) i++;
        var span = _offsets[i] - _offsets[i - 1];
        var k = span <= 0 ? 1f : (t - _offsets[i - 1]) / span;
        return Vector4.Lerp(_colors[i - 1], _colors[i], k);
    }
}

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
