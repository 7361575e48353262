/*
 * Draws the collectable items and the two overlay effects, one private method per sprite name,
 * with TryPaint returning false for names it does not know. Most methods work in layers: a glow
 * behind, then the outlined body through Part, then highlights confined to the body through
 * Inside, so the order of calls decides what covers what. Coordinates are fixed pixels suited to
 * each sprite's own picture size, except in DangerGlow, which reads the raster's size. HeartShape
 * and ShieldShape build outlines from proportions, so they can be placed and sized freely.
 */
using System.Numerics;
using Reef.Art;
using static Sharks.Art.Toon;

namespace Sharks.Art;

/// <summary>Pick-ups and rewards: magnet, shield, coin, gem, heart, energy, star.</summary>
internal static class PickupPainter
{
    public static bool TryPaint(Raster c, string name)
    {
        switch (name)
        {
            case "coin": Coin(c); return true;
            case "gem": Gem(c); return true;
            case "heart": Heart(c); return true;
            case "energy": Energy(c); return true;
            case "star": Star(c); return true;
            case "magnet": Magnet(c); return true;
            case "shield": Shield(c); return true;
            case "shield_bubble": ShieldBubble(c); return true;
            case "danger_glow": DangerGlow(c); return true;
            default: return false;
        }
    }

    /// <summary>A translucent red ellipse filling the picture, with a thin bright rim that fades out softly.</summary>
    private static void DangerGlow(Raster c)
    {
        var w = c.Width; var h = c.Height;
        // The inset of 2.5 pixels leaves room at the edge of the picture for half the stroke and
        // for the glow.
        var rim = Figure.Ellipse(w / 2f, h / 2f, w / 2f - 2.5f, h / 2f - 2.5f);
        c.Glow(rim, ColorF.Hex("#ff5252", 0.5f), 1.5f);
        c.Fill(rim, ColorF.Hex("#ff1744", 0.376f));
        c.Stroke(rim, 1.4f, ColorF.Hex("#ff5252", 0.85f));
    }

    private static void Coin(Raster c)
    {
        var ol = ColorF.Hex("#7a4a00");
        Part(c, Figure.Circle(32, 32, 28), new LinearGradient(V(10, 6), V(54, 58), ColorF.Hex("#fff3a0"), ColorF.Hex("#ffc928"), ColorF.Hex("#e08a00")), ol, 2.4f);
        // The gradient runs the opposite way to the one on the outer disc, dark at the top left,
        // so the face looks sunk into the rim.
        Part(c, Figure.Circle(32, 32, 20), new LinearGradient(V(54, 58), V(10, 6), ColorF.Hex("#fff0a0"), ColorF.Hex("#ffce3a"), ColorF.Hex("#e59a10")), ColorF.Hex("#c07a00"), 1.2f);
        var star = Figure.SoftStar(32, 33, 5, 12, 5.5f, 0.2f);
        // The star's shadow is the same shape moved by (1, 1.5) and has to be drawn before the
        // star that covers it.
        c.Fill(star.Transformed(Matrix3x2.CreateTranslation(1, 1.5f)), ColorF.Hex("#b06a00", 0.8f));
        c.Fill(star, ColorF.Hex("#fff6c8"));
        // A diagonal streak of light: clear up to 0.35 of the gradient, half white at 0.45 and
        // clear again from 0.55, kept within the coin's disc.
        Inside(c, Figure.Circle(32, 32, 28), () => c.FillAll(new LinearGradient(V(0, 10), V(60, 40),
            new GradientStop(0.35f, ColorF.White.WithAlpha(0)), new GradientStop(0.45f, ColorF.White.WithAlpha(0.5f)), new GradientStop(0.55f, ColorF.White.WithAlpha(0)))));
        Sparkle(c, 46, 16, 7, ColorF.White);
    }

    private static void Gem(Raster c)
    {
        var ol = ColorF.Hex("#3a0a5a");
        var outline = Figure.Polygon(V(16, 12), V(48, 12), V(60, 26), V(32, 58), V(4, 26));
        c.Glow(outline, ColorF.Hex("#ff6ae6", 0.5f), 6, default, Blend.Add);
        Part(c, outline, ColorF.Hex("#c23ae8"), ol, 2.2f);
        // The six facets share corners and together cover the outline, so moving a corner means
        // changing it in each facet, in the outline and in the seam lines. Lighter tones on the
        // left and darker ones on the right suggest light from the left.
        Inside(c, outline, () =>
        {
            c.Fill(Figure.Polygon(V(16, 12), V(48, 12), V(40, 26), V(24, 26)), ColorF.Hex("#f7b0ff"));
            c.Fill(Figure.Polygon(V(4, 26), V(16, 12), V(24, 26)), ColorF.Hex("#e27bff"));
            c.Fill(Figure.Polygon(V(60, 26), V(48, 12), V(40, 26)), ColorF.Hex("#a92ad6"));
            c.Fill(Figure.Polygon(V(4, 26), V(24, 26), V(32, 58)), ColorF.Hex("#b02ee0"));
            c.Fill(Figure.Polygon(V(24, 26), V(40, 26), V(32, 58)), ColorF.Hex("#d65cf5"));
            c.Fill(Figure.Polygon(V(40, 26), V(60, 26), V(32, 58)), ColorF.Hex("#8a1ab8"));
            // Thin pale lines go over the facet edges last, so that the joins read as cut edges.
            foreach (var (a, b) in new[] { (V(4, 26), V(60, 26)), (V(24, 26), V(32, 58)), (V(40, 26), V(32, 58)), (V(16, 12), V(24, 26)), (V(48, 12), V(40, 26)) })
                c.Line(a.X, a.Y, b.X, b.Y, 1.2f, ColorF.White.WithAlpha(0.35f));
        });
        Sparkle(c, 20, 17, 8, ColorF.White);
    }

    /// <summary>
    /// Starts at the bottom tip, climbs the left lobe to the notch and returns by its mirror image.
    /// The size s is roughly half the height: with cy = 33 and s = 27 the tip is at y = 58.65 and
    /// the notch at 20.85.
    /// </summary>
    private static Figure HeartShape(float cx, float cy, float s) =>
        new Figure().MoveTo(cx, cy + s * 0.95f)
            .CubicTo(cx - s * 1.1f, cy + s * 0.2f, cx - s * 1.05f, cy - s * 0.9f, cx - s * 0.45f, cy - s * 0.85f)
            .CubicTo(cx - s * 0.15f, cy - s * 0.82f, cx, cy - s * 0.55f, cx, cy - s * 0.45f)
            .CubicTo(cx, cy - s * 0.55f, cx + s * 0.15f, cy - s * 0.82f, cx + s * 0.45f, cy - s * 0.85f)
            .CubicTo(cx + s * 1.05f, cy - s * 0.9f, cx + s * 1.1f, cy + s * 0.2f, cx, cy + s * 0.95f).Close();

    private static void Heart(Raster c)
    {
        var h = HeartShape(32, 33, 27);
        Part(c, h, new RadialGradient(V(24, 22), 40, ColorF.Hex("#ff8a9a"), ColorF.Hex("#ff3a55"), ColorF.Hex("#c8102e")), ColorF.Hex("#6a0414"), 2.4f);
        Inside(c, h, () =>
        {
            Gloss(c, 21, 18, 9, 5, 0.85f, -0.6f);
            c.Fill(Figure.Circle(44, 17, 2.6f), ColorF.White.WithAlpha(0.8f));
        });
    }

    private static void Energy(Raster c)
    {
        var bolt = Figure.RoundedPolygon([V(38, 4), V(12, 36), V(29, 36), V(22, 60), V(52, 24), V(34, 24), V(44, 4)], 0.08f);
        c.Glow(bolt, ColorF.Hex("#ffe24a", 0.8f), 8, default, Blend.Add);
        Part(c, bolt, Vertical(4, 60, ColorF.Hex("#fffbd0"), ColorF.Hex("#ffe030"), ColorF.Hex("#ff9a00")), ColorF.Hex("#7a4000"), 2.2f);
        // This pale strip follows the bolt's upper left edge; the clip trims whatever sticks out.
        Inside(c, bolt, () => c.Fill(Figure.Polygon(V(38, 4), V(12, 36), V(20, 36), V(42, 8)), ColorF.White.WithAlpha(0.45f)));
    }

    private static void Star(Raster c)
    {
        var s = Figure.SoftStar(32, 34, 5, 29, 13, 0.18f);
        c.Glow(s, ColorF.Hex("#fff07a", 0.6f), 6, default, Blend.Add);
        Part(c, s, new RadialGradient(V(28, 26), 34, ColorF.Hex("#fff8b0"), ColorF.Hex("#ffd21e"), ColorF.Hex("#f59a00")), ColorF.Hex("#7a4800"), 2.2f);
        Inside(c, s, () => Gloss(c, 25, 22, 10, 5, 0.7f, -0.5f));
    }

    private static void Magnet(Raster c)
    {
        var ol = ColorF.Hex("#4a0a10");
        var arc = new List<Vector2>();
        for (var i = 0; i <= 24; i++)
        {
            var a = MathF.PI * i / 24f;
            // Minus cosine runs the curve from left to right and plus sine makes it sag: (24, 52)
            // at i = 0, (48, 76) at i = 12, (72, 52) at the end.
            arc.Add(V(48 - MathF.Cos(a) * 24, 52 + MathF.Sin(a) * 24));
        }
        // The two extra points turn the half circle into a U with legs up to y = 20, drawn as one
        // stroke so the bends have no joins.
        var body = Figure.StrokeOf([V(24, 20), .. arc, V(72, 20)], 22);
        c.Glow(body, ColorF.Hex("#06223a", 0.3f), 6, V(0, 4));
        Part(c, body, Horizontal(14, 82, ColorF.Hex("#ff6a6a"), ColorF.Hex("#e61e2e"), ColorF.Hex("#b80a1e")), ol, 2.6f);
        // The steel tips are 24 wide against a leg of 22 and are drawn later, so they hide the
        // ends of the legs completely.
        foreach (var x in new[] { 24f, 72f })
        {
            var tip = Figure.RoundRect(x - 12, 10, 24, 20, 4);
            Part(c, tip, Horizontal(x - 12, x + 12, ColorF.Hex("#ffffff"), ColorF.Hex("#c8d2dc"), ColorF.Hex("#8a96a4")), ol, 2.2f);
        }
        // Pulls each point a quarter of the way to the centre, which cuts the radius from 24 to
        // 18, then shifts it up and left. The lowest point (48, 76) becomes (46, 65).
        Inside(c, body, () => c.Stroke(arc.Select(p => p + V(-2, -5) + (p - V(48, 52)) * -0.25f).ToList(), 4, ColorF.White.WithAlpha(0.45f)));
        // Pull lines.
        foreach (var (x, y) in new[] { (10f, 40f), (86f, 40f) })
            c.Stroke(Figure.CurvePoints(V(x, y), V(x + (x < 48 ? -6 : 6), y + 10), V(x, y + 20), 8), 3, ColorF.Hex("#ffe24a"));
    }

    /// <summary>
    /// Takes the centre line, the top, and the full width and height. The upper corners lie at cx
    /// plus or minus w / 2, slightly below the top, and the point is at top + h, so ShieldShape(48,
    /// 8, 72, 82) ends at y = 90.
    /// </summary>
    internal static Figure ShieldShape(float cx, float top, float w, float h) =>
        new Figure().MoveTo(cx, top)
            .CubicTo(cx + w * 0.3f, top + h * 0.1f, cx + w * 0.45f, top + h * 0.1f, cx + w * 0.5f, top + h * 0.08f)
            .CubicTo(cx + w * 0.52f, top + h * 0.55f, cx + w * 0.3f, top + h * 0.85f, cx, top + h)
            .CubicTo(cx - w * 0.3f, top + h * 0.85f, cx - w * 0.52f, top + h * 0.55f, cx - w * 0.5f, top + h * 0.08f)
            .CubicTo(cx - w * 0.45f, top + h * 0.1f, cx - w * 0.3f, top + h * 0.1f, cx, top).Close();

    private static void Shield(Raster c)
    {
        var ol = ColorF.Hex("#0a2a5a");
        var outer = ShieldShape(48, 8, 72, 82);
        c.Glow(outer, ColorF.Hex("#06223a", 0.3f), 6, V(0, 4));
        Part(c, outer, Vertical(8, 90, ColorF.Hex("#e8f6ff"), ColorF.Hex("#a8c8e0")), ol, 2.6f);
        // Being 16 narrower and 16 shorter and starting 8 lower, the inner shield leaves a metal
        // border of about 8 pixels around it.
        var inner = ShieldShape(48, 16, 56, 66);
        c.Fill(inner, Vertical(16, 82, ColorF.Hex("#5ac8ff"), ColorF.Hex("#1a7ae0"), ColorF.Hex("#0a4ab0")));
        Inside(c, inner, () =>
        {
            // Lightens the left half only, which puts a ridge down the middle of the shield.
            c.Fill(Figure.Rect(0, 0, 48, 96), ColorF.White.WithAlpha(0.12f));
            Gloss(c, 38, 30, 14, 7, 0.6f, -0.5f);
        });
        var star = Figure.SoftStar(48, 48, 5, 15, 7, 0.2f);
        Part(c, star, ColorF.Hex("#ffe14a"), ColorF.Hex("#7a4800"), 1.6f);
    }

    private static void ShieldBubble(Raster c)
    {
        // Around the centre at 128 this leaves 10 pixels on each side for the glow to spread into.
        const float r = 118;
        // Opacity rises from 0.04 in the middle to 0.8 at the edge, so whatever is behind the
        // bubble stays visible.
        c.Fill(Figure.Circle(128, 128, r), new RadialGradient(V(128, 128), r,
            new GradientStop(0, ColorF.Hex("#7ae8ff", 0.04f)), new GradientStop(0.7f, ColorF.Hex("#7ae8ff", 0.16f)),
            new GradientStop(0.93f, ColorF.Hex("#a8f4ff", 0.45f)), new GradientStop(1, ColorF.Hex("#e8fdff", 0.8f))));
        c.Glow(Figure.Circle(128, 128, r).Outline(6), ColorF.Hex("#8ef0ff", 0.7f), 8, default, Blend.Add);
        c.Fill(Figure.Circle(128, 128, r).Outline(3), ColorF.White.WithAlpha(0.85f));
        var arc = new List<Vector2>();
        for (var i = 0; i <= 24; i++)
        {
            // Runs from 1.08 pi to 1.5 pi, which with y down is from just above the left side to
            // straight up, at 0.78 of the radius.
            var a = MathF.PI * (1.08f + i / 24f * 0.42f);
            arc.Add(V(128 + MathF.Cos(a) * r * 0.78f, 128 + MathF.Sin(a) * r * 0.78f));
        }
        c.Glow(Figure.StrokeOf(arc, 14, 4), ColorF.White.WithAlpha(0.8f), 3);
        c.Fill(Figure.Circle(196, 190, 8), ColorF.White.WithAlpha(0.5f));
        c.Fill(Figure.Circle(176, 210, 4), ColorF.White.WithAlpha(0.4f));
    }
}
