/*
 * Paints anti-aliased figures into a buffer of premultiplied float colours. A fill flattens the
 * figure under the current transform, finds its pixel box, shrinks that to the clip, has
 * Rasterizer compute coverage and passes it to Composite, which weights the brush by coverage,
 * clip and opacity and blends through Mix. Transform, clip and opacity are shared state that Save
 * pushes and Restore pops. Working buffers are rented, so they may be longer than asked for, and
 * loops go by explicit sizes. CopyTo and GetPixel turn the result back into straight alpha.
 */
using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Reef.Art;

/// <summary>
/// An RGBA picture that shapes are painted into, anti-aliased, with a transform and a clip that
/// <see cref="Save"/> and <see cref="Restore"/> keep. Colours are held premultiplied in floats. The pixels come
/// from a shared pool; <see cref="Dispose"/> gives them back once the picture has been copied out.
/// </summary>
public sealed class Raster : IDisposable
{
    /// <summary>
    /// Stored row by row, pixel (x, y) at y * Width + x. The rented array can be longer than Width
    /// * Height, so its Length does not tell the picture's size. Dispose leaves an empty array
    /// here.
    /// </summary>
    private Vector4[] _px;
    /// <summary>
    /// Clip builds a new mask instead of editing the current one, so a mask pushed here still
    /// describes the old clip after later Clip calls.
    /// </summary>
    private readonly Stack<(Matrix3x2 M, ClipMask? Clip, float Opacity)> _saved = new();
    private Matrix3x2 _m = Matrix3x2.Identity;
    private ClipMask? _clip;
    /// <summary>
    /// Setting Opacity replaces this value, so 0.5 set twice stays 0.5. The opacity argument of a
    /// painting call is multiplied on top of it.
    /// </summary>
    private float _opacity = 1f;

    /// <summary>Coverage of the clip over a box of the canvas; outside the box nothing is painted.</summary>
    private sealed class ClipMask(int x0, int y0, int x1, int y1, float[] coverage)
    {
        /// <summary>
        /// X0 and Y0 are inside the box, X1 and Y1 just past it, all in canvas pixels.
        /// </summary>
        public readonly int X0 = x0, Y0 = y0, X1 = x1, Y1 = y1;
        public readonly float[] Coverage = coverage;
        public int Width => X1 - X0;

        /// <summary>
        /// For a box from (10, 5) that is 4 wide, pixel (12, 6) reads entry 1 * 4 + 2 = 6.
        /// </summary>
        public float At(int x, int y) =>
            x < X0 || y < Y0 || x >= X1 || y >= Y1 ? 0f : Coverage[(y - Y0) * (X1 - X0) + x - X0];
    }

    private readonly ArrayPool<Vector4> _pool;

    public Raster(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs a size");
        Width = width;
        Height = height;
        _pool = CanvasPool.Pixels;
        _px = _pool.Rent(width * height);
        // A rented array keeps what its last user left, so the used part is cleared to
        // transparent.
        Array.Clear(_px, 0, width * height);
    }

    public int Width { get; }
    public int Height { get; }
    public Matrix3x2 Transform { get => _m; set => _m = value; }

    /// <summary>Multiplies the alpha of everything painted until <see cref="Restore"/>.</summary>
    public float Opacity { get => _opacity; set => _opacity = Math.Clamp(value, 0f, 1f); }

    internal Vector4[] Pixels => _px;

    /// <summary>Returns the pixels to the pool; the canvas must not be used afterwards.</summary>
    public void Dispose()
    {
        // Swapping in an empty array first makes a second Dispose stop at the length check, so the
        // same array is not returned to the pool twice.
        var px = _px;
        if (px.Length == 0) return;
        _px = [];
        _pool.Return(px);
    }

    // ---- State ----

    public void Save() => _saved.Push((_m, _clip, _opacity));

    public void Restore()
    {
        // A Restore without a matching Save leaves the state as it is.
        if (_saved.Count == 0) return;
        (_m, _clip, _opacity) = _saved.Pop();
    }

    /// <summary>
    /// Each new step is multiplied on the left, so the latest call acts first on a figure's points:
    /// Translate(10, 0) and then Scale(2) take x = 3 to 3 * 2 + 10 = 16. The same order holds for
    /// the methods below.
    /// </summary>
    public Raster Translate(float x, float y) { _m = Matrix3x2.CreateTranslation(x, y) * _m; return this; }
    public Raster Rotate(float radians) { _m = Matrix3x2.CreateRotation(radians) * _m; return this; }
    public Raster Rotate(float radians, float cx, float cy) { _m = Matrix3x2.CreateRotation(radians, new Vector2(cx, cy)) * _m; return this; }
    public Raster Scale(float s) => Scale(s, s);
    public Raster Scale(float sx, float sy) { _m = Matrix3x2.CreateScale(sx, sy) * _m; return this; }
    public Raster Skew(float kx, float ky) { _m = Matrix3x2.CreateSkew(kx, ky) * _m; return this; }

    /// <summary>Limits painting to the inside of the figure (anti-aliased), on top of any clip already set.</summary>
    public void Clip(Figure figure)
    {
        // The figure is flattened under the transform of this moment, so later transform changes
        // do not move the clip.
        var polys = figure.Flatten(_m);
        int x0 = 0, y0 = 0, x1 = 0, y1 = 0;
        var any = Bounds(polys, out x0, out y0, out x1, out y1) && Intersect(ref x0, ref y0, ref x1, ref y1, _clip);
        if (!any)
        {
            // An empty box makes Intersect fail for later painting, so nothing is drawn. A null
            // clip would mean the opposite, no limit at all.
            _clip = new ClipMask(0, 0, 0, 0, []);
            return;
        }
        var w = x1 - x0;
        var cov = new float[w * (y1 - y0)];
        Rasterizer.Coverage(polys, x0, y0, x1, y1, cov);
        if (_clip is { } outer)
            for (var y = y0; y < y1; y++)
            {
                var row = (y - y0) * w;
                // Taking outer.X0 off here lets canvas x index the row directly. The new box
                // already lies inside the outer one, so the reads stay in range. Multiplying keeps
                // the soft edges of both clips: 0.5 under 0.5 gives 0.25.
                var orow = (y - outer.Y0) * outer.Width - outer.X0;
                for (var x = x0; x < x1; x++) cov[row + x - x0] *= outer.Coverage[orow + x];
            }
        _clip = new ClipMask(x0, y0, x1, y1, cov);
    }

    /// <summary>The figure's coverage over the whole canvas under the current transform.</summary>
    public float[] Mask(Figure figure)
    {
        // Clip and opacity play no part here. Pixels outside the figure's box keep the 0 of the
        // new array.
        var mask = new float[Width * Height];
        var polys = figure.Flatten(_m);
        if (!Bounds(polys, out var x0, out var y0, out var x1, out var y1)) return mask;
        var w = x1 - x0;
        var cov = new float[w * (y1 - y0)];
        Rasterizer.Coverage(polys, x0, y0, x1, y1, cov);
        for (var y = y0; y < y1; y++)
            Array.Copy(cov, (y - y0) * w, mask, y * Width + x0, w);
        return mask;
    }

    // ---- Painting ----

    public void Fill(Figure figure, Brush brush, Blend blend = Blend.Normal, float opacity = 1f)
    {
        var polys = figure.Flatten(_m);
        if (!Bounds(polys, out var x0, out var y0, out var x1, out var y1)) return;
        if (!Intersect(ref x0, ref y0, ref x1, ref y1, _clip)) return;
        // Coverage is computed just for the box left after canvas and clip, so the work follows
        // the visible area. Composite must get the same box, since its width is the row length of
        // cov.
        var n = (x1 - x0) * (y1 - y0);
        var pool = CanvasPool.Coverage;
        var cov = pool.Rent(n);
        Rasterizer.Coverage(polys, x0, y0, x1, y1, cov);
        Composite(cov, x0, y0, x1, y1, brush, blend, opacity);
        pool.Return(cov);
    }

    /// <summary>Fills the whole canvas (under the clip).</summary>
    public void FillAll(Brush brush, Blend blend = Blend.Normal, float opacity = 1f)
    {
        int x0 = 0, y0 = 0, x1 = Width, y1 = Height;
        if (!Intersect(ref x0, ref y0, ref x1, ref y1, _clip)) return;
        // Null coverage counts as 1 for each pixel, so no mask has to be built; clip and opacity
        // still apply.
        Composite(null, x0, y0, x1, y1, brush, blend, opacity);
    }

    /// <summary>A pen line through the points, round caps and joins.</summary>
    public void Stroke(IReadOnlyList<Vector2> points, float width, Brush brush, Blend blend = Blend.Normal, float opacity = 1f) =>
        Fill(Figure.StrokeOf(points, width), brush, blend, opacity);

    /// <summary>
    /// The outline is made without the transform, which Fill applies when it flattens the result.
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
        // The translation is multiplied on the right and so acts after the transform: offset is in
        // canvas pixels and does not turn or scale with the figure.
        var polys = figure.Flatten(_m * Matrix3x2.CreateTranslation(offset));
        if (!Bounds(polys, out var fx0, out var fy0, out var fx1, out var fy1)) return;
        // Three box passes spread the shape by three radii; blurring just that box matches blurring the whole canvas.
        var spread = 3 * BoxRadius(blur);
        // The mask needs room for the blur: blur 10 gives box radius 6 and a spread of 18 pixels
        // on each side, held to the canvas. The clip goes into a separate box, because cutting the
        // mask itself would lose coverage outside the clip that blurs into it.
        int x0 = Math.Max(0, fx0 - spread), y0 = Math.Max(0, fy0 - spread);
        int x1 = Math.Min(Width, fx1 + spread), y1 = Math.Min(Height, fy1 + spread);
        int cx0 = x0, cy0 = y0, cx1 = x1, cy1 = y1;
        if (!Intersect(ref cx0, ref cy0, ref cx1, ref cy1, _clip)) return;
        var w = x1 - x0;
        var h = y1 - y0;
        var pool = CanvasPool.Coverage;
        var mask = pool.Rent(w * h);
        // Only the figure's own box is copied in below, so the border that the blur spreads into
        // has to be set to 0 first.
        Array.Clear(mask, 0, w * h);
        var fw = fx1 - fx0;
        var cov = pool.Rent(fw * (fy1 - fy0));
        Rasterizer.Coverage(polys, fx0, fy0, fx1, fy1, cov);
        for (var y = fy0; y < fy1; y++)
            Array.Copy(cov, (y - fy0) * fw, mask, (y - y0) * w + fx0 - x0, fw);
        pool.Return(cov);
        BlurMask(mask, w, h, blur);
        // The mask is laid out over the full box while painting is held to the clipped one, so
        // both boxes are passed.
        Composite(mask, x0, y0, x1, y1, color, blend, 1f, cx0, cy0, cx1, cy1);
        pool.Return(mask);
    }

    /// <summary>Paints another canvas of the same size over this one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Raster src, Blend blend = Blend.Normal, float opacity = 1f)
    {
        if (src.Width != Width || src.Height != Height) throw new ArgumentException("canvases differ in size");
        // The transform is not used: each source pixel lands on the canvas pixel at the same
        // position.
        opacity *= _opacity;
        int x0 = 0, y0 = 0, x1 = Width, y1 = Height;
        if (!Intersect(ref x0, ref y0, ref x1, ref y1, _clip)) return;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var i = y * Width + x;
                var c = src._px[i] * (opacity * (_clip?.At(x, y) ?? 1f));
                // A pixel without alpha is skipped, except under Add, where colour with no alpha
                // still brightens the canvas.
                if (c.W <= 0 && blend != Blend.Add) continue;
                _px[i] = Mix(_px[i], c, blend);
            }
    }

    /// <summary>
    /// Paints a canvas of any size stretched over this whole one, smoothly (bilinear), under the clip: soft things
    /// like blurred light can be painted small and drawn large.
    /// </summary>
    public void DrawStretched(Raster src, Blend blend = Blend.Normal, float opacity = 1f) =>
        DrawStretched(src, 0, 0, src.Width, src.Height, blend, opacity);

    /// <summary>Like <see cref="DrawStretched(Raster, Blend, float)"/>, from a rectangle of the source (in its pixels).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawStretched(Raster src, float fromX, float fromY, float fromWidth, float fromHeight, Blend blend = Blend.Normal, float opacity = 1f)
    {
        opacity *= _opacity;
        int x0 = 0, y0 = 0, x1 = Width, y1 = Height;
        if (!Intersect(ref x0, ref y0, ref x1, ref y1, _clip)) return;
        var sx = fromWidth / Width;
        var sy = fromHeight / Height;
        var sp = src._px;
        var sw = src.Width;
        for (var y = y0; y < y1; y++)
        {
            // Pixel centres are matched, hence the two half-pixel shifts, and the clamp repeats
            // the edge row beyond the source. Stretching 4 rows to 8, y = 3 gives 3.5 * 0.5 - 0.5
            // = 1.25, a quarter of the way from row 1 to row 2.
            var fy = Math.Clamp(fromY + (y + 0.5f) * sy - 0.5f, 0, src.Height - 1);
            // Holding iy to the last row but one leaves a row below it to blend with; on the last
            // row itself ty becomes 1. A source of one row has no neighbour, so ty is 0 and both
            // reads use row 0.
            var iy = Math.Min((int)fy, src.Height - 2 < 0 ? 0 : src.Height - 2);
            var ty = src.Height == 1 ? 0 : fy - iy;
            var iy1 = Math.Min(iy + 1, src.Height - 1);
            for (var x = x0; x < x1; x++)
            {
                var fx = Math.Clamp(fromX + (x + 0.5f) * sx - 0.5f, 0, sw - 1);
                var ix = Math.Min((int)fx, sw - 2 < 0 ? 0 : sw - 2);
                var tx = sw == 1 ? 0 : fx - ix;
                var ix1 = Math.Min(ix + 1, sw - 1);
                var top = Vector4.Lerp(sp[iy * sw + ix], sp[iy * sw + ix1], tx);
                var bottom = Vector4.Lerp(sp[iy1 * sw + ix], sp[iy1 * sw + ix1], tx);
                var c = Vector4.Lerp(top, bottom, ty) * (opacity * (_clip?.At(x, y) ?? 1f));
                if (c.W <= 0 && blend != Blend.Add) continue;
                var i = y * Width + x;
                _px[i] = Mix(_px[i], c, blend);
            }
        }
    }

    /// <summary>Softens the whole picture (three box passes, close to a Gaussian of about this radius).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Blur(float radius)
    {
        // Works on the whole canvas, whatever the clip. Averaging premultiplied colours keeps
        // clear pixels from tinting the edges of the paint.
        var r = BoxRadius(radius);
        var pool = CanvasPool.Pixels;
        var tmp = pool.Rent(Width * Height);
        var sums = pool.Rent(Width);
        for (var pass = 0; pass < 3; pass++)
        {
            // Across into tmp, then down back into _px, so the result ends in _px after each pass.
            // The rented buffers need no clearing here: BoxH overwrites the used part of tmp and
            // BoxV clears its sums.
            BoxH(_px, tmp, Width, Height, r);
            BoxV(tmp, _px, Width, Height, r, sums);
        }
        pool.Return(sums);
        pool.Return(tmp);
    }

    /// <summary>Colour (straight alpha) of one pixel.</summary>
    public ColorF GetPixel(int x, int y)
    {
        // Dividing by alpha undoes the premultiplying: a stored (0.25, 0, 0, 0.5) comes back with
        // red 0.5. The caller must keep x and y on the canvas.
        var p = _px[y * Width + x];
        return p.W <= 0 ? ColorF.Clear : new ColorF(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W);
    }

    public void Clear() => Array.Clear(_px, 0, Width * Height);

    /// <summary>Writes the picture as 8-bit straight-alpha RGBA into a larger picture at (x, y).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CopyTo(byte[] rgba, int stride, int x, int y)
    {
        for (var j = 0; j < Height; j++)
        {
            // The stride counts pixels, not bytes: with stride 100, x = 5 and y = 2 the first row
            // starts at byte 205 * 4 = 820. The target must have room for the whole picture at
            // that place.
            var o = ((y + j) * stride + x) * 4;
            var row = j * Width;
            for (var i = 0; i < Width; i++, o += 4)
            {
                var p = _px[row + i];
                var a = Math.Clamp(p.W, 0f, 1f);
                // Alpha of at most half an 8-bit step is written as four zeros, which also keeps
                // the division below away from zero.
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
    /// Adding 0.5 before the cast rounds to the nearest step: 0.5 becomes 127.5 + 0.5 = 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    // ---- Inner workings ----

    private static int BoxRadius(float blur) => Math.Max(1, (int)MathF.Round(blur / 1.7f));

    /// <summary>
    /// Finds the box of whole pixels around the points, cut to the canvas, with x1 and y1
    /// exclusive. Points from x = 2.3 to 5.6 give x0 = 2 and x1 = 7, which leaves a spare pixel on
    /// the right. Without points the starting extremes put x1 below x0 and the result is false.
    /// </summary>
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
        x1 = Math.Min(Width, (int)MathF.Ceiling(maxX) + 1);
        y1 = Math.Min(Height, (int)MathF.Ceiling(maxY) + 1);
        return x1 > x0 && y1 > y0;
    }

    /// <summary>Shrinks a box to the clip's box; false when nothing is left.</summary>
    private static bool Intersect(ref int x0, ref int y0, ref int x1, ref int y1, ClipMask? clip)
    {
        if (clip is not null)
        {
            x0 = Math.Max(x0, clip.X0);
            y0 = Math.Max(y0, clip.Y0);
            x1 = Math.Min(x1, clip.X1);
            y1 = Math.Min(y1, clip.Y1);
        }
        return x1 > x0 && y1 > y0;
    }

    private void Composite(float[]? cov, int x0, int y0, int x1, int y1, Brush brush, Blend blend, float opacity) =>
        Composite(cov, x0, y0, x1, y1, brush, blend, opacity, x0, y0, x1, y1);

    /// <summary>
    /// Mixes the brush into the canvas weighted by coverage (null: full) laid out over the box [x0, x1) x [y0, y1),
    /// painting only the part inside [px0, px1) x [py0, py1) (already inside the clip's box).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Composite(float[]? cov, int x0, int y0, int x1, int y1, Brush brush, Blend blend, float opacity,
        int px0, int py0, int px1, int py1)
    {
        opacity *= _opacity;
        if (opacity <= 0) return;
        var w = x1 - x0;
        var solid = brush.IsSolid;
        // A solid brush has one colour for all points, so a single sample serves the whole box,
        // and neither the inverse nor a row buffer is needed.
        var color = solid ? brush.Sample(default) : default;
        Matrix3x2 inv = default;
        // Other brushes are sampled in the figure's coordinates, so pixels are mapped back through
        // the inverse. A transform without one, such as a scale of 0, paints nothing.
        if (!solid && !Matrix3x2.Invert(_m, out inv)) return;
        var clip = _clip;
        var rowPool = CanvasPool.Pixels;
        var rowBuf = solid ? null : rowPool.Rent(px1 - px0);
        for (var y = py0; y < py1; y++)
        {
            // The painted run of this row: skip clear coverage at both ends.
            var a = px0;
            var b = px1;
            if (cov is not null)
            {
                // Taking x0 off here lets canvas x index the row directly: with x0 = 10 and w = 4,
                // row 1 has crow = 4 - 10 = -6, and x = 12 reads entry 6.
                var crow = (y - y0) * w - x0;
                while (a < b && cov[crow + a] <= 0) a++;
                while (b > a && cov[crow + b - 1] <= 0) b--;
            }
            if (a >= b) continue;
            // Only the trimmed run is sampled, so rowBuf[0] belongs to pixel a and is read as x -
            // a below.
            if (rowBuf is not null) brush.SampleRow(inv, a, y, rowBuf.AsSpan(0, b - a));
            var prow = y * Width;
            var covRow = (y - y0) * w - x0;
            var clipRow = clip is null ? 0 : (y - clip.Y0) * clip.Width - clip.X0;
            for (var x = a; x < b; x++)
            {
                var c = cov is null ? 1f : cov[covRow + x];
                if (c <= 0) continue;
                if (clip is not null)
                {
                    // No range check is needed, because callers have already cut the painted box
                    // to the clip's box.
                    c *= clip.Coverage[clipRow + x];
                    if (c <= 0) continue;
                }
                var s = rowBuf is null ? color : rowBuf[x - a];
                var i = prow + x;
                // One weight scales all four components, which fades a premultiplied colour and
                // its alpha together.
                _px[i] = Mix(_px[i], s * (c * opacity), blend);
            }
        }
        if (rowBuf is not null) rowPool.Return(rowBuf);
    }

    /// <summary>
    /// Blends the premultiplied source s into the canvas colour d. In the default mode, half-opaque
    /// red (0.5, 0, 0, 0.5) over opaque blue (0, 0, 1, 1) gives (0.5, 0, 0.5, 1).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 Mix(Vector4 d, Vector4 s, Blend blend)
    {
        switch (blend)
        {
            case Blend.Add:
                // Each component is capped at 1, so overlapping glows level off at full
                // brightness.
                return Vector4.Min(d + s, Vector4.One);
            case Blend.Atop:
                // The alpha works out as s.W * d.W + d.W * (1 - s.W) = d.W, so paint shows only
                // where the canvas has some already, and the shape stays as it was.
                return s * d.W + d * (1 - s.W);
            case Blend.Erase:
                // Only the source's alpha matters here; its colour is ignored.
                return d * (1 - s.W);
            case Blend.Multiply:
            {
                // Multiply the colour where there is paint, alpha unchanged.
                var mul = new Vector4(s.X + (1 - s.W), s.Y + (1 - s.W), s.Z + (1 - s.W), 1f);
                // The factor runs from white to the source colour as s.W grows, so a clear source
                // changes nothing. A source of (0.25, 0.25, 0.25, 0.5) multiplies the colour by
                // 0.75.
                var r = d * mul;
                r.W = d.W;
                return r;
            }
            default:
                return s + d * (1 - s.W);
        }
    }

    /// <summary>Three box passes over a w x h mask (outside it counts as clear), in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void BlurMask(float[] m, int w, int h, float radius)
    {
        var r = BoxRadius(radius);
        // The divisor is the full window of 2r + 1 entries even at the borders, so what lies
        // outside counts as 0 and the mask fades there. With r = 1, the row 0, 3, 0 becomes 1, 1,
        // 1.
        var k = 1f / (2 * r + 1);
        var pool = CanvasPool.Coverage;
        var tmp = pool.Rent(w * h);
        var sums = pool.Rent(w);
        for (var pass = 0; pass < 3; pass++)
        {
            for (var y = 0; y < h; y++)
            {
                var row = y * w;
                float sum = 0;
                // The window for x = 0 holds entries 0 to r; its left half lies outside the mask.
                for (var i = 0; i <= r && i < w; i++) sum += m[row + i];
                for (var x = 0; x < w; x++)
                {
                    tmp[row + x] = sum * k;
                    // The sum now slides on to x + 1. With r = 2 at x = 5, entry 8 comes in and
                    // entry 3 drops out, so the cost per pixel does not grow with the radius.
                    var add = x + r + 1;
                    var sub = x - r;
                    if (add < w) sum += m[row + add];
                    if (sub >= 0) sum -= m[row + sub];
                }
            }
            // Down the columns, a whole row at a time so memory is read in order.
            var s = sums.AsSpan(0, w);
            // The rented sums still hold old totals, from an earlier user or the last pass, and
            // must start each pass at 0.
            s.Clear();
            for (var i = 0; i <= r && i < h; i++)
            {
                var src = tmp.AsSpan(i * w, w);
                for (var x = 0; x < w; x++) s[x] += src[x];
            }
            for (var y = 0; y < h; y++)
            {
                var dst = m.AsSpan(y * w, w);
                // This half reads only tmp, so writing over m does not disturb the rows still to
                // come.
                for (var x = 0; x < w; x++) dst[x] = s[x] * k;
                var add = y + r + 1;
                var sub = y - r;
                if (add < h)
                {
                    var src = tmp.AsSpan(add * w, w);
                    for (var x = 0; x < w; x++) s[x] += src[x];
                }
                if (sub >= 0)
                {
                    var src = tmp.AsSpan(sub * w, w);
                    for (var x = 0; x < w; x++) s[x] -= src[x];
                }
            }
        }
        pool.Return(sums);
        pool.Return(tmp);
    }

    /// <summary>
    /// Averages each row over a sliding window of 2r + 1 pixels, with those outside counting as
    /// clear. src and dst must be different arrays, because pixels already passed are read again
    /// when they leave the window.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
    /// Does the same down the columns, keeping one running total per column in sums, which needs at
    /// least w entries. Going a whole row at a time reads memory in order. Here too src and dst
    /// must differ.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxV(Vector4[] src, Vector4[] dst, int w, int h, int r, Vector4[] sums)
    {
        var k = 1f / (2 * r + 1);
        var s = sums.AsSpan(0, w);
        s.Clear();
        // The window for row 0 holds rows 0 to r, or fewer when the picture is shorter.
        for (var i = 0; i <= r && i < h; i++)
        {
            var row = src.AsSpan(i * w, w);
            for (var x = 0; x < w; x++) s[x] += row[x];
        }
        for (var y = 0; y < h; y++)
        {
            var d = dst.AsSpan(y * w, w);
            for (var x = 0; x < w; x++) d[x] = s[x] * k;
            var add = y + r + 1;
            var sub = y - r;
            if (add < h)
            {
                var row = src.AsSpan(add * w, w);
                for (var x = 0; x < w; x++) s[x] += row[x];
            }
            // For the first r rows nothing leaves the window, since its upper end is still above
            // the picture.
            if (sub >= 0)
            {
                var row = src.AsSpan(sub * w, w);
                for (var x = 0; x < w; x++) s[x] -= row[x];
            }
        }
    }
}
