using System.Numerics;
using Reef.Art;

namespace Reef.Tests.Art;

/// <summary>Sprites cut to their painted part: drawn where the whole frame drew them, and looking exactly the same.</summary>
public class TrimmedSpriteTests
{
    /// <summary>Where a point of a quad's source lands on the screen, the way the window library draws a picture.</summary>
    private static Vector2 Screen(Vector2 pivot, Vector2 size, Vector2 origin, float degrees, float sourceWidth, float sourceHeight, Vector2 texel)
    {
        // A negative side reads the source from its other end.
        var u = sourceWidth < 0 ? -sourceWidth - texel.X : texel.X;
        var v = sourceHeight < 0 ? -sourceHeight - texel.Y : texel.Y;
        var local = new Vector2(u * size.X / MathF.Abs(sourceWidth), v * size.Y / MathF.Abs(sourceHeight)) - origin;
        var a = degrees * MathF.PI / 180f;
        return pivot + new Vector2(local.X * MathF.Cos(a) - local.Y * MathF.Sin(a), local.X * MathF.Sin(a) + local.Y * MathF.Cos(a));
    }

    [Theory]
    [InlineData(false, false, 0f, 1f)]
    [InlineData(true, false, 0f, 1f)]
    [InlineData(false, true, 30f, 2.5f)]
    [InlineData(true, true, -115f, 0.4f)]
    public void The_kept_part_lands_where_the_whole_frame_showed_it(bool flipX, bool flipY, float degrees, float scale)
    {
        var whole = new AtlasRegion(100, 40, 64, 48);
        var cut = new AtlasRegion(300, 7, 20, 11, 9, 30, 64, 48);
        var size = new Vector2(64 * scale, 48 * scale * 1.5f);
        var origin = new Vector2(size.X * 0.3f, size.Y * 0.8f);
        var pivot = new Vector2(400, 250);
        var (ws, wsize, worigin) = whole.Place(size, origin, flipX, flipY);
        var (cs, csize, corigin) = cut.Place(size, origin, flipX, flipY);
        Assert.Equal((64f * (flipX ? -1 : 1), size), (ws.Width, wsize));
        Assert.Equal((300f, 7f, flipX ? -20f : 20f, flipY ? -11f : 11f), (cs.X, cs.Y, cs.Width, cs.Height));
        // Every point of the kept part, in the frame's texels, against the same point read from the cut picture.
        foreach (var t in new[] { new Vector2(0, 0), new Vector2(20, 0), new Vector2(0, 11), new Vector2(20, 11), new Vector2(7.5f, 3.25f) })
        {
            var fromWhole = Screen(pivot, wsize, worigin, degrees, ws.Width, ws.Height, t + new Vector2(9, 30));
            var fromCut = Screen(pivot, csize, corigin, degrees, cs.Width, cs.Height, t);
            Assert.True(Vector2.Distance(fromWhole, fromCut) < 1e-3f, $"{t}: {fromWhole} against {fromCut}");
        }
    }

    /// <summary>A soft blob off the middle of a larger clear canvas, and a hard block at one edge.</summary>
    public static TheoryData<string> Canvases => new() { "soft blob", "block at the edge", "nothing painted" };

    private static Raster Canvas(string kind)
    {
        var c = new Raster(40, 30);
        if (kind == "soft blob") c.Fill(Figure.Circle(25.3f, 11.6f, 6.2f), new ColorF(0.9f, 0.4f, 0.1f, 0.8f));
        if (kind == "block at the edge") c.Fill(Figure.Rect(0, 4, 13.5f, 9), new ColorF(0.1f, 0.7f, 0.3f));
        return c;
    }

    [Theory]
    [MemberData(nameof(Canvases))]
    public void A_cut_picture_filters_exactly_as_the_whole_canvas_did(string kind)
    {
        using var canvas = Canvas(kind);
        var cut = AtlasPacker.Trim(canvas);
        var whole = new SpritePicture(canvas.ToRgba(), canvas.Width, canvas.Height, 0, 0, canvas.Width, canvas.Height);
        if (kind == "soft blob") Assert.True(cut.Width * cut.Height < canvas.Width * canvas.Height / 4, $"{cut.Width}x{cut.Height} kept");
        var atlas = AtlasPacker.Pack([whole, cut], 128);
        var (w, c) = (atlas.Regions[0], atlas.Regions[1]);
        Assert.Equal((cut.OffsetX, cut.OffsetY, 40, 30), (c.OffsetX, c.OffsetY, c.FrameWidth, c.FrameHeight));
        // Bilinear filtering at points all over the frame (and a little past it): the same colour, weighted by its
        // cover, from both; the cut picture draws nothing outside its part.
        for (var fy = -0.5f; fy < 30.5f; fy += 0.37f)
            for (var fx = -0.5f; fx < 40.5f; fx += 0.37f)
            {
                var a = fx is >= 0 and <= 40 && fy is >= 0 and <= 30 ? Sample(atlas, w.X + fx, w.Y + fy) : default;
                var inCut = fx >= c.OffsetX && fx <= c.OffsetX + c.Width && fy >= c.OffsetY && fy <= c.OffsetY + c.Height;
                var b = inCut ? Sample(atlas, c.X + fx - c.OffsetX, c.Y + fy - c.OffsetY) : default;
                Assert.True(Vector4.Distance(a, b) < 1e-4f, $"({fx}, {fy}): {a} against {b}");
            }
    }

    /// <summary>What bilinear filtering gives at a point (texel units) of the atlas, as the blend uses it: colour times cover, and cover.</summary>
    private static Vector4 Sample(Atlas atlas, float u, float v)
    {
        float x = u - 0.5f, y = v - 0.5f;
        int i = (int)MathF.Floor(x), j = (int)MathF.Floor(y);
        float ax = x - i, ay = y - j;
        Vector4 At(int px, int py)
        {
            var o = (py * atlas.Width + px) * 4;
            return new Vector4(atlas.Rgba[o], atlas.Rgba[o + 1], atlas.Rgba[o + 2], atlas.Rgba[o + 3]) / 255f;
        }
        var s = At(i, j) * (1 - ax) * (1 - ay) + At(i + 1, j) * ax * (1 - ay) + At(i, j + 1) * (1 - ax) * ay + At(i + 1, j + 1) * ax * ay;
        return new Vector4(s.X * s.W, s.Y * s.W, s.Z * s.W, s.W);
    }
}
