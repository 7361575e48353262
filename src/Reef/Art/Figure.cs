using System.Numerics;
using System.Runtime.CompilerServices;

namespace Reef.Art;

/// <summary>
/// A closed outline made of lines and Bézier curves (one or more sub-paths), filled with the non-zero winding rule.
/// Holes are sub-paths that run the other way round (<see cref="Reversed"/>).
/// </summary>
public sealed class Figure
{
    private enum Op : byte { Move, Line, Quad, Cubic, Close }

    private readonly List<Op> _ops = new();
    private readonly List<Vector2> _pts = new();
    private Vector2 _start;
    private Vector2 _last;
    private bool _open;

    public Figure MoveTo(float x, float y) => MoveTo(new Vector2(x, y));
    public Figure LineTo(float x, float y) => LineTo(new Vector2(x, y));
    public Figure QuadTo(float cx, float cy, float x, float y) => QuadTo(new Vector2(cx, cy), new Vector2(x, y));
    public Figure CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y) =>
        CubicTo(new Vector2(c1x, c1y), new Vector2(c2x, c2y), new Vector2(x, y));

    public Figure MoveTo(Vector2 p)
    {
        if (_open) Close();
        _ops.Add(Op.Move); _pts.Add(p);
        _start = _last = p; _open = true;
        return this;
    }

    public Figure LineTo(Vector2 p)
    {
        if (!_open) MoveTo(_last);
        _ops.Add(Op.Line); _pts.Add(p); _last = p;
        return this;
    }

    public Figure QuadTo(Vector2 c, Vector2 p)
    {
        if (!_open) MoveTo(_last);
        _ops.Add(Op.Quad); _pts.Add(c); _pts.Add(p); _last = p;
        return this;
    }

    public Figure CubicTo(Vector2 c1, Vector2 c2, Vector2 p)
    {
        if (!_open) MoveTo(_last);
        _ops.Add(Op.Cubic); _pts.Add(c1); _pts.Add(c2); _pts.Add(p); _last = p;
        return this;
    }

    public Figure Close()
    {
        if (!_open) return this;
        _ops.Add(Op.Close);
        _last = _start; _open = false;
        return this;
    }

    /// <summary>Adds every sub-path of another figure.</summary>
    public Figure Add(Figure other)
    {
        if (_open) Close();
        var k = 0;
        foreach (var op in other._ops)
        {
            switch (op)
            {
                case Op.Move: MoveTo(other._pts[k++]); break;
                case Op.Line: LineTo(other._pts[k++]); break;
                case Op.Quad: QuadTo(other._pts[k], other._pts[k + 1]); k += 2; break;
                case Op.Cubic: CubicTo(other._pts[k], other._pts[k + 1], other._pts[k + 2]); k += 3; break;
                case Op.Close: Close(); break;
            }
        }
        if (_open) Close();
        return this;
    }

    /// <summary>The same figure with every point moved by a transform.</summary>
    public Figure Transformed(Matrix3x2 m)
    {
        var f = new Figure();
        f._ops.AddRange(_ops);
        foreach (var p in _pts) f._pts.Add(Vector2.Transform(p, m));
        f._start = Vector2.Transform(_start, m); f._last = Vector2.Transform(_last, m); f._open = _open;
        return f;
    }

    /// <summary>The same outline run the other way round (a hole when added to a figure).</summary>
    public Figure Reversed()
    {
        var f = new Figure();
        foreach (var poly in Flatten(Matrix3x2.Identity, 0.25f))
        {
            if (poly.Count == 0) continue;
            f.MoveTo(poly[^1]);
            for (var i = poly.Count - 2; i >= 0; i--) f.LineTo(poly[i]);
            f.Close();
        }
        return f;
    }

    public bool IsEmpty => _ops.Count == 0;

    /// <summary>
    /// The outline as closed polygons in the target space, curves cut into line pieces no longer than about
    /// <paramref name="tolerance"/>-controlled lengths.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public List<List<Vector2>> Flatten(Matrix3x2 m, float tolerance = 0.2f)
    {
        var result = new List<List<Vector2>>();
        List<Vector2>? cur = null;
        var k = 0;
        var last = Vector2.Zero;
        foreach (var op in _ops)
        {
            switch (op)
            {
                case Op.Move:
                    cur = new List<Vector2>();
                    result.Add(cur);
                    last = Vector2.Transform(_pts[k++], m);
                    cur.Add(last);
                    break;
                case Op.Line:
                    last = Vector2.Transform(_pts[k++], m);
                    cur!.Add(last);
                    break;
                case Op.Quad:
                {
                    var c = Vector2.Transform(_pts[k], m);
                    var p = Vector2.Transform(_pts[k + 1], m);
                    k += 2;
                    var n = Segments((c - last).Length() + (p - c).Length(), tolerance);
                    for (var i = 1; i <= n; i++)
                    {
                        var t = i / (float)n;
                        var u = 1 - t;
                        cur!.Add(u * u * last + 2 * u * t * c + t * t * p);
                    }
                    last = p;
                    break;
                }
                case Op.Cubic:
                {
                    var c1 = Vector2.Transform(_pts[k], m);
                    var c2 = Vector2.Transform(_pts[k + 1], m);
                    var p = Vector2.Transform(_pts[k + 2], m);
                    k += 3;
                    var n = Segments((c1 - last).Length() + (c2 - c1).Length() + (p - c2).Length(), tolerance);
                    for (var i = 1; i <= n; i++)
                    {
                        var t = i / (float)n;
                        var u = 1 - t;
                        cur!.Add(u * u * u * last + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p);
                    }
                    last = p;
                    break;
                }
                case Op.Close:
                    break;
            }
        }
        return result;
    }

    private static int Segments(float length, float tolerance) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(length / MathF.Max(tolerance, 0.01f)) * 1.2f), 2, 200);

    // ---- Shapes ----

    private const float Kappa = 0.5522848f;

    public static Figure Ellipse(float cx, float cy, float rx, float ry)
    {
        float kx = rx * Kappa, ky = ry * Kappa;
        return new Figure()
            .MoveTo(cx + rx, cy)
            .CubicTo(cx + rx, cy + ky, cx + kx, cy + ry, cx, cy + ry)
            .CubicTo(cx - kx, cy + ry, cx - rx, cy + ky, cx - rx, cy)
            .CubicTo(cx - rx, cy - ky, cx - kx, cy - ry, cx, cy - ry)
            .CubicTo(cx + kx, cy - ry, cx + rx, cy - ky, cx + rx, cy)
            .Close();
    }

    public static Figure Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);
    public static Figure Circle(Vector2 c, float r) => Ellipse(c.X, c.Y, r, r);

    public static Figure Rect(float x, float y, float w, float h) =>
        new Figure().MoveTo(x, y).LineTo(x, y + h).LineTo(x + w, y + h).LineTo(x + w, y).Close();

    public static Figure RoundRect(float x, float y, float w, float h, float r)
    {
        r = MathF.Min(r, MathF.Min(w, h) / 2);
        if (r <= 0) return Rect(x, y, w, h);
        var k = r * (1 - Kappa);
        return new Figure()
            .MoveTo(x + r, y)
            .CubicTo(x + k, y, x, y + k, x, y + r)
            .LineTo(x, y + h - r)
            .CubicTo(x, y + h - k, x + k, y + h, x + r, y + h)
            .LineTo(x + w - r, y + h)
            .CubicTo(x + w - k, y + h, x + w, y + h - k, x + w, y + h - r)
            .LineTo(x + w, y + r)
            .CubicTo(x + w, y + k, x + w - k, y, x + w - r, y)
            .Close();
    }

    public static Figure Polygon(params Vector2[] points)
    {
        var f = new Figure();
        if (points.Length == 0) return f;
        f.MoveTo(points[0]);
        for (var i = 1; i < points.Length; i++) f.LineTo(points[i]);
        return f.Close();
    }

    /// <summary>A star or regular polygon: <paramref name="points"/> tips alternating outer and inner radius, first tip up.</summary>
    public static Figure Star(float cx, float cy, int points, float outer, float inner, float rotation = 0f)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = rotation - MathF.PI / 2 + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(pts);
    }

    /// <summary>A star with rounded tips and dips (smooth curves through the tips).</summary>
    public static Figure SoftStar(float cx, float cy, int points, float outer, float inner, float roundness = 0.35f, float rotation = 0f)
    {
        var n = points * 2;
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var a = rotation - MathF.PI / 2 + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return RoundedPolygon(pts, roundness);
    }

    /// <summary>A polygon whose corners are cut by quadratic curves; roundness 0 to 0.5 of each side.</summary>
    public static Figure RoundedPolygon(Vector2[] pts, float roundness)
    {
        var f = new Figure();
        var n = pts.Length;
        for (var i = 0; i < n; i++)
        {
            var prev = pts[(i + n - 1) % n];
            var p = pts[i];
            var next = pts[(i + 1) % n];
            var a = Vector2.Lerp(p, prev, roundness);
            var b = Vector2.Lerp(p, next, roundness);
            if (i == 0) f.MoveTo(a); else f.LineTo(a);
            f.QuadTo(p, b);
        }
        return f.Close();
    }

    /// <summary>
    /// A smooth closed curve through the points (Catmull-Rom turned into cubic Béziers); tension 1 is the usual curve.
    /// </summary>
    public static Figure Smooth(Vector2[] pts, float tension = 1f)
    {
        var f = new Figure();
        var n = pts.Length;
        if (n < 3) return Polygon(pts);
        f.MoveTo(pts[0]);
        for (var i = 0; i < n; i++)
        {
            var p0 = pts[(i + n - 1) % n];
            var p1 = pts[i];
            var p2 = pts[(i + 1) % n];
            var p3 = pts[(i + 2) % n];
            var c1 = p1 + (p2 - p0) * (tension / 6f);
            var c2 = p2 - (p3 - p1) * (tension / 6f);
            f.CubicTo(c1, c2, p2);
        }
        return f.Close();
    }

    /// <summary>
    /// The area covered by a pen of the given width drawn along the points (round caps and joins), as a figure.
    /// </summary>
    public static Figure StrokeOf(IReadOnlyList<Vector2> pts, float width, bool closed = false) =>
        StrokeOf(pts, width, width, closed);

    /// <summary>A stroke whose width tapers from <paramref name="startWidth"/> to <paramref name="endWidth"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Figure StrokeOf(IReadOnlyList<Vector2> pts, float startWidth, float endWidth, bool closed = false)
    {
        var f = new Figure();
        if (pts.Count == 0) return f;
        // Points closer than a hair to the one before add nothing but wobbles.
        var p = new List<Vector2>(pts.Count) { pts[0] };
        for (var i = 1; i < pts.Count; i++)
            if ((pts[i] - p[^1]).LengthSquared() > 1e-8f) p.Add(pts[i]);
        if (closed && p.Count > 1 && (p[^1] - p[0]).LengthSquared() <= 1e-8f) p.RemoveAt(p.Count - 1);
        var n = p.Count;
        float total = 0;
        for (var i = 1; i < n; i++) total += (p[i] - p[i - 1]).Length();
        float along = 0;
        var radii = new float[n];
        for (var i = 0; i < n; i++)
        {
            if (i > 0) along += (p[i] - p[i - 1]).Length();
            radii[i] = (total <= 0 ? startWidth : startWidth + (endWidth - startWidth) * (along / total)) / 2;
        }
        if (n == 1)
        {
            if (radii[0] > 0) f.Add(Circle(p[0], radii[0]));
            return f;
        }
        var segs = closed ? n : n - 1;
        // A band along each segment...
        for (var i = 0; i < segs; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % n];
            var nrm = Normal(b - a);
            AddPoly(f, [a - nrm * radii[i], b - nrm * radii[(i + 1) % n], b + nrm * radii[(i + 1) % n], a + nrm * radii[i]]);
        }
        // ...a round join filling the wedge on the outer side of each bend...
        for (var i = closed ? 0 : 1; i < (closed ? n : n - 1); i++)
        {
            var r = radii[i];
            if (r <= 0) continue;
            var prev = p[(i + n - 1) % n];
            var at = p[i];
            var next = p[(i + 1) % n];
            var d0 = at - prev;
            var d1 = next - at;
            var turn = d0.X * d1.Y - d0.Y * d1.X;
            var n0 = Normal(d0);
            var n1 = Normal(d1);
            // The outer side is where the bands' edges part.
            if (turn > 0) { n0 = -n0; n1 = -n1; }
            var angle = MathF.Acos(Math.Clamp(Vector2.Dot(n0, n1), -1f, 1f));
            if (angle < 1e-4f) continue;
            var steps = Math.Max(1, (int)MathF.Ceiling(angle / JoinStep(r)));
            var fan = new Vector2[steps + 2];
            fan[0] = at;
            var a0 = MathF.Atan2(n0.Y, n0.X);
            var sweep = turn > 0 ? angle : -angle;
            for (var k = 0; k <= steps; k++)
            {
                var t = a0 + sweep * k / steps;
                fan[k + 1] = at + new Vector2(MathF.Cos(t), MathF.Sin(t)) * r;
            }
            AddPoly(f, fan);
        }
        // ...and round caps at the open ends.
        if (!closed)
        {
            if (radii[0] > 0) f.Add(Circle(p[0], radii[0]));
            if (radii[n - 1] > 0) f.Add(Circle(p[n - 1], radii[n - 1]));
        }
        return f;
    }

    private static Vector2 Normal(Vector2 d) => Vector2.Normalize(new Vector2(-d.Y, d.X));

    /// <summary>The largest arc step of a join of this radius that strays less than a tenth of a pixel from the circle.</summary>
    private static float JoinStep(float r) => r <= 0.1f ? MathF.PI : 2 * MathF.Acos(1 - 0.1f / r);

    /// <summary>A straight stroke with round caps.</summary>
    public static Figure Line(float x0, float y0, float x1, float y1, float width) =>
        StrokeOf([new Vector2(x0, y0), new Vector2(x1, y1)], width);

    /// <summary>Stroke of this figure's outline (flattened in its own coordinates).</summary>
    public Figure Outline(float width)
    {
        var f = new Figure();
        foreach (var poly in Flatten(Matrix3x2.Identity, 0.25f)) f.Add(StrokeOf(poly, width, closed: true));
        return f;
    }

    /// <summary>Points along an open quadratic or cubic curve, for strokes.</summary>
    public static List<Vector2> CurvePoints(Vector2 p0, Vector2 c1, Vector2 c2, Vector2 p1, int n = 24)
    {
        var list = new List<Vector2>(n + 1);
        for (var i = 0; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1 - t;
            list.Add(u * u * u * p0 + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p1);
        }
        return list;
    }

    public static List<Vector2> CurvePoints(Vector2 p0, Vector2 c, Vector2 p1, int n = 24)
    {
        var list = new List<Vector2>(n + 1);
        for (var i = 0; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1 - t;
            list.Add(u * u * p0 + 2 * u * t * c + t * t * p1);
        }
        return list;
    }

    private static void AddPoly(Figure f, Vector2[] p)
    {
        // Orient like a circle from Ellipse (positive signed area in y-down space).
        // Measured from the first point, so thin slivers far from the origin keep their sign.
        float area = 0;
        for (var i = 1; i < p.Length - 1; i++)
        {
            var a = p[i] - p[0];
            var b = p[i + 1] - p[0];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (area < 0) Array.Reverse(p);
        f.MoveTo(p[0]);
        for (var i = 1; i < p.Length; i++) f.LineTo(p[i]);
        f.Close();
    }
}
