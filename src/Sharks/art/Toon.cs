using System.Numerics;
using Reef.Art;

namespace Sharks.Art;

/// <summary>The house style: thick soft outlines, gradient fills, inner shading and glossy highlights.</summary>
internal static class Toon
{
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>An outlined, filled part.</summary>
    public static void Part(Raster c, Figure f, Brush fill, ColorF outline, float width = 3f)
    {
        if (width > 0) c.Fill(f.Outline(width * 2), outline);
        c.Fill(f, fill);
    }

    /// <summary>Vertical gradient brush from top to bottom.</summary>
    public static LinearGradient Vertical(float top, float bottom, params ColorF[] colors) => new(V(0, top), V(0, bottom), colors);

    public static LinearGradient Horizontal(float left, float right, params ColorF[] colors) => new(V(left, 0), V(right, 0), colors);

    /// <summary>Paints inside a figure only (shading, markings); the clip ends when the action returns.</summary>
    public static void Inside(Raster c, Figure f, Action inner)
    {
        c.Save();
        c.Clip(f);
        inner();
        c.Restore();
    }

    /// <summary>A soft white gloss spot.</summary>
    public static void Gloss(Raster c, float x, float y, float rx, float ry, float alpha = 0.6f, float rotation = 0f)
    {
        c.Save();
        c.Translate(x, y).Rotate(rotation);
        c.Fill(Figure.Ellipse(0, 0, rx, ry), new RadialGradient(V(0, 0), V(rx, ry),
            new GradientStop(0, ColorF.White.WithAlpha(alpha)), new GradientStop(0.6f, ColorF.White.WithAlpha(alpha * 0.6f)),
            new GradientStop(1, ColorF.White.WithAlpha(0))));
        c.Restore();
    }

    /// <summary>A four-pointed sparkle.</summary>
    public static void Sparkle(Raster c, float x, float y, float r, ColorF color, float alpha = 1f)
    {
        var s = new Figure()
            .MoveTo(x, y - r).QuadTo(x, y, x + r, y).QuadTo(x, y, x, y + r).QuadTo(x, y, x - r, y).QuadTo(x, y, x, y - r).Close();
        c.Fill(Figure.Circle(x, y, r * 0.55f), new RadialGradient(V(x, y), r * 0.55f, color.WithAlpha(alpha * 0.7f), color.WithAlpha(0)), Blend.Add);
        c.Fill(s, color.WithAlpha(alpha), Blend.Add);
    }

    /// <summary>A cartoon eye looking forward: white, iris, pupil and two glints.</summary>
    public static void Eye(Raster c, float x, float y, float r, ColorF iris, ColorF outline, float lookX = 0.25f)
    {
        Part(c, Figure.Circle(x, y, r), new RadialGradient(V(x - r * 0.3f, y - r * 0.3f), r * 1.3f, ColorF.White, ColorF.Hex("#dfe8f0")), outline, r * 0.14f + 0.8f);
        var px = x + r * lookX;
        var ir = r * 0.66f;
        c.Fill(Figure.Circle(px, y, ir), new RadialGradient(V(px, y + ir * 0.3f), ir, iris.Lighter(0.25f), iris, iris.Darker(0.35f)));
        c.Fill(Figure.Circle(px, y, ir * 0.55f), ColorF.Hex("#10141c"));
        c.Fill(Figure.Circle(px - ir * 0.35f, y - ir * 0.38f, ir * 0.3f), ColorF.White);
        c.Fill(Figure.Circle(px + ir * 0.3f, y + ir * 0.32f, ir * 0.13f), ColorF.White.WithAlpha(0.85f));
    }

    /// <summary>Deterministic pseudo-random numbers for scattered details.</summary>
    public sealed class Dice(int seed)
    {
        private uint _s = (uint)seed * 2654435761u + 1013904223u;
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s & 0xFFFFFF) / (float)0x1000000;
        }
        public float Range(float a, float b) => a + (b - a) * Next();
    }
}
