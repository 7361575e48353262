using System.Numerics;
using Reef.Art;

namespace Sharks.Art;

/// <summary>
/// The game's icon, for the window and the desktop's menu: a great white swimming across a rounded square of sea,
/// painted by the game's own painters at any size.
/// </summary>
public static class AppIcon
{
    /// <summary>The size the desktop entry installs (the painters draw it sharp at any size).</summary>
    public const int Size = 256;

    /// <summary>The icon's pixels (RGBA, straight alpha), <paramref name="size"/> pixels square.</summary>
    public static byte[] Paint(int size = Size)
    {
        using var c = new Raster(size, size);
        c.Scale(size / 256f);
        var tile = Figure.RoundRect(8, 8, 240, 240, 52);
        c.Glow(tile, ColorF.Hex("#00213d", 0.55f), 6f, new Vector2(0, 4));
        c.Fill(tile, new LinearGradient(new Vector2(0, 8), new Vector2(0, 248), ColorF.Hex("#6fe0ff"), ColorF.Hex("#1a8fd6"), ColorF.Hex("#0b3a6e")));
        c.Save();
        c.Clip(tile);
        // Light from the surface, bubbles and the sand.
        c.Fill(Figure.Polygon(new Vector2(60, 0), new Vector2(110, 0), new Vector2(70, 256), new Vector2(20, 256)), ColorF.White.WithAlpha(0.10f));
        c.Fill(Figure.Polygon(new Vector2(150, 0), new Vector2(185, 0), new Vector2(160, 256), new Vector2(125, 256)), ColorF.White.WithAlpha(0.08f));
        c.Fill(Figure.Ellipse(128, 262, 190, 52), ColorF.Hex("#f2d58c"));
        c.Fill(Figure.Ellipse(128, 262, 190, 40), ColorF.Hex("#ffe7a8"));
        foreach (var (x, y, r) in new[] { (196f, 58f, 9f), (214f, 88f, 6f), (186f, 100f, 4.5f), (54f, 52f, 5f) })
        {
            c.Fill(Figure.Circle(x, y, r), ColorF.White.WithAlpha(0.35f));
            c.Fill(Figure.Circle(x - r * 0.35f, y - r * 0.35f, r * 0.35f), ColorF.White.WithAlpha(0.8f));
        }
        c.Restore();
        // The shark, nose up a little, painted in its own design size and fitted across the tile.
        c.Save();
        var (w, h) = ArtList.DesignSize("shark_greatwhite");
        var k = 236f / w;
        c.Translate(128, 132).Rotate(-0.16f).Scale(k).Translate(-w / 2f, -h / 2f);
        Painters.Paint(c, "shark_greatwhite_bite");
        c.Restore();
        c.Stroke(tile, 3f, ColorF.White.WithAlpha(0.55f));
        return c.ToRgba();
    }
}
