using System.Buffers;
using System.Runtime.CompilerServices;

namespace Reef.Art;

/// <summary>
/// Puts many painted sprites into one atlas: shelves of cells, tallest first. Each sprite's edge pixels are copied
/// outward into a 2-pixel border and cells keep 2 more transparent pixels between them, so bilinear filtering never
/// picks up a neighbour; fully transparent pixels take the colour of painted neighbours so soft edges don't darken.
/// </summary>
public static class AtlasPacker
{
    public const int Extrude = 2;
    public const int Padding = 2;

    /// <summary>Places cells of the given sizes; returns the sprite rectangles (without border) and the atlas size.</summary>
    public static (AtlasRegion[] Regions, int Width, int Height) Layout(IReadOnlyList<(int Width, int Height)> sizes, int maxWidth = 2048)
    {
        var regions = new AtlasRegion[sizes.Count];
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ToArray();
        const int border = Extrude * 2 + Padding;
        int x = Padding, y = Padding, shelf = 0, usedW = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            var cw = w + border;
            if (cw + Padding > maxWidth) throw new ArgumentException($"a {w}x{h} sprite is wider than the atlas");
            if (x + cw > maxWidth)
            {
                x = Padding;
                y += shelf;
                shelf = 0;
            }
            regions[i] = new AtlasRegion(x + Extrude, y + Extrude, w, h);
            x += cw;
            usedW = Math.Max(usedW, x);
            shelf = Math.Max(shelf, h + border);
        }
        // As tall as the shelves need, in steps of 64 rows: rounding up to a power of two could leave half of a large
        // atlas empty, in memory and on the graphics card (which takes any size).
        var height = y + shelf + Padding;
        return (regions, maxWidth, RoundUp(Math.Max(height, 1), 64));
    }

    /// <summary>Packs the canvases (indexed like the sprite ids) into one atlas, each cut to its painted part (<see cref="Trim"/>).</summary>
    public static Atlas Pack(IReadOnlyList<Raster> canvases, int maxWidth = 2048) =>
        Pack(canvases.Select(Trim).ToArray(), maxWidth);

    /// <summary>Packs the pictures (indexed like the sprite ids) into one atlas.</summary>
    public static Atlas Pack(IReadOnlyList<SpritePicture> pictures, int maxWidth = 2048)
    {
        var (cells, width, height) = Layout(pictures.Select(p => (p.Width, p.Height)).ToArray(), maxWidth);
        var regions = new AtlasRegion[pictures.Count];
        for (var i = 0; i < regions.Length; i++) regions[i] = pictures[i].In(cells[i]);
        var rgba = new byte[width * height * 4];
        Parallel.For(0, pictures.Count, i => Place(pictures[i], rgba, width, regions[i]));
        return new Atlas { Width = width, Height = height, Rgba = rgba, Regions = regions };
    }

    /// <summary>
    /// A painted canvas cut to the part of it that is painted, with one clear pixel round it where the canvas has one:
    /// filtering reads that far when the picture is drawn, and no further, so the cut picture draws pixel for pixel
    /// what the whole canvas drew (<see cref="AtlasRegion.Place"/>). A canvas with nothing painted keeps one clear pixel.
    /// </summary>
    public static SpritePicture Trim(Raster canvas)
    {
        int w = canvas.Width, h = canvas.Height;
        var whole = canvas.ToRgba();
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (var y = 0; y < h; y++)
        {
            var row = y * w * 4;
            for (var x = 0; x < w; x++)
            {
                if (whole[row + x * 4 + 3] == 0) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                y1 = y;
            }
        }
        if (x1 < 0) return new SpritePicture(new byte[4], 1, 1, 0, 0, w, h);
        x0 = Math.Max(0, x0 - 1); y0 = Math.Max(0, y0 - 1);
        x1 = Math.Min(w - 1, x1 + 1); y1 = Math.Min(h - 1, y1 + 1);
        int tw = x1 - x0 + 1, th = y1 - y0 + 1;
        if (tw == w && th == h) return new SpritePicture(whole, w, h, 0, 0, w, h);
        var cut = new byte[tw * th * 4];
        for (var y = 0; y < th; y++)
            whole.AsSpan(((y0 + y) * w + x0) * 4, tw * 4).CopyTo(cut.AsSpan(y * tw * 4));
        return new SpritePicture(cut, tw, th, x0, y0, w, h);
    }

    /// <summary>
    /// Copies one picture into its cell of an atlas picture <paramref name="stride"/> pixels wide, with its bled colour
    /// and border. Cells never overlap, so pictures may be placed from several threads at once.
    /// </summary>
    public static void Place(SpritePicture picture, byte[] rgba, int stride, AtlasRegion region)
    {
        if (picture.Width != region.Width || picture.Height != region.Height) throw new ArgumentException("the picture does not fit its cell");
        var row = picture.Width * 4;
        for (var y = 0; y < picture.Height; y++)
            picture.Rgba.AsSpan(y * row, row).CopyTo(rgba.AsSpan(((region.Y + y) * stride + region.X) * 4));
        BleedColour(rgba, stride, region);
        ExtrudeEdges(rgba, stride, region);
    }

    private static int RoundUp(int v, int step) => (v + step - 1) / step * step;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ExtrudeEdges(byte[] rgba, int stride, AtlasRegion r)
    {
        for (var y = r.Y - Extrude; y < r.Y + r.Height + Extrude; y++)
        {
            var sy = Math.Clamp(y, r.Y, r.Y + r.Height - 1);
            for (var x = r.X - Extrude; x < r.X + r.Width + Extrude; x++)
            {
                if (y >= r.Y && y < r.Y + r.Height && x >= r.X && x < r.X + r.Width) continue;
                var sx = Math.Clamp(x, r.X, r.X + r.Width - 1);
                var d = (y * stride + x) * 4;
                var s = (sy * stride + sx) * 4;
                rgba[d] = rgba[s]; rgba[d + 1] = rgba[s + 1]; rgba[d + 2] = rgba[s + 2]; rgba[d + 3] = rgba[s + 3];
            }
        }
    }

    /// <summary>Gives clear pixels next to paint the paint's colour (alpha stays 0), a few pixels deep.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BleedColour(byte[] rgba, int stride, AtlasRegion r)
    {
        var w = r.Width;
        var h = r.Height;
        var n = w * h;
        // 0: clear and waiting, 1: has a colour, 2: clear and queued for the next pass.
        var state = ArrayPool<byte>.Shared.Rent(n);
        var queue = ArrayPool<int>.Shared.Rent(n);
        var next = ArrayPool<int>.Shared.Rent(n);
        var colours = ArrayPool<int>.Shared.Rent(n);
        var count = 0;
        for (var y = 0; y < h; y++)
        {
            var o = ((r.Y + y) * stride + r.X) * 4 + 3;
            for (var x = 0; x < w; x++, o += 4) state[y * w + x] = rgba[o] > 0 ? (byte)1 : (byte)0;
        }
        // The first pass takes the clear pixels that touch paint.
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var p = y * w + x;
                if (state[p] != 0) continue;
                var touches = false;
                for (var dy = -1; dy <= 1 && !touches; dy++)
                {
                    var ny = y + dy;
                    if (ny < 0 || ny >= h) continue;
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var nx = x + dx;
                        if (nx >= 0 && nx < w && state[ny * w + nx] == 1) { touches = true; break; }
                    }
                }
                if (touches) { state[p] = 2; queue[count++] = p; }
            }
        for (var pass = 0; pass < 3 && count > 0; pass++)
        {
            for (var k = 0; k < count; k++)
            {
                var p = queue[k];
                int x = p % w, y = p / w;
                int sr = 0, sg = 0, sb = 0, m = 0;
                for (var dy = -1; dy <= 1; dy++)
                {
                    var ny = y + dy;
                    if (ny < 0 || ny >= h) continue;
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var nx = x + dx;
                        if (nx < 0 || nx >= w || state[ny * w + nx] != 1) continue;
                        var o = ((r.Y + ny) * stride + r.X + nx) * 4;
                        sr += rgba[o]; sg += rgba[o + 1]; sb += rgba[o + 2]; m++;
                    }
                }
                colours[k] = (sr / m) | (sg / m) << 8 | (sb / m) << 16;
            }
            var queued = 0;
            for (var k = 0; k < count; k++)
            {
                var p = queue[k];
                var o = ((r.Y + p / w) * stride + r.X + p % w) * 4;
                var c = colours[k];
                rgba[o] = (byte)c; rgba[o + 1] = (byte)(c >> 8); rgba[o + 2] = (byte)(c >> 16);
                state[p] = 1;
            }
            if (pass == 2) break;
            // The next pass takes the clear neighbours of what this one coloured.
            for (var k = 0; k < count; k++)
            {
                var p = queue[k];
                int x = p % w, y = p / w;
                for (var dy = -1; dy <= 1; dy++)
                {
                    var ny = y + dy;
                    if (ny < 0 || ny >= h) continue;
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var nx = x + dx;
                        if (nx < 0 || nx >= w) continue;
                        var q = ny * w + nx;
                        if (state[q] != 0) continue;
                        state[q] = 2;
                        next[queued++] = q;
                    }
                }
            }
            (queue, next) = (next, queue);
            count = queued;
        }
        ArrayPool<int>.Shared.Return(colours);
        ArrayPool<int>.Shared.Return(next);
        ArrayPool<int>.Shared.Return(queue);
        ArrayPool<byte>.Shared.Return(state);
    }
}
