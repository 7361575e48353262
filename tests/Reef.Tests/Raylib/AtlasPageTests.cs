/*
 * Packs thirty generated pictures into an atlas, plans a page for a few of them and composes it
 * band by band into a byte array. The page is then compared with the atlas pixel by pixel, four
 * bytes each, and a map of covered pixels shows which of the rest must be clear. Plan gives the
 * ids, regions and size that Compose needs, so it comes first.
 */
using Reef.Art;
using Reef.Raylib;

namespace Reef.Tests.Raylib;

/// <summary>A scene's page of the atlas: the sprites asked for, each with its picture and border as the atlas has them.</summary>
public class AtlasPageTests
{
    private static Atlas Atlas()
    {
        // The fixed seed gives the same sizes, and so the same packing, in each run.
        var rng = new Random(11);
        var canvases = Enumerable.Range(0, 30).Select(i =>
        {
            var c = new Raster(rng.Next(4, 90), rng.Next(4, 70));
            c.Fill(Figure.Circle(c.Width * 0.4f, c.Height * 0.6f, Math.Min(c.Width, c.Height) * 0.3f), new ColorF(i / 30f, 1 - i / 30f, 0.5f, 0.9f));
            if (i % 3 == 0) c.Fill(Figure.Rect(0, 0, c.Width, 2), new ColorF(1, 1, 1));
            return c;
        }).ToArray();
        var atlas = AtlasPacker.Pack(canvases, 256);
        foreach (var c in canvases) c.Dispose();
        return atlas;
    }

    [Theory]
    [InlineData(new[] { 3, 17, 4, 29, 0, 17 })]
    [InlineData(new[] { 12 })]
    [InlineData(new int[0])]
    public void A_page_holds_the_sprites_asked_for_as_the_atlas_has_them_and_nothing_else(int[] asked)
    {
        var atlas = Atlas();
        // The atlas has ids 0 to 29, so 99 and -1 must drop out without an error. A repeated id
        // counts once and the ids come back ascending: 3, 17, 4, 29, 0, 17 gives 0, 3, 4, 17, 29.
        var (ids, regions, width, height) = AtlasPage.Plan(atlas, [.. asked, 99, -1]);
        Assert.Equal(asked.Distinct().Order(), ids);
        var page = new byte[width * height * 4];
        var next = 0;
        AtlasPage.Compose(atlas, ids, regions, width, height, (top, rows, band) =>
        {
            // Band after band, from the top, each handed over whole.
            Assert.Equal(next, top);
            Assert.Equal(rows * width * 4, band.Length);
            band.CopyTo(page.AsSpan(top * width * 4));
            next = top + rows;
        });
        Assert.Equal(height, next);
        const int b = AtlasPacker.Extrude;
        var covered = new bool[width * height];
        for (var id = 0; id < regions.Length; id++)
        {
            var on = regions[id];
            var src = atlas.Regions[id];
            if (!ids.Contains(id)) { Assert.Equal(default, on); continue; }
            // Only the place may differ from the atlas; size and the other values of the region
            // stay.
            Assert.Equal(src with { X = on.X, Y = on.Y }, on);
            // Starting at -b and ending b past the size takes in the extruded border on each side.
            for (var y = -b; y < src.Height + b; y++)
                for (var x = -b; x < src.Width + b; x++)
                {
                    var p = ((on.Y + y) * width + on.X + x) * 4;
                    var a = ((src.Y + y) * atlas.Width + src.X + x) * 4;
                    Assert.True(page.AsSpan(p, 4).SequenceEqual(atlas.Rgba.AsSpan(a, 4)), $"sprite {id} at ({x}, {y})");
                    covered[(on.Y + y) * width + on.X + x] = true;
                }
        }
        // Round the cells the page is clear.
        for (var i = 0; i < covered.Length; i++)
            if (!covered[i]) Assert.Equal(0, page[i * 4 + 3]);
    }
}
