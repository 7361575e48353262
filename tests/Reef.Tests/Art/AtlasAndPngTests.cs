/*
 * Checks the atlas packer and the PNG encoder by reading their raw output back. The packer tests
 * work on the regions from Layout and on the RGBA bytes from Pack, where pixel (x, y) starts at
 * byte (y * width + x) * 4. The PNG test walks the chunks, inflates the IDAT data and undoes the
 * row filters, so it needs no image library. It checks each chunk against Png.Crc32, which has a
 * test of its own with a known value.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Reef.Art;

namespace Reef.Tests.Art;

public class AtlasPackerTests
{
    [Fact]
    public void CellsNeverOverlapAndKeepTheirBorder()
    {
        // The fixed seed gives the same 120 sizes on each run, so a failing layout can be
        // repeated.
        var rng = new Random(3);
        var sizes = Enumerable.Range(0, 120).Select(_ => (rng.Next(1, 300), rng.Next(1, 200))).ToArray();
        var (regions, width, height) = AtlasPacker.Layout(sizes, 1024);
        // Two neighbours each need their own extruded border, and one strip of padding has to fit
        // between those borders.
        var margin = AtlasPacker.Extrude * 2 + AtlasPacker.Padding;
        for (var i = 0; i < regions.Length; i++)
        {
            var a = regions[i];
            Assert.Equal(sizes[i], (a.Width, a.Height));
            Assert.True(a.X >= AtlasPacker.Extrude + AtlasPacker.Padding && a.Y >= AtlasPacker.Extrude + AtlasPacker.Padding);
            Assert.True(a.X + a.Width + AtlasPacker.Extrude <= width && a.Y + a.Height + AtlasPacker.Extrude <= height);
            for (var j = i + 1; j < regions.Length; j++)
            {
                var b = regions[j];
                // Two cells are apart when a gap of at least margin separates them on one side:
                // right, left, below or above. Overlap on one axis alone is fine.
                var apart = a.X + a.Width + margin <= b.X || b.X + b.Width + margin <= a.X
                    || a.Y + a.Height + margin <= b.Y || b.Y + b.Height + margin <= a.Y;
                Assert.True(apart, $"{a} and {b} are closer than {margin} px");
            }
        }
    }

    [Fact]
    public void EdgesAreExtrudedAndGapsStayClear()
    {
        var solid = new Raster(8, 6);
        solid.FillAll(new ColorF(1, 0, 0));
        var dot = new Raster(6, 6);
        dot.Fill(Figure.Circle(3, 3, 2), new ColorF(0, 1, 0));
        var atlas = AtlasPacker.Pack([solid, dot], 64);
        var r = atlas.Regions[0];
        byte A(int x, int y) => atlas.Rgba[(y * atlas.Width + x) * 4 + 3];
        byte R(int x, int y) => atlas.Rgba[(y * atlas.Width + x) * 4];
        // The red block's edge is copied 2 px outward, then there is clear padding.
        Assert.Equal(255, R(r.X - 2, r.Y - 2));
        Assert.Equal(255, A(r.X + r.Width + 1, r.Y + 3));
        // The two columns right of the cell, at +0 and +1, hold the extruded edge, so +2 is the
        // first clear one.
        Assert.Equal(0, A(r.X + r.Width + 2, r.Y + 3));
        Assert.Equal(0, A(r.X - 3, r.Y));
        // Clear pixels next to paint carry the paint's colour so filtering does not darken the rim.
        var d = atlas.Regions[1];
        // Pixel (3, 0) of the dot lies just above the circle, whose top is at y = 1. Its alpha is
        // 0, yet its green byte must come from the paint below.
        var o = (d.Y * atlas.Width + d.X + 3) * 4;
        Assert.Equal(0, atlas.Rgba[o + 3]);
        Assert.True(atlas.Rgba[o + 1] > 200);
    }
}

public class PngTests
{
    [Fact]
    public void EncodedPictureHasValidChunksAndDecodesToTheSamePixels()
    {
        var rng = new Random(5);
        var (w, h) = (13, 7);
        var rgba = new byte[w * h * 4];
        rng.NextBytes(rgba);
        var png = Png.Encode(rgba, w, h);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var pos = 8;
        var types = new List<string>();
        using var idat = new MemoryStream();
        while (pos < png.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            // The checksum covers the four type bytes and the data but not the length, hence 4 +
            // len bytes from pos + 4.
            var body = png.AsSpan(pos + 4, 4 + len);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            Assert.Equal(Png.Crc32(body), crc);
            if (type == "IHDR")
            {
                Assert.Equal(w, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos + 8)));
                Assert.Equal(h, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos + 12)));
                // Bit depth 8 and colour type 6, which is RGBA, follow the two four-byte sizes in
                // the header data.
                Assert.Equal(8, png[pos + 16]);
                Assert.Equal(6, png[pos + 17]);
            }
            if (type == "IDAT") idat.Write(png, pos + 8, len);
            types.Add(type);
            // Length, type and checksum take 12 bytes besides the data.
            pos += 12 + len;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], types);

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        var stride = w * 4;
        // Each row has one filter byte in front: (52 + 1) * 7 = 371 bytes here.
        Assert.Equal((stride + 1) * h, data.Length);
        var decoded = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var filter = data[y * (stride + 1)];
            for (var i = 0; i < stride; i++)
            {
                var v = data[y * (stride + 1) + 1 + i];
                var left = i >= 4 ? decoded[y * stride + i - 4] : 0;
                // Filter 1 stores the difference from the same channel one pixel to the left, so
                // four decoded bytes back, and the sum wraps at 256. Other filters fail the test
                // because this decoder does not handle them.
                decoded[y * stride + i] = filter switch { 0 => v, 1 => (byte)(v + left), _ => throw new Xunit.Sdk.XunitException($"filter {filter}") };
            }
        }
        Assert.Equal(rgba, decoded);
    }

    [Fact]
    public void Crc32MatchesTheKnownCheckValue() =>
        Assert.Equal(0xCBF43926u, Png.Crc32("123456789"u8));
}
