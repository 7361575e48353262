/*
 * Draws the small fish and the jellyfish as layered vector figures, with TryPaint choosing the
 * painter by sprite name. Coordinates are fixed design units with y running down, matching the
 * sizes in ArtList (128 by 96 for the fish, 96 by 128 for the jellyfish), so a caller that wants
 * another size scales the raster first. Later paint covers earlier paint, so the order of calls is
 * the depth order: tail and back fins, then the body, its markings through Inside, and the face
 * near the end. Body, Tail, Shade and Smile are shared by several fish, and nothing is kept
 * between calls.
 */
using System.Numerics;
using Reef.Art;
using static Sharks.Art.Toon;

namespace Sharks.Art;

/// <summary>The small fish the shark eats (facing right) and the jellyfish.</summary>
internal static class FishPainter
{
    /// <summary>
    /// Matches the exact sprite name and returns false with nothing drawn for any other. An ad
    /// picture's name such as "ad_hero_jellyfish" does not match, so it must be turned into its
    /// base name first. A fish added to ArtList.Fish needs its own case here to be painted by this
    /// class.
    /// </summary>
    public static bool TryPaint(Raster c, string name)
    {
        switch (name)
        {
            case "fish_clown": Clown(c); return true;
            case "fish_tang": BlueTang(c); return true;
            case "fish_yellow": YellowTang(c); return true;
            case "fish_puffer": Puffer(c); return true;
            case "fish_angel": Angel(c); return true;
            case "fish_sardine": Sardine(c); return true;
            case "jellyfish": Jelly(c); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Outline width, in design units, for bodies and large fins; small pieces such as the tang's
    /// side fin pass a thinner 1.6 instead.
    /// </summary>
    private const float Ow = 2.2f;

    /// <summary>
    /// Eight points run from the snout over the back to the tail and return along the belly. A
    /// larger nose lifts the front belly point and so slims the chin: Clown's default 0.2 puts it
    /// 25 * 0.7 = 17.5 below cy, while BlueTang's 0.35 gives 28 * 0.55 = 15.4.
    /// </summary>
    private static Figure Body(float cx, float cy, float rx, float ryTop, float ryBottom, float nose = 0.2f) =>
        Figure.Smooth([
            V(cx + rx, cy + 2), V(cx + rx * 0.55f, cy - ryTop * 0.92f), V(cx - rx * 0.25f, cy - ryTop), V(cx - rx * 0.85f, cy - ryTop * 0.45f),
            V(cx - rx, cy), V(cx - rx * 0.85f, cy + ryBottom * 0.45f), V(cx - rx * 0.25f, cy + ryBottom), V(cx + rx * 0.55f, cy + ryBottom * (0.9f - nose)),
        ]);

    /// <summary>
    /// The root reaches 6 units forward of x so that the body, painted afterwards, hides the join.
    /// The fork moves only the control point of the rear edge, so the notch is half of len * fork
    /// deep: Sardine's 20 * 0.55 gives 5.5 units, with tips at x = 4 and the notch at 9.5.
    /// </summary>
    private static Figure Tail(float x, float cy, float len, float spread, float fork = 0.35f) =>
        new Figure().MoveTo(x + 6, cy - 5)
            .QuadTo(x - len * 0.5f, cy - spread * 0.5f, x - len, cy - spread)
            .QuadTo(x - len * (1 - fork), cy, x - len, cy + spread)
            .QuadTo(x - len * 0.5f, cy + spread * 0.5f, x + 6, cy + 5).Close();

    /// <summary>
    /// Call it after the markings, so that they darken with the body, and before the eye and side
    /// fin, which should stay bright. The shadow starts 45% of the way down: for Clown's 22 to 78
    /// that is y = 47.2.
    /// </summary>
    private static void Shade(Raster c, Figure body, float top, float bottom, float glossX, float glossY, float glossR)
    {
        Inside(c, body, () =>
        {
            c.FillAll(Vertical(top + (bottom - top) * 0.45f, bottom, ColorF.Black.WithAlpha(0), ColorF.Hex("#1a1030", 0.3f)));
            Gloss(c, glossX, glossY, glossR, glossR * 0.45f, 0.55f, -0.15f);
        });
    }

    /// <summary>
    /// The curve starts at the front of the mouth and runs back towards the tail. The size scales
    /// its reach but not the 2-unit line: Angel's 0.8 ends it 6.4 units behind x instead of 8.
    /// </summary>
    private static void Smile(Raster c, float x, float y, ColorF ol, float size = 1f) =>
        c.Stroke(Figure.CurvePoints(V(x, y), V(x - 3 * size, y + 4 * size), V(x - 8 * size, y + 2 * size), 10), 2f, ol);

    private static void Clown(Raster c)
    {
        var ol = ColorF.Hex("#3a1405");
        var orange = ColorF.Hex("#ff8a1e");
        var rim = ColorF.Hex("#1a0a04");
        var body = Body(68, 50, 40, 27, 25);
        // Rounded fins, as a clownfish has: a fan tail, a two-lobed back fin and soft fins below.
        var tail = new Figure().MoveTo(36, 44)
            .CubicTo(26, 34, 14, 24, 8, 28).CubicTo(2, 40, 2, 60, 8, 72)
            .CubicTo(14, 76, 26, 66, 36, 56).Close();
        var dorsal = new Figure().MoveTo(94, 30)
            .CubicTo(92, 16, 84, 10, 76, 16).CubicTo(74, 20, 72, 22, 70, 22)
            .CubicTo(64, 10, 48, 8, 40, 20).CubicTo(36, 26, 36, 32, 40, 36).Close();
        var anal = new Figure().MoveTo(66, 72).CubicTo(66, 88, 50, 92, 42, 82).CubicTo(40, 76, 42, 70, 46, 66).Close();
        var pelvic = new Figure().MoveTo(86, 70).CubicTo(88, 84, 80, 90, 72, 86).CubicTo(72, 80, 74, 74, 76, 70).Close();
        // One gradient spans the whole height of the fish, so the back fin takes its light end and
        // the lower fins its dark end.
        var finBrush = Vertical(8, 92, ColorF.Hex("#ffb04a"), orange, ColorF.Hex("#f0700e"));
        // Uses the outline and brush of the enclosing method; root is where the rays start and
        // reach is their length.
        void Fin(Figure f, Vector2 root, float reach, float edge = 6.5f)
        {
            Part(c, f, finBrush, ol, Ow);
            Inside(c, f, () =>
            {
                // Fine rays fanning out from the root, and the black edging with a thin white line inside it.
                for (var i = 0; i < 7; i++)
                {
                    // The angle goes from -18 to 198 degrees in steps of 36. With the mirrored
                    // stroke below, the rays point all round the root, and Inside keeps only those
                    // that cross the fin, so the same loop serves fins facing any way.
                    var a = i / 6f * MathF.PI * 1.2f - MathF.PI * 0.1f;
                    c.Stroke([root, root + V(-MathF.Cos(a), -MathF.Sin(a)) * reach], 1.1f, ColorF.Hex("#c9560a", 0.55f));
                    c.Stroke([root, root + V(-MathF.Cos(a), MathF.Sin(a)) * reach], 1.1f, ColorF.Hex("#c9560a", 0.55f));
                }
                // The wider white stroke must come first. Inside keeps the inner half of each
                // stroke, so with an edge of 6.5 the white reaches 4.5 units in and the dark 3.25,
                // leaving a white line of 1.25.
                c.Stroke(f, edge + 2.5f, ColorF.White.WithAlpha(0.9f));
                c.Stroke(f, edge, rim);
            });
        }
        Fin(tail, V(38, 50), 34);
        Fin(dorsal, V(68, 40), 30);
        Fin(anal, V(58, 70), 24);
        Part(c, body, Vertical(22, 78, ColorF.Hex("#ffa63a"), orange, ColorF.Hex("#e8620c")), ol, Ow);
        Inside(c, body, () =>
        {
            // Three white bands edged in black: behind the eye, mid-body and at the root of the tail.
            foreach (var (x, w) in new[] { (83f, 6f), (61f, 7f), (36f, 4.5f) })
            {
                // Both sides bow towards the head: for x = 83 and w = 6 the band spans 77 to 89 at
                // its ends but about 82.7 to 93.8 at y = 50. The ends at y = 10 and 90 lie beyond
                // the body, so the clip cuts them to its outline.
                var band = new Figure().MoveTo(x - w, 10).QuadTo(x + w * 0.9f, 50, x - w, 90).LineTo(x + w, 90).QuadTo(x + w * 2.6f, 50, x + w, 10).Close();
                // The dark edge goes under the white, which covers the part of it that falls
                // inside the band.
                c.Fill(band.Outline(4), rim);
                c.Fill(band, Horizontal(x - w, x + w * 2, ColorF.White, ColorF.Hex("#eef2f6")));
            }
        });
        Shade(c, body, 22, 78, 72, 34, 20);
        // These two fins lie on the near side, so they follow the body and its shade; their edging
        // is narrower to suit their size.
        Fin(pelvic, V(80, 70), 18, 3.6f);
        var fin = new Figure().MoveTo(80, 54).CubicTo(74, 66, 62, 70, 58, 64).CubicTo(60, 56, 70, 52, 80, 54).Close();
        Fin(fin, V(80, 55), 22, 3.2f);
        Eye(c, 95, 44, 7.5f, ColorF.Hex("#3a2410"), ol);
        Smile(c, 107, 56, ol);
    }

    private static void BlueTang(Raster c)
    {
        var ol = ColorF.Hex("#0a1c4a");
        var blue = ColorF.Hex("#2f6cf0");
        var body = Body(66, 48, 42, 30, 28, 0.35f);
        var tail = Tail(28, 48, 24, 24, 0.25f);
        var dorsal = new Figure().MoveTo(96, 26).CubicTo(80, 12, 46, 12, 28, 40).QuadTo(60, 26, 96, 26).Close();
        var anal = new Figure().MoveTo(90, 72).CubicTo(70, 86, 44, 84, 30, 58).QuadTo(60, 76, 90, 72).Close();
        Part(c, tail, Horizontal(4, 30, ColorF.Hex("#ffd21e"), ColorF.Hex("#ffb000")), ol, Ow);
        Inside(c, tail, () => c.Stroke(tail, 4, ColorF.Hex("#10204a")));
        Part(c, dorsal, ColorF.Hex("#1b3fa8"), ol, Ow);
        Part(c, anal, ColorF.Hex("#1b3fa8"), ol, Ow);
        Part(c, body, Vertical(18, 78, ColorF.Hex("#5a94ff"), blue, ColorF.Hex("#2450c8")), ol, Ow);
        Inside(c, body, () =>
        {
            // The tang's dark palette mark.
            var mark = new Figure().MoveTo(96, 30).CubicTo(80, 18, 50, 22, 36, 44).CubicTo(48, 60, 62, 40, 72, 56)
                .CubicTo(80, 66, 90, 50, 104, 40).Close();
            c.Fill(mark, ColorF.Hex("#0c1636"));
            // Covers part of the mark with a blue close to the body's, which opens a gap in it.
            c.Fill(Figure.Ellipse(60, 40, 8, 5), ColorF.Hex("#3a74f0"));
        });
        Shade(c, body, 18, 78, 76, 28, 18);
        var fin = new Figure().MoveTo(82, 54).QuadTo(72, 66, 64, 62).QuadTo(70, 54, 82, 54).Close();
        Part(c, fin, ColorF.Hex("#ffd21e"), ol, 1.6f);
        Eye(c, 94, 42, 7.5f, ColorF.Hex("#1a2a5a"), ol);
        Smile(c, 106, 54, ol);
    }

    private static void YellowTang(Raster c)
    {
        var ol = ColorF.Hex("#5a3a00");
        var yel = ColorF.Hex("#ffd824");
        var body = Figure.Smooth([V(110, 50), V(90, 22), V(62, 14), V(40, 30), V(34, 50), V(40, 70), V(62, 84), V(90, 78)]);
        var tail = Tail(36, 50, 24, 20, 0.3f);
        var dorsal = new Figure().MoveTo(96, 26).CubicTo(82, 2, 50, 2, 36, 34).Close();
        var anal = new Figure().MoveTo(92, 76).CubicTo(80, 96, 50, 96, 36, 64).Close();
        var finB = Vertical(2, 96, ColorF.Hex("#ffe866"), ColorF.Hex("#f5b800"));
        Part(c, tail, finB, ol, Ow);
        Part(c, dorsal, finB, ol, Ow);
        Part(c, anal, finB, ol, Ow);
        Part(c, body, new RadialGradient(V(76, 40), 50, ColorF.Hex("#fff27a"), yel, ColorF.Hex("#f2b300")), ol, Ow);
        Inside(c, body, () =>
        {
            c.Fill(Figure.Ellipse(40, 52, 4, 2.2f), ColorF.White);
            for (var i = 0; i < 4; i++)
                c.Stroke(Figure.CurvePoints(V(56 + i * 10, 22), V(52 + i * 10, 50), V(56 + i * 10, 78), 12), 1.4f, ColorF.Hex("#e0a000", 0.35f));
        });
        Shade(c, body, 14, 84, 80, 28, 18);
        Eye(c, 96, 40, 7.5f, ColorF.Hex("#3a2400"), ol);
        // Tangs have a little pointed snout.
        var snout = new Figure().MoveTo(104, 44).QuadTo(118, 48, 116, 54).QuadTo(108, 56, 102, 54).Close();
        // Painted after the body so that it hides the body's front outline, which would otherwise
        // cut across the snout.
        Part(c, snout, yel, ol, 1.6f);
    }

    private static void Puffer(Raster c)
    {
        var ol = ColorF.Hex("#4a3010");
        var body = Figure.Circle(66, 50, 34);
        var tail = Tail(34, 50, 18, 14, 0.3f);
        Part(c, tail, ColorF.Hex("#e8b860"), ol, Ow);
        // Spikes around the ball.
        for (var i = 0; i < 18; i++)
        {
            var a = i / 18f * MathF.Tau;
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            var side = V(-dir.Y, dir.X);
            // Each base sits 31 units from the centre, inside the body's radius of 34, so the body
            // painted next hides it. The tip is at 42, which leaves 8 units showing; for i = 0 the
            // spike runs from x = 97 to 108 at y = 50.
            var b = V(66, 50) + dir * 31;
            var spike = Figure.Polygon(b + side * 3.5f, b + dir * 11, b - side * 3.5f);
            Part(c, spike, ColorF.Hex("#f4e2b0"), ol, 1.4f);
        }
        Part(c, body, new RadialGradient(V(60, 38), 44, ColorF.Hex("#ffe69a"), ColorF.Hex("#f1c45a"), ColorF.Hex("#d79a32")), ol, Ow);
        Inside(c, body, () =>
        {
            c.Fill(Figure.Ellipse(66, 76, 34, 16), ColorF.Hex("#fff6dc"));
            // Every paint starts the dice from the same number, and each spot draws x, y and
            // radius in that order, so an extra draw would move the spots after it. Centres stay
            // above the pale belly, which begins at y = 60; one near (40, 22) lies outside the
            // ball and is clipped.
            var d = new Dice(21);
            for (var i = 0; i < 14; i++)
                c.Fill(Figure.Circle(d.Range(40, 92), d.Range(22, 58), d.Range(2, 3.6f)), ColorF.Hex("#a06a20", 0.7f));
        });
        Shade(c, body, 16, 84, 60, 28, 18);
        var fin = new Figure().MoveTo(70, 56).QuadTo(60, 70, 54, 64).QuadTo(58, 54, 70, 56).Close();
        Part(c, fin, ColorF.Hex("#f7d27a"), ol, 1.6f);
        Eye(c, 84, 42, 9f, ColorF.Hex("#2a4a10"), ol);
        c.Fill(Figure.Ellipse(99, 58, 5, 4), ColorF.Hex("#b04030"));
        c.Fill(Figure.Ellipse(99, 58, 5, 4).Outline(2.4f), ol);
        c.Fill(Figure.Ellipse(76, 58, 6, 3.5f), ColorF.Hex("#ff8a8a", 0.5f));
    }

    private static void Angel(Raster c)
    {
        var ol = ColorF.Hex("#1a1440");
        var body = Figure.Smooth([V(108, 48), V(90, 26), V(66, 22), V(44, 36), V(40, 48), V(44, 60), V(66, 74), V(90, 70)]);
        var tail = Tail(42, 48, 22, 18, 0.1f);
        var dorsal = new Figure().MoveTo(92, 28).CubicTo(78, 12, 56, 4, 30, 4).CubicTo(44, 16, 48, 28, 46, 38).Close();
        var anal = new Figure().MoveTo(90, 68).CubicTo(78, 82, 56, 92, 30, 94).CubicTo(44, 82, 48, 68, 46, 58).Close();
        var finB = Vertical(4, 94, ColorF.Hex("#7a5cff"), ColorF.Hex("#3c2ca8"));
        Part(c, tail, ColorF.Hex("#ffd93a"), ol, Ow);
        Part(c, dorsal, finB, ol, Ow);
        Part(c, anal, finB, ol, Ow);
        // The edging goes on before the body, which then covers it where the fins meet the flank.
        foreach (var f in new[] { dorsal, anal })
            Inside(c, f, () => c.Stroke(f, 3.2f, ColorF.Hex("#8af0ff")));
        Part(c, body, Horizontal(40, 108, ColorF.Hex("#4b39c8"), ColorF.Hex("#6a56ff"), ColorF.Hex("#ffd93a")), ol, Ow);
        Inside(c, body, () =>
        {
            foreach (var x in new[] { 56f, 70f, 84f })
                c.Stroke(Figure.CurvePoints(V(x + 4, 14), V(x - 6, 48), V(x + 4, 82), 14), 4.2f, ColorF.Hex("#b9f6ff", 0.85f));
        });
        Shade(c, body, 22, 74, 84, 32, 14);
        Eye(c, 96, 42, 6.5f, ColorF.Hex("#3a2a8a"), ol);
        Smile(c, 106, 52, ol, 0.8f);
    }

    private static void Sardine(Raster c)
    {
        var ol = ColorF.Hex("#1a3050");
        var body = Figure.Smooth([V(118, 50), V(100, 38), V(70, 34), V(40, 40), V(22, 48), V(40, 58), V(70, 64), V(100, 60)]);
        var tail = Tail(24, 48, 20, 16, 0.55f);
        var dorsal = new Figure().MoveTo(74, 36).QuadTo(66, 24, 56, 24).QuadTo(58, 32, 54, 38).Close();
        var finB = Vertical(20, 70, ColorF.Hex("#8fb4d8"), ColorF.Hex("#5c84b0"));
        Part(c, tail, finB, ol, Ow);
        Part(c, dorsal, finB, ol, Ow);
        Part(c, body, Vertical(34, 64, ColorF.Hex("#3a6aa0"), ColorF.Hex("#8ab8e0"), ColorF.Hex("#eef6ff"), ColorF.Hex("#c6d6e6")), ol, Ow);
        Inside(c, body, () =>
        {
            for (var i = 0; i < 5; i++) c.Fill(Figure.Circle(88 - i * 11, 46, 2.2f), ColorF.Hex("#1a3050", 0.6f));
            // Clear at both outer stops, so filling the whole clip leaves only a diagonal glint,
            // brightest at the midpoint (65, 50).
            c.FillAll(new LinearGradient(V(40, 30), V(90, 70), new GradientStop(0.3f, ColorF.White.WithAlpha(0)),
                new GradientStop(0.5f, ColorF.Hex("#d8f0ff", 0.5f)), new GradientStop(0.7f, ColorF.White.WithAlpha(0))));
        });
        Shade(c, body, 34, 64, 90, 42, 14);
        Eye(c, 104, 47, 5.5f, ColorF.Hex("#1a3050"), ol);
    }

    private static void Jelly(Raster c)
    {
        var pink = ColorF.Hex("#ff7ad0");
        var ol = ColorF.Hex("#8a2a7a");
        // Trailing tentacles first, behind the bell.
        for (var i = 0; i < 5; i++)
        {
            var x = 26 + i * 11f;
            var pts = new List<Vector2>();
            for (var s = 0; s <= 20; s++)
            {
                var t = s / 20f;
                // The sway grows with t, so each tentacle is fixed at its root and swings up to 5
                // units at the tip, while i shifts the wave to keep them out of step. Even ones
                // end at y = 114 and odd ones at 122, inside the picture's 128.
                pts.Add(V(x + MathF.Sin(t * 7 + i) * 5 * t, 56 + t * (58 + (i % 2) * 8)));
            }
            // The longer, odd tentacles are 3 wide and the others 4.
            c.Stroke(pts, 4f - i % 2, pink.WithAlpha(0.8f));
        }
        foreach (var x in new[] { 36f, 58f })
        {
            // Two thicker arms over the tentacles; they start at y = 54, above the bell's rim at
            // 58, so the bell hides their ends.
            var pts = Figure.CurvePoints(V(x, 54), V(x - 10, 80), V(x + 12, 96), V(x, 118), 20);
            c.Fill(Figure.StrokeOf(pts, 9, 3).Outline(2), ol.WithAlpha(0.7f));
            c.Fill(Figure.StrokeOf(pts, 9, 3), ColorF.Hex("#ffb3e6", 0.9f));
        }
        // A dome whose rim returns in six scallops of 12 units, from x = 88 to 16, and a last one
        // of 8 that ends where the path began. Moving one rim point means moving its neighbours
        // too.
        var bell = new Figure().MoveTo(8, 58).CubicTo(6, 14, 90, 14, 88, 58)
            .QuadTo(82, 64, 76, 58).QuadTo(70, 64, 64, 58).QuadTo(58, 64, 52, 58).QuadTo(46, 64, 40, 58)
            .QuadTo(34, 64, 28, 58).QuadTo(22, 64, 16, 58).QuadTo(12, 63, 8, 58).Close();
        // Added before the bell is filled, so it brightens the arms behind while the bell covers
        // its middle.
        c.Glow(bell, ColorF.Hex("#ff9ae6", 0.6f), 10, default, Blend.Add);
        Part(c, bell, new RadialGradient(V(40, 30), 52, ColorF.Hex("#ffd6f4", 0.95f), pink.WithAlpha(0.9f), ColorF.Hex("#d84cb8", 0.92f)), ol, 2.2f);
        Inside(c, bell, () =>
        {
            c.Fill(Figure.Ellipse(48, 52, 30, 8), ColorF.Hex("#c03aa0", 0.35f));
            Gloss(c, 34, 30, 16, 7, 0.8f, -0.4f);
            c.Fill(Figure.Circle(62, 28, 3), ColorF.White.WithAlpha(0.8f));
        });
        // The face is laid out about x = 47, with the eyes 11 and the cheeks 19 units to either
        // side, so move its parts together.
        Eye(c, 36, 44, 5, ColorF.Hex("#5a1a4a"), ol, 0);
        Eye(c, 58, 44, 5, ColorF.Hex("#5a1a4a"), ol, 0);
        c.Stroke(Figure.CurvePoints(V(42, 50), V(47, 55), V(52, 50), 8), 1.8f, ol);
        c.Fill(Figure.Ellipse(28, 51, 4, 2.2f), ColorF.Hex("#ff4a9a", 0.55f));
        c.Fill(Figure.Ellipse(66, 51, 4, 2.2f), ColorF.Hex("#ff4a9a", 0.55f));
    }
}
