/*
 * Turns an offset along a gradient into a premultiplied colour: the constructor sorts the stops
 * once into two parallel arrays, and subclasses map a point to an offset and pass it to At.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Reef.Art;

public abstract class GradientBrush : Brush
{
    private readonly float[] _offsets;
    private readonly Vector4[] _colors;

    protected GradientBrush(GradientStop[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("a gradient needs at least one stop");
        // The sort is stable, so stops that share an offset keep their given order.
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
        // t now lies between the first and last offsets, so the scan ends in range. Offsets 0,
        // 0.5, 1 with t = 0.75 give i = 2, k = 0.5.
        var i = 1;
        while (_offsets[i] < t) i++;
        var span = _offsets[i] - _offsets[i - 1];
        var k = span <= 0 ? 1f : (t - _offsets[i - 1]) / span;
        return Vector4.Lerp(_colors[i - 1], _colors[i], k);
    }
}
