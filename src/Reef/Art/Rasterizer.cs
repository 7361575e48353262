using System.Numerics;
using System.Runtime.CompilerServices;

namespace Reef.Art;

/// <summary>
/// Exact-area coverage of polygons: every edge adds its signed area to an accumulation row, a running sum per row
/// gives the winding-weighted coverage of each pixel (non-zero rule, clamped to 1). Anti-aliased without samples.
/// </summary>
internal static class Rasterizer
{
    /// <summary>
    /// Coverage 0 to 1 of the polygons over the pixel box [x0, x1) x [y0, y1), written row by row into the first
    /// (x1 - x0) * (y1 - y0) floats of <paramref name="cov"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Coverage(List<List<Vector2>> polys, int x0, int y0, int x1, int y1, float[] cov)
    {
        var w = x1 - x0;
        var h = y1 - y0;
        var stride = w + 2;
        var size = stride * h + 2;
        var pool = CanvasPool.Coverage;
        var acc = pool.Rent(size);
        Array.Clear(acc, 0, size);
        foreach (var poly in polys)
        {
            var n = poly.Count;
            if (n < 2) continue;
            var a = poly[n - 1];
            for (var i = 0; i < n; i++)
            {
                var b = poly[i];
                Line(acc, stride, w, h, a.X - x0, a.Y - y0, b.X - x0, b.Y - y0);
                a = b;
            }
        }
        for (var y = 0; y < h; y++)
        {
            float sum = 0;
            var row = y * stride;
            var o = y * w;
            for (var x = 0; x < w; x++)
            {
                sum += acc[row + x];
                var c = MathF.Abs(sum);
                cov[o + x] = c > 1f ? 1f : c;
            }
        }
        pool.Return(acc);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Line(float[] acc, int stride, int w, int h, float ax, float ay, float bx, float by)
    {
        if (ay == by) return;
        // An edge crossing a side of the box is cut there, so the part outside counts exactly as a straight side.
        if ((ax < 0) != (bx < 0) && ax != 0 && bx != 0)
        {
            var cy = ay + (by - ay) * (0 - ax) / (bx - ax);
            Line(acc, stride, w, h, ax, ay, 0, cy);
            Line(acc, stride, w, h, 0, cy, bx, by);
            return;
        }
        if ((ax > w) != (bx > w) && ax != w && bx != w)
        {
            var cy = ay + (by - ay) * (w - ax) / (bx - ax);
            Line(acc, stride, w, h, ax, ay, w, cy);
            Line(acc, stride, w, h, w, cy, bx, by);
            return;
        }
        float dir = 1;
        if (ay > by)
        {
            dir = -1;
            (ax, bx) = (bx, ax);
            (ay, by) = (by, ay);
        }
        if (by <= 0 || ay >= h) return;
        var dxdy = (bx - ax) / (by - ay);
        var x = ax;
        if (ay < 0) { x -= ay * dxdy; ay = 0; }
        if (by > h) by = h;
        var yStart = (int)ay;
        var yEnd = (int)MathF.Ceiling(by);
        for (var y = yStart; y < yEnd; y++)
        {
            var rowStart = y * stride;
            var dy = MathF.Min(y + 1, by) - MathF.Max(y, ay);
            var xnext = x + dxdy * dy;
            var d = dy * dir;
            // Edges left of the box count for every pixel of the row, edges right of it for none.
            var xa = Math.Clamp(x, 0, w);
            var xb = Math.Clamp(xnext, 0, w);
            float l, r;
            if (xa < xb) { l = xa; r = xb; } else { l = xb; r = xa; }
            var lf = MathF.Floor(l);
            var li = (int)lf;
            var rc = MathF.Ceiling(r);
            var ri = (int)rc;
            if (ri <= li + 1)
            {
                var xmf = 0.5f * (xa + xb) - lf;
                acc[rowStart + li] += d - d * xmf;
                acc[rowStart + li + 1] += d * xmf;
            }
            else
            {
                var s = 1f / (r - l);
                var l0 = l - lf;
                var a0 = 0.5f * s * (1 - l0) * (1 - l0);
                var r1 = r - rc + 1;
                var am = 0.5f * s * r1 * r1;
                acc[rowStart + li] += d * a0;
                if (ri == li + 2)
                {
                    acc[rowStart + li + 1] += d * (1 - a0 - am);
                }
                else
                {
                    var a1 = s * (1.5f - l0);
                    acc[rowStart + li + 1] += d * (a1 - a0);
                    for (var xi = li + 2; xi < ri - 1; xi++) acc[rowStart + xi] += d * s;
                    var a2 = a1 + (ri - li - 3) * s;
                    acc[rowStart + ri - 1] += d * (1 - a2 - am);
                }
                acc[rowStart + ri] += d * am;
            }
            x = xnext;
        }
    }
}
