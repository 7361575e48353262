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
        var height = y + shelf + Padding;
        return (regions, maxWidth, NextPow2(Math.Max(height, 1)));
    }

    /// <summary>Packs the canvases (indexed like the sprite ids) into one atlas.</summary>
    public static Atlas Pack(IReadOnlyList<Canvas> canvases, int maxWidth = 2048)
    {
        var (regions, width, height) = Layout(canvases.Select(c => (c.Width, c.Height)).ToArray(), maxWidth);
        var rgba = new byte[width * height * 4];
        Parallel.For(0, canvases.Count, i =>
        {
            var r = regions[i];
            canvases[i].CopyTo(rgba, width, r.X, r.Y);
            BleedColour(rgba, width, r);
            ExtrudeEdges(rgba, width, r);
        });
        return new Atlas { Width = width, Height = height, Rgba = rgba, Regions = regions };
    }

    private static int NextPow2(int v)
    {
        var p = 1;
        while (p < v) p <<= 1;
        return p;
    }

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
    private static void BleedColour(byte[] rgba, int stride, AtlasRegion r)
    {
        var w = r.Width;
        var h = r.Height;
        var done = new bool[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                done[y * w + x] = rgba[((r.Y + y) * stride + r.X + x) * 4 + 3] > 0;
        var next = new List<(int X, int Y, byte R, byte G, byte B)>();
        for (var pass = 0; pass < 3; pass++)
        {
            next.Clear();
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    if (done[y * w + x]) continue;
                    int sr = 0, sg = 0, sb = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= w || ny >= h || !done[ny * w + nx]) continue;
                            var o = ((r.Y + ny) * stride + r.X + nx) * 4;
                            sr += rgba[o]; sg += rgba[o + 1]; sb += rgba[o + 2]; n++;
                        }
                    if (n > 0) next.Add((x, y, (byte)(sr / n), (byte)(sg / n), (byte)(sb / n)));
                }
            if (next.Count == 0) break;
            foreach (var (x, y, cr, cg, cb) in next)
            {
                var o = ((r.Y + y) * stride + r.X + x) * 4;
                rgba[o] = cr; rgba[o + 1] = cg; rgba[o + 2] = cb;
                done[y * w + x] = true;
            }
        }
    }
}
