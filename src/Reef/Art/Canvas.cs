/*
 * Paints figures into a grid of premultiplied colours. Filling a figure flattens it through the
 * current transform, finds the box it covers, has the rasterizer turn it into coverage from 0 to
 * 1, and composites the brush through that coverage, the clip and the opacity. Strokes and lines
 * first become figures and take the same path, while glows blur a coverage mask before compositing
 * it. Transform, clip and opacity are state that the painting calls read, so callers set them
 * first and bracket temporary changes with a save and a restore. Export divides the alpha back out
 * and writes bytes.
 */
using System.Numerics;

namespace Reef.Art;

/// <summary>How painted colour meets the colour already on the canvas.</summary>
public enum Blend
{
    /// <summary>Paint over (source over).</summary>
    Normal,
    /// <summary>Light adds up (glows, sparkles).</summary>
    Add,
    /// <summary>Paint only where the canvas already has paint, keeping its alpha (shading inside a body).</summary>
    Atop,
    /// <summary>Removes paint (cut-outs).</summary>
    Erase,
    /// <summary>Darkens by multiplying, only where the canvas has paint.</summary>
    Multiply,
}

/// <summary>
/// An RGBA picture that shapes are painted into, anti-aliased, with a transform and a clip that
/// <see cref="Save"/> and <see cref="Restore"/> keep. Colours are held premultiplied in floats.
/// </summary>
public sealed class Canvas
{
    /// <summary>
    /// Row by row, pixel (x, y) at y * Width + x. Red, green and blue already carry the alpha held
    /// in W, so scaling all four parts fades a pixel.
    /// </summary>
    private readonly Vector4[] _px;
    private readonly Stack<(Matrix3x2 M, float[]? Clip, float Opacity)> _saved = new();
    private Matrix3x2 _m = Matrix3x2.Identity;
    /// <summary>
    /// One factor per canvas pixel, or null when nothing is clipped. An array is not written to
    /// again once it is set here, which lets the saved states share it by reference.
    /// </summary>
    private float[]? _clip;
    private float _opacity = 1f;

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs a size");
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public Matrix3x2 Transform { get => _m; set => _m = value; }

    /// <summary>Multiplies the alpha of everything painted until <see cref="Restore"/>.</summary>
    public float Opacity { get => _opacity; set => _opacity = Math.Clamp(value, 0f, 1f); }

    internal Vector4[] Pixels => _px;

    // ---- State ----

    public void Save() => _saved.Push((_m, _clip, _opacity));

    public void Restore()
    {
        // A restore without a matching save changes nothing.
        if (_saved.Count == 0) return;
        (_m, _clip, _opacity) = _saved.Pop();
    }

    /// <summary>
    /// The new step is multiplied in on the left, so it acts on a shape's points before the steps
    /// already set. After Translate(10, 0) and Scale(2), the point (1, 0) is first doubled and then
    /// moved, and lands at (12, 0).
    /// </summary>
    public Canvas Translate(float x, float y) { _m = Matrix3x2.CreateTranslation(x, y) * _m; return this; }
    public Canvas Rotate(float radians) { _m = Matrix3x2.CreateRotation(radians) * _m; return this; }
    public Canvas Rotate(float radians, float cx, float cy) { _m = Matrix3x2.CreateRotation(radians, new Vector2(cx, cy)) * _m; return this; }
    public Canvas Scale(float s) => Scale(s, s);
    public Canvas Scale(float sx, float sy) { _m = Matrix3x2.CreateScale(sx, sy) * _m; return this; }
    public Canvas Skew(float kx, float ky) { _m = Matrix3x2.CreateSkew(kx, ky) * _m; return this; }

    /// <summary>Limits painting to the inside of the figure (anti-aliased), on top of any clip already set.</summary>
    public void Clip(Figure figure)
    {
        // The mask is made in canvas pixels under the transform of this moment; later transform
        // changes do not move the clip.
        var mask = Mask(figure);
        // Multiplying can only narrow the painted area: where the old clip is 0.5 and the new one
        // 0.5, a quarter of the paint gets through.
        if (_clip is not null)
            for (var i = 0; i < mask.Length; i++) mask[i] *= _clip[i];
        _clip = mask;
    }

    /// <summary>The figure's coverage over the whole canvas under the current transform.</summary>
    public float[] Mask(Figure figure)
    {
        var mask = new float[Width * Height];
        var polys = figure.Flatten(_m);
        // A figure wholly off the canvas gives a mask of zeros, so clipping to it hides all later
        // painting until the clip is restored.
        if (!Bounds(polys, out var x0, out var y0, out var x1, out var y1)) return mask;
        var cov = Rasterizer.Coverage(polys, x0, y0, x1, y1);
        var w = x1 - x0;
        for (var y = y0; y < y1; y++)
            Array.Copy(cov, (y - y0) * w, mask, y * Width + x0, w);
        return mask;
    }

    // ---- Painting ----

    public void Fill(Figure figure, Brush brush, Blend blend = Blend.Normal, float opacity = 1f)
    {
        var polys = figure.Flatten(_m);
        if (!Bounds(polys, out var x0, out var y0, out var x1, out var y1)) return;
        var cov = Rasterizer.Coverage(polys, x0, y0, x1, y1);
        Composite(cov, x0, y0, x1, y1, brush, blend, opacity);
    }

    /// <summary>Fills the whole canvas (under the clip).</summary>
    public void FillAll(Brush brush, Blend blend = Blend.Normal, float opacity = 1f)
    {
        // Coverage is full everywhere and the transform does not limit it, though it still places
        // a gradient brush.
        var cov = new float[Width * Height];
        Array.Fill(cov, 1f);
        Composite(cov, 0, 0, Width, Height, brush, blend, opacity);
    }

    /// <summary>A pen line through the points, round caps and joins.</summary>
    public void Stroke(IReadOnlyList<Vector2> points, float width, Brush brush, Blend blend = Blend.Normal, float opacity = 1f) =>
        Fill(Figure.StrokeOf(points, width), brush, blend, opacity);

    /// <summary>
    /// The outline is built in the figure's own coordinates and transformed afterwards, so the pen
    /// width scales with the transform.
    /// </summary>
    public void Stroke(Figure outline, float width, Brush brush, Blend blend = Blend.Normal, float opacity = 1f) =>
        Fill(outline.Outline(width), brush, blend, opacity);

    public void Line(float x0, float y0, float x1, float y1, float width, Brush brush, Blend blend = Blend.Normal, float opacity = 1f) =>
        Fill(Figure.Line(x0, y0, x1, y1, width), brush, blend, opacity);

    /// <summary>
    /// A soft blurred copy of the figure in one colour: a drop shadow (offset, under) or a glow (Add).
    /// </summary>
    public void Glow(Figure figure, ColorF color, float blur, Vector2 offset = default, Blend blend = Blend.Normal)
    {
        var saved = _m;
        // Multiplied in on the right, the offset acts after the transform and is in canvas pixels:
        // a shadow falls the same way however the figure is turned.
        _m = _m * Matrix3x2.CreateTranslation(offset);
        // The mask ends at the canvas edge, so parts of the figure beyond it add nothing to the
        // blur.
        var mask = Mask(figure);
        _m = saved;
        BlurMask(mask, Width, Height, blur);
        Composite(mask, 0, 0, Width, Height, color, blend, 1f);
    }

    /// <summary>Paints another canvas of the same size over this one.</summary>
    public void Draw(Canvas src, Blend blend = Blend.Normal, float opacity = 1f)
    {
        if (src.Width != Width || src.Height != Height) throw new ArgumentException("canvases differ in size");
        opacity *= _opacity;
        for (var i = 0; i < _px.Length; i++)
        {
            // The source is taken pixel for pixel: clip and opacity apply, the transform does not.
            var c = src._px[i] * (opacity * (_clip?[i] ?? 1f));
            if (c.W <= 0 && blend != Blend.Add) continue;
            _px[i] = Mix(_px[i], c, blend);
        }
    }

    /// <summary>Softens the whole picture (three box passes, close to a Gaussian of about this radius).</summary>
    public void Blur(float radius)
    {
        // Each pass averages 2r + 1 pixels: a radius of 10 gives r = 6 and a window of 13. As r is
        // at least 1, a radius of 0 still softens.
        var r = Math.Max(1, (int)MathF.Round(radius / 1.7f));
        var tmp = new Vector4[_px.Length];
        for (var pass = 0; pass < 3; pass++)
        {
            // The second step writes back into the canvas, so each pass starts from the last one's
            // result.
            BoxH(_px, tmp, Width, Height, r);
            BoxV(tmp, _px, Width, Height, r);
        }
    }

    /// <summary>Colour (straight alpha) of one pixel.</summary>
    public ColorF GetPixel(int x, int y)
    {
        var p = _px[y * Width + x];
        return p.W <= 0 ? ColorF.Clear : new ColorF(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W);
    }

    public void Clear() => Array.Clear(_px);

    /// <summary>Writes the picture as 8-bit straight-alpha RGBA into a larger picture at (x, y).</summary>
    public void CopyTo(byte[] rgba, int stride, int x, int y)
    {
        for (var j = 0; j < Height; j++)
        {
            var o = ((y + j) * stride + x) * 4;
            var row = j * Width;
            for (var i = 0; i < Width; i++, o += 4)
            {
                var p = _px[row + i];
                var a = Math.Clamp(p.W, 0f, 1f);
                // Alpha that would round to byte 0 is written as fully clear, which also keeps the
                // division below away from zero.
                if (a <= 0.5f / 255f)
                {
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = rgba[o + 3] = 0;
                    continue;
                }
                var inv = 1f / p.W;
                rgba[o] = ToByte(p.X * inv);
                rgba[o + 1] = ToByte(p.Y * inv);
                rgba[o + 2] = ToByte(p.Z * inv);
                rgba[o + 3] = ToByte(a);
            }
        }
    }

    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        CopyTo(bytes, Width, 0, 0);
        return bytes;
    }

    /// <summary>
    /// Adding a half before the cast rounds to the nearest byte: 0.5 becomes 127.5, then 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    // ---- Inner workings ----

    private bool Bounds(List<List<Vector2>> polys, out int x0, out int y0, out int x1, out int y1)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var poly in polys)
            foreach (var p in poly)
            {
                if (p.X < minX) minX = p.X;
                if (p.Y < minY) minY = p.Y;
                if (p.X > maxX) maxX = p.X;
                if (p.Y > maxY) maxY = p.Y;
            }
        x0 = Math.Max(0, (int)MathF.Floor(minX));
        y0 = Math.Max(0, (int)MathF.Floor(minY));
        // Right and bottom edges are exclusive. Points from x = 2.3 to 7.2 give x0 = 2 and x1 = 9,
        // so columns 2 to 8, cut to the canvas.
        x1 = Math.Min(Width, (int)MathF.Ceiling(maxX) + 1);
        y1 = Math.Min(Height, (int)MathF.Ceiling(maxY) + 1);
        return x1 > x0 && y1 > y0;
    }

    /// <summary>
    /// Coverage is indexed from the corner of the box (x0, y0), while clip and pixels are indexed
    /// over the whole canvas.
    /// </summary>
    private void Composite(float[] cov, int x0, int y0, int x1, int y1, Brush brush, Blend blend, float opacity)
    {
        opacity *= _opacity;
        if (opacity <= 0) return;
        var w = x1 - x0;
        var solid = brush.IsSolid;
        var color = solid ? brush.Sample(default) : default;
        Matrix3x2 inv = default;
        // A gradient needs canvas pixels taken back to shape coordinates. A transform that can't
        // be inverted, such as a scale of 0, therefore paints nothing.
        if (!solid && !Matrix3x2.Invert(_m, out inv)) return;
        for (var y = y0; y < y1; y++)
        {
            var crow = (y - y0) * w;
            var prow = y * Width;
            for (var x = x0; x < x1; x++)
            {
                var c = cov[crow + x - x0];
                if (c <= 0) continue;
                var i = prow + x;
                if (_clip is not null)
                {
                    c *= _clip[i];
                    if (c <= 0) continue;
                }
                var s = solid ? color : brush.Sample(Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), inv));
                _px[i] = Mix(_px[i], s * (c * opacity), blend);
            }
        }
    }

    /// <summary>
    /// Both colours are premultiplied, and the source already carries coverage, clip and opacity.
    /// </summary>
    private static Vector4 Mix(Vector4 d, Vector4 s, Blend blend)
    {
        switch (blend)
        {
            case Blend.Add:
                // Alpha adds up too, and the cap keeps every channel at 1 or below.
                return Vector4.Min(d + s, Vector4.One);
            case Blend.Atop:
                // The alpha works out as s.W * d.W + d.W * (1 - s.W) = d.W, so the canvas keeps
                // its own.
                return s * d.W + d * (1 - s.W);
            case Blend.Erase:
                // Only the source's alpha counts; its colour is ignored.
                return d * (1 - s.W);
            case Blend.Multiply:
            {
                // Multiply the colour where there is paint, alpha unchanged.
                var mul = new Vector4(s.X + (1 - s.W), s.Y + (1 - s.W), s.Z + (1 - s.W), 1f);
                // The factor nears 1 as the source fades: half-covered red (0.5, 0, 0, 0.5) keeps
                // the red and halves green and blue.
                var r = d * mul;
                r.W = d.W;
                return r;
            }
            // Half-clear white over opaque black gives 0.5 + 0 * 0.5 = 0.5 in each colour and 0.5
            // + 1 * 0.5 = 1 in alpha.
            default:
                return s + d * (1 - s.W);
        }
    }

    /// <summary>
    /// Blurs in place, rows into a scratch array and columns back. The divisor stays 2r + 1 at the
    /// borders, so cells outside count as zero and the mask fades there.
    /// </summary>
    internal static void BlurMask(float[] m, int w, int h, float radius)
    {
        var r = Math.Max(1, (int)MathF.Round(radius / 1.7f));
        var tmp = new float[m.Length];
        for (var pass = 0; pass < 3; pass++)
        {
            for (var y = 0; y < h; y++)
            {
                var row = y * w;
                float sum = 0;
                // The window of the first cell: its own value and the r cells after it.
                for (var k = 0; k <= r && k < w; k++) sum += m[row + k];
                for (var x = 0; x < w; x++)
                {
                    tmp[row + x] = sum / (2 * r + 1);
                    // The running sum slides on by one cell, so the cost does not grow with the
                    // radius. With r = 1, leaving x = 1 adds cell 3 and drops cell 0, which leaves
                    // cells 1 to 3 for x = 2.
                    var add = x + r + 1;
                    var sub = x - r;
                    if (add < w) sum += m[row + add];
                    if (sub >= 0) sum -= m[row + sub];
                }
            }
            for (var x = 0; x < w; x++)
            {
                float sum = 0;
                for (var k = 0; k <= r && k < h; k++) sum += tmp[k * w + x];
                for (var y = 0; y < h; y++)
                {
                    m[y * w + x] = sum / (2 * r + 1);
                    var add = y + r + 1;
                    var sub = y - r;
                    if (add < h) sum += tmp[add * w + x];
                    if (sub >= 0) sum -= tmp[sub * w + x];
                }
            }
        }
    }

    /// <summary>
    /// Source and target must be different arrays, because the sum later subtracts source values at
    /// places already written. Averaging premultiplied colours keeps clear pixels from tinting the
    /// result.
    /// </summary>
    private static void BoxH(Vector4[] src, Vector4[] dst, int w, int h, int r)
    {
        var k = 1f / (2 * r + 1);
        for (var y = 0; y < h; y++)
        {
            var row = y * w;
            var sum = Vector4.Zero;
            for (var i = 0; i <= r && i < w; i++) sum += src[row + i];
            for (var x = 0; x < w; x++)
            {
                dst[row + x] = sum * k;
                var add = x + r + 1;
                var sub = x - r;
                if (add < w) sum += src[row + add];
                if (sub >= 0) sum -= src[row + sub];
            }
        }
    }

    /// <summary>
    /// The same sliding sum down each column, so neighbours are w entries apart.
    /// </summary>
    private static void BoxV(Vector4[] src, Vector4[] dst, int w, int h, int r)
    {
        var k = 1f / (2 * r + 1);
        for (var x = 0; x < w; x++)
        {
            var sum = Vector4.Zero;
            for (var i = 0; i <= r && i < h; i++) sum += src[i * w + x];
            for (var y = 0; y < h; y++)
            {
                dst[y * w + x] = sum * k;
                var add = y + r + 1;
                var sub = y - r;
                if (add < h) sum += src[add * w + x];
                if (sub >= 0) sum -= src[sub * w + x];
            }
        }
    }
}
