using System.Runtime.InteropServices;
using Raylib_cs;
using Reef.Art;

namespace Reef.Raylib;

/// <summary>
/// The part of the game's atlas a scene draws, as one texture: the sprites asked for, packed anew from the atlas (read
/// from where it is kept, the art cache file, a band of rows at a time) and handed to the graphics driver a band at a
/// time, so that the driver's copy is the only whole one.
/// </summary>
internal sealed unsafe class AtlasPage : IDisposable
{
    private const int RowsAtATime = 128;

    private AtlasPage(Texture2D texture, AtlasRegion[] regions, bool[] holds, int count)
    {
        Texture = texture; Regions = regions; _holds = holds; Count = count;
    }

    private readonly bool[] _holds;

    public Texture2D Texture { get; }

    /// <summary>Indexed by sprite id: where each sprite of the page is on it (a sprite not on it has an empty region).</summary>
    public AtlasRegion[] Regions { get; }

    /// <summary>How many sprites the page holds.</summary>
    public int Count { get; }

    public bool Holds(int spriteId) => (uint)spriteId < (uint)_holds.Length && _holds[spriteId];

    /// <summary>True when the page holds every one of these sprites.</summary>
    public bool HoldsAll(IReadOnlyList<int> spriteIds)
    {
        for (var i = 0; i < spriteIds.Count; i++) if (!Holds(spriteIds[i])) return false;
        return true;
    }

    /// <summary>The sprites the page holds, in id order.</summary>
    public List<int> Sprites()
    {
        var list = new List<int>(Count);
        for (var i = 0; i < _holds.Length; i++) if (_holds[i]) list.Add(i);
        return list;
    }

    /// <summary>Packs these sprites of the atlas into a page of their own and gives it to the graphics driver.</summary>
    public static AtlasPage Make(Atlas atlas, IReadOnlyList<int> spriteIds)
    {
        var (ids, regions, width, height) = Plan(atlas, spriteIds);
        const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
        var texture = new Texture2D { Id = Rlgl.LoadTexture(null, width, height, format, 1), Width = width, Height = height, Mipmaps = 1, Format = format };
        Compose(atlas, ids, regions, width, height, (top, rows, band) =>
        {
            fixed (byte* pixels = band) Raylib_cs.Raylib.UpdateTextureRec(texture, new Rectangle(0, top, width, rows), pixels);
        });
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var holds = new bool[atlas.Regions.Length];
        foreach (var id in ids) holds[id] = true;
        return new AtlasPage(texture, regions, holds, ids.Length);
    }

    /// <summary>
    /// A page put together ahead, off the window's thread: its pixels in bands outside the managed heap, waiting to
    /// be handed to the driver on the window's thread (<see cref="Upload"/>) or let go (<see cref="Dispose"/>).
    /// </summary>
    public sealed class Pixels : IDisposable
    {
        private readonly List<(int Top, int Rows, nint Band)> _bands = new();
        private readonly int[] _ids;
        private readonly AtlasRegion[] _regions;
        private readonly int _width, _height, _all;

        /// <summary>Reads the sprites' cells from the atlas; safe on any thread.</summary>
        public Pixels(Atlas atlas, IReadOnlyList<int> spriteIds)
        {
            (_ids, _regions, _width, _height) = Plan(atlas, spriteIds);
            _all = atlas.Regions.Length;
            Compose(atlas, _ids, _regions, _width, _height, (top, rows, band) =>
            {
                var copy = (nint)NativeMemory.Alloc((nuint)band.Length);
                band.CopyTo(new Span<byte>((void*)copy, band.Length));
                _bands.Add((top, rows, copy));
            });
        }

        public bool HoldsAll(IReadOnlyList<int> spriteIds)
        {
            foreach (var id in spriteIds) if (Array.BinarySearch(_ids, id) < 0) return false;
            return true;
        }

        /// <summary>Gives the pixels to the graphics driver (on the window's thread) and lets them go.</summary>
        public AtlasPage Upload()
        {
            const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
            var texture = new Texture2D { Id = Rlgl.LoadTexture(null, _width, _height, format, 1), Width = _width, Height = _height, Mipmaps = 1, Format = format };
            foreach (var (top, rows, band) in _bands)
                Raylib_cs.Raylib.UpdateTextureRec(texture, new Rectangle(0, top, _width, rows), (void*)band);
            // Let go on a worker: giving the memory back to the system is work of its own, and the frame waits.
            var bands = _bands.ToArray();
            _bands.Clear();
            Task.Run(() => { foreach (var (_, _, band) in bands) NativeMemory.Free((void*)band); });
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            var holds = new bool[_all];
            foreach (var id in _ids) holds[id] = true;
            return new AtlasPage(texture, _regions, holds, _ids.Length);
        }

        public void Dispose()
        {
            foreach (var (_, _, band) in _bands) NativeMemory.Free((void*)band);
            _bands.Clear();
        }
    }

    /// <summary>Where the sprites (those of the atlas, once each, in id order) go on a page, and its size.</summary>
    internal static (int[] Ids, AtlasRegion[] Regions, int Width, int Height) Plan(Atlas atlas, IReadOnlyList<int> spriteIds)
    {
        var all = atlas.Regions;
        var ids = spriteIds.Where(i => (uint)i < (uint)all.Length).Distinct().Order().ToArray();
        var (cells, width, height) = AtlasPacker.Layout(ids.Select(i => (all[i].Width, all[i].Height)).ToArray(), PageWidth(ids, all));
        var regions = new AtlasRegion[all.Length];
        for (var k = 0; k < ids.Length; k++) regions[ids[k]] = all[ids[k]] with { X = cells[k].X, Y = cells[k].Y };
        return (ids, regions, width, height);
    }

    /// <summary>The width, in steps of 128 pixels up to the atlas's own, whose shelves leave the smallest page.</summary>
    private static int PageWidth(int[] ids, AtlasRegion[] all)
    {
        var sizes = ids.Select(i => (all[i].Width, all[i].Height)).ToArray();
        var widest = sizes.Length == 0 ? 1 : sizes.Max(s => s.Width) + 2 * (AtlasPacker.Extrude + AtlasPacker.Padding);
        var (best, bestArea) = (2048, long.MaxValue);
        for (var w = 128; w <= 2048; w += 128)
        {
            if (w < widest) continue;
            var (_, width, height) = AtlasPacker.Layout(sizes, w);
            if ((long)width * height < bestArea) (best, bestArea) = (w, (long)width * height);
        }
        return best;
    }

    /// <summary>
    /// Fills the page a band of rows at a time, each band handed to the driver as soon as it is put together: each
    /// sprite's cell (its picture and its border) is read from the atlas a few rows at a time, so that nothing but
    /// the driver's copy of the page is ever whole in memory.
    /// </summary>
    internal static void Compose(Atlas atlas, int[] ids, AtlasRegion[] onPage, int width, int height, BandReady band)
    {
        const int b = AtlasPacker.Extrude;
        var widest = 0;
        foreach (var id in ids) widest = Math.Max(widest, atlas.Regions[id].Width + 2 * b);
        // Both buffers outside the managed heap, let go at once: the garbage collector never holds them afterwards.
        var bandBytes = RowsAtATime * width * 4;
        var rowsBytes = RowsAtATime * Math.Max(1, widest) * 4;
        var pixelsAt = (byte*)NativeMemory.Alloc((nuint)bandBytes);
        var rowsAt = (byte*)NativeMemory.Alloc((nuint)rowsBytes);
        try
        {
            var pixels = new Span<byte>(pixelsAt, bandBytes);
            var rows = new Span<byte>(rowsAt, rowsBytes);
            for (var top = 0; top < height; top += RowsAtATime)
            {
                var bottom = Math.Min(height, top + RowsAtATime);
                pixels.Clear();
                foreach (var id in ids)
                {
                    var to = onPage[id];
                    int y0 = Math.Max(top, to.Y - b), y1 = Math.Min(bottom, to.Y + to.Height + b);
                    if (y0 >= y1) continue;
                    var from = atlas.Regions[id];
                    var cellBytes = (from.Width + 2 * b) * 4;
                    atlas.CopyRect(from.X - b, from.Y + (y0 - to.Y), from.Width + 2 * b, y1 - y0, rows);
                    for (var y = y0; y < y1; y++)
                        rows.Slice((y - y0) * cellBytes, cellBytes).CopyTo(pixels[(((y - top) * width + to.X - b) * 4)..]);
                }
                band(top, bottom - top, pixels[..((bottom - top) * width * 4)]);
            }
        }
        finally
        {
            NativeMemory.Free(rowsAt);
            NativeMemory.Free(pixelsAt);
        }
    }

    /// <summary>A band of a page's rows put together, <paramref name="rows"/> rows from <paramref name="top"/> on.</summary>
    internal delegate void BandReady(int top, int rows, ReadOnlySpan<byte> pixels);

    public void Dispose() => Raylib_cs.Raylib.UnloadTexture(Texture);
}
