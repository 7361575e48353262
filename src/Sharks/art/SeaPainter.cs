/*
 * Paints the sea backdrop and the scenery on it, one sprite per call. TryPaint turns a sprite name
 * into one painter call, and the painter draws straight into the caller's canvas, back to front:
 * shadow, outline, fill, then shading confined to the shape. Sea reuses Water and LightRays; the
 * other painters stand alone. Coordinates are in each sprite's design size, because SharkArt
 * scales the canvas beforehand when the registered size differs. Scatter comes from a Dice made
 * with a set seed inside each painter, so adding or reordering draws changes everything drawn
 * after them.
 */
using System.Numerics;
using Reef.Art;
using static Sharks.Art.Toon;

namespace Sharks.Art;

/// <summary>The sea: water, light, the sand floor and the things on it.</summary>
internal static class SeaPainter
{
    /// <summary>
    /// Returns false with the canvas untouched when the name is not one of these cases, so a caller
    /// can try elsewhere. The numbers passed on are the design width and height, then the seed that
    /// gives each variant its form.
    /// </summary>
    public static bool TryPaint(Raster c, string name)
    {
        switch (name)
        {
            case "bg_water": Water(c); return true;
            case "bg_lightrays": LightRays(c); return true;
            case "bg_sea": Sea(c); return true;
            case "sand_floor": Sand(c); return true;
            case "rock_0": Rock(c, 256, 160, 1); return true;
            case "rock_1": Rock(c, 192, 128, 2); return true;
            case "seaweed_0": Seaweed(c, 96, 256, 3, ColorF.Hex("#3fbf4a")); return true;
            case "seaweed_1": Seaweed(c, 96, 320, 4, ColorF.Hex("#2fa86a")); return true;
            case "seaweed_2": Seaweed(c, 128, 224, 5, ColorF.Hex("#8bc63a")); return true;
            case "coral_0": BranchCoral(c); return true;
            case "coral_1": TubeCoral(c); return true;
            case "coral_2": BrainCoral(c); return true;
            case "shell": Shell(c); return true;
            case "starfish": Starfish(c); return true;
            case "bubble": Bubble(c, 16, 16, 14.5f); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Fills the whole canvas opaquely, so it must come first in any picture that uses it. The
    /// stops are uneven: the light surface colours take the top 18%, and the darkest blue is
    /// reached only at the bottom edge.
    /// </summary>
    private static void Water(Raster c)
    {
        c.FillAll(new LinearGradient(V(0, 0), V(0, c.Height),
            new GradientStop(0, ColorF.Hex("#7fe6f5")), new GradientStop(0.18f, ColorF.Hex("#3ec6e8")),
            new GradientStop(0.55f, ColorF.Hex("#1a86c8")), new GradientStop(1, ColorF.Hex("#0c3f86"))));
    }

    /// <summary>
    /// The level's whole backdrop in one picture: the water with two light-ray tiles side by side over it, as the
    /// level once drew them in three layers (18 by 10.2 units; the tiles are 9 units square, their tops 0.4 units
    /// above the water's). One opaque layer instead of three costs a software renderer two full screens of blending.
    /// </summary>
    private static void Sea(Raster c)
    {
        Water(c);
        using var tile = new Raster(512, 512);
        // The rays are painted once and drawn twice below. Only the tile's left and right edges
        // have to match, which LightRays sees to.
        LightRays(tile);
        // Sprite tint #FFFFFF60 of the old ray layers.
        const float strength = 0x60 / 255f;
        // Pixels per level unit across. A canvas 1800 wide gives 100, so a tile is 900 pixels and
        // two of them fill the width exactly.
        var unit = c.Width / 18f;
        var tilePx = 9f * unit;
        // Negative, so the tile starts above the canvas and loses its topmost strip. At a height
        // of 1020 this is -40 pixels.
        var top = -0.4f * (c.Height / 10.2f);
        // The source rectangle that lays the tile at its own scale with its left edge at `left` over the whole canvas.
        var perPixel = tile.Width / tilePx;
        foreach (var left in new[] { 0f, tilePx })
        {
            c.Save();
            // The stretched draw spans the whole canvas, so the clip holds each pass to its own
            // half. Without it a pass would also cover the half that belongs to the other tile.
            c.Clip(Figure.Rect(left, 0, tilePx, c.Height));
            // Maps canvas pixels back to tile pixels. With a width of 1800, perPixel is 512 / 900,
            // about 0.57: the first pass reads from x = 0 and the second from x = -512, which puts
            // the tile's left edge at canvas x = 900.
            c.DrawStretched(tile, -left * perPixel, -top * perPixel, c.Width * perPixel, c.Height * perPixel, opacity: strength);
            c.Restore();
        }
    }

    private static void LightRays(Raster c)
    {
        // The rays are all soft light: painted at a quarter of the size, blurred there and drawn stretched. The layer
        // reaches a margin past both sides with the rays repeated there, so the tile joins its neighbours seamlessly.
        const int k = 4;
        const float w = 512, margin = 64;
        // 640 / 4 gives a layer 160 pixels wide, of which the middle 128 are kept at the end.
        using var layer = new Raster((int)((w + 2 * margin) / k), c.Height / k);
        // Lets the code below use full-size tile coordinates: x = 0 lands on layer pixel 16, just
        // inside the left margin.
        layer.Scale(1f / k).Translate(margin, 0);
        var d = new Dice(9);
        // Each pair is a ray's left edge and its width at the top of the tile.
        foreach (var (x, rw) in new[] { (60f, 40f), (150f, 70f), (260f, 34f), (330f, 80f), (440f, 46f) })
        {
            var skew = 70f;
            // Extra width gained on the way down. The ray at 60, 40 wide, with a spread of 80 runs
            // from 60..100 at the top to 106..250 at the bottom.
            var spread = rw * d.Range(1.6f, 2.2f);
            // Spread and brush are drawn from the dice once per ray, before the copies, so all
            // three copies are identical. The fade ends at 480, above the polygon's foot at 512,
            // so no hard lower edge shows.
            var brush = new LinearGradient(V(0, 0), V(0, 480), ColorF.White.WithAlpha(d.Range(0.35f, 0.55f)), ColorF.White.WithAlpha(0));
            // The ray at 440 can reach x = 657 at its foot. The copy shifted by -512 brings that
            // overhang back in at the left edge, where the next tile expects it.
            foreach (var ox in new[] { -w, 0, w })
                layer.Fill(Figure.Polygon(V(x + ox, -4), V(x + ox + rw, -4), V(x + ox + rw + skew + spread, 512), V(x + ox + skew - spread * 0.3f, 512)), brush);
        }
        // 3.5 layer pixels, the same as 14 at full size. It has to run before the margins are cut
        // off, so that the blur at the tile's edges mixes in the repeated rays.
        layer.Blur(14f / k);
        // Takes only the middle of the layer, from pixel 16 for 128 pixels, and stretches it over
        // the canvas.
        c.DrawStretched(layer, margin / k, 0, w / k, layer.Height);
    }

    private static void Sand(Raster c)
    {
        const float w = 512;
        // The top edge rolls in whole waves so the tile repeats seamlessly.
        float Edge(float x) => 26 + 6 * MathF.Sin(x / w * MathF.Tau * 2) + 3 * MathF.Sin(x / w * MathF.Tau * 5 + 1);
        // The outline starts at the bottom left corner, follows the rolling edge and ends at the
        // bottom right. The rim stroke at the end relies on this order.
        var pts = new List<Vector2> { V(0, 128) };
        // The loop includes 64, so there are 65 edge points and the last sits exactly on x = 512.
        // Its height equals that at x = 0, about 28.5, because both waves have completed whole
        // turns.
        for (var i = 0; i <= 64; i++) pts.Add(V(i * w / 64, Edge(i * w / 64)));
        pts.Add(V(w, 128));
        var sand = Figure.Polygon(pts.ToArray());
        c.Fill(sand, Vertical(16, 128, ColorF.Hex("#ffe6a8"), ColorF.Hex("#f2c77a"), ColorF.Hex("#d9a45a")));
        c.Save();
        // Ripples, pebbles and the final wash are placed without regard to the rolling edge, which
        // lies between y = 17 and 35; the clip trims them to it.
        c.Clip(sand);
        var d = new Dice(17);
        // Ripples and pebbles, drawn twice across the seam.
        for (var i = 0; i < 14; i++)
        {
            var x = d.Range(0, w);
            var y = d.Range(50, 118);
            var len = d.Range(30, 70);
            // A ripple from x = 490 with length 60 ends at 550; its copy at -512 covers -22..38
            // and so continues it on the left side of the tile.
            foreach (var ox in new[] { -w, 0, w })
            {
                var pts2 = Figure.CurvePoints(V(x + ox, y), V(x + ox + len / 2, y - 6), V(x + ox + len, y), 12);
                c.Stroke(pts2, 3, ColorF.Hex("#c98f46", 0.45f));
                c.Stroke(pts2.Select(p => p + V(0, -2.5f)).ToList(), 2, ColorF.Hex("#fff3cf", 0.5f));
            }
        }
        for (var i = 0; i < 70; i++)
        {
            var x = d.Range(0, w);
            var y = d.Range(34, 124);
            var r = d.Range(1, 3.2f);
            var col = d.Next() < 0.5f ? ColorF.Hex("#b9834a", 0.7f) : ColorF.Hex("#fff5dc", 0.8f);
            foreach (var ox in new[] { -w, 0, w }) c.Fill(Figure.Ellipse(x + ox, y, r * 1.3f, r), col);
        }
        c.FillAll(Vertical(20, 40, ColorF.White.WithAlpha(0.35f), ColorF.White.WithAlpha(0)));
        // The clip must go before the rim is stroked, or the upper half of that line would be cut
        // away.
        c.Restore();
        // Drops the two bottom corners and keeps the 65 edge points. The count must follow the
        // loop that built them.
        var rim = pts.Skip(1).Take(65).ToList();
        c.Stroke(rim, 3, ColorF.Hex("#fff4cc", 0.8f));
    }

    private static void Rock(Raster c, float w, float h, int seed)
    {
        var d = new Dice(seed);
        var ol = ColorF.Hex("#1e2a3e");
        var n = 9;
        // Nine crown points plus a foot corner at each end.
        var pts = new Vector2[n + 2];
        pts[0] = V(w * 0.04f, h * 0.97f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)(n - 1);
            // Runs from pi down to 0, so the crown goes from left to right over the top, between
            // the two foot corners. The middle point, i = 4, lands between 0.11 and 0.325 of the
            // height, depending on the dice.
            var a = MathF.PI * (1 - t);
            pts[i + 1] = V(w / 2 + MathF.Cos(a) * w * 0.44f * d.Range(0.9f, 1.05f), h * 0.97f - MathF.Sin(a) * h * 0.86f * d.Range(0.75f, 1f));
        }
        pts[n + 1] = V(w * 0.96f, h * 0.97f);
        var rock = Figure.RoundedPolygon(pts, 0.3f);
        // The contact shadow is painted first so that the rock covers its upper part.
        c.Glow(Figure.Ellipse(w / 2, h * 0.95f, w * 0.46f, h * 0.06f), ColorF.Hex("#0a2030", 0.4f), 6);
        Part(c, rock, new LinearGradient(V(w * 0.3f, 0), V(w * 0.6f, h), ColorF.Hex("#9fb1c8"), ColorF.Hex("#6b7f9c"), ColorF.Hex("#44546e")), ol, 3);
        Inside(c, rock, () =>
        {
            // Facets: lighter planes facing the light above.
            for (var i = 0; i < 5; i++)
            {
                var cx = d.Range(w * 0.2f, w * 0.75f);
                var cy = d.Range(h * 0.2f, h * 0.7f);
                var r = d.Range(w * 0.08f, w * 0.16f);
                var facet = Figure.RoundedPolygon([V(cx - r, cy), V(cx - r * 0.2f, cy - r * 0.7f), V(cx + r, cy - r * 0.2f), V(cx + r * 0.4f, cy + r * 0.6f)], 0.25f);
                c.Fill(facet, ColorF.White.WithAlpha(d.Range(0.06f, 0.16f)));
                // Follows the facet's lower edge, from its left corner to its bottom one, as a
                // faint crease.
                c.Stroke([V(cx - r, cy), V(cx + r * 0.4f, cy + r * 0.6f)], 2, ol.WithAlpha(0.25f));
            }
            c.FillAll(Vertical(h * 0.55f, h, ColorF.Black.WithAlpha(0), ColorF.Hex("#0c1628", 0.35f)));
            Gloss(c, w * 0.38f, h * 0.26f, w * 0.2f, h * 0.08f, 0.35f, -0.2f);
            // Moss on top.
            var moss = new Figure();
            // Nine overlapping blobs step across from 0.2 to 0.8 of the width and sink from 0.16
            // of the height in the middle to 0.40 at the ends, following the dome. They share one
            // figure so the translucent green is laid down once.
            for (var i = 0; i < 9; i++) moss.Add(Figure.Ellipse(w * 0.2f + i * w * 0.075f, h * 0.16f + MathF.Abs(i - 4) * h * 0.06f, w * 0.07f, h * 0.06f));
            c.Fill(moss, ColorF.Hex("#5cc46a", 0.75f));
        });
    }

    private static void Seaweed(Raster c, float w, float h, int seed, ColorF green)
    {
        var d = new Dice(seed);
        var ol = green.Darker(0.6f);
        // A full clump: shorter, darker strands behind, taller ones in front.
        var strands = seed == 5 ? 5 : 4;
        for (var s = 0; s < strands; s++)
        {
            var back = s < strands / 2;
            // Multiplying by 3 shuffles the strands over evenly spaced slots: 0, 3, 2, 1 for four
            // strands and 0, 3, 1, 4, 2 for five. This needs a strand count that is not a multiple
            // of 3, or slots would repeat.
            var baseX = w * (0.28f + 0.44f * ((s * 3) % strands) / Math.Max(1, strands - 1)) + d.Range(-5, 5);
            var height = h * (back ? d.Range(0.6f, 0.8f) : d.Range(0.8f, 0.97f));
            var phase = d.Range(0, 6);
            var pts = new List<Vector2>();
            for (var i = 0; i <= 30; i++)
            {
                var t = i / 30f;
                // The sway is multiplied by t, so the root stays at baseX and the swing grows to
                // 0.13 of the width at the tip.
                pts.Add(V(baseX + MathF.Sin(t * 5 + phase) * w * 0.13f * t, h - 2 - t * height));
            }
            var col = back ? green.Darker(0.3f) : s % 2 == 0 ? green : green.Darker(0.12f);
            var stem = Figure.StrokeOf(pts, w * 0.16f, w * 0.07f);
            c.Fill(stem.Outline(4), ol);
            c.Fill(stem, Horizontal(baseX - 10, baseX + 10, col.Lighter(0.25f), col));
            // Leaves alternate either side.
            for (var i = 3; i < 30; i += 3)
            {
                var p = pts[i];
                // Adding s makes neighbouring strands start on opposite sides.
                var side = ((i / 3) + s) % 2 == 0 ? 1 : -1;
                // Leaves stay clear of the cell's edges.
                var room = side > 0 ? w - 5 - p.X : p.X - 5;
                // Leaves shorten towards the tip: at a width of 96 the first is about 30 long and
                // the last about 12, less if the edge is nearer.
                var len = MathF.Min(w * 0.34f * (1 - i / 42f), room);
                // Also catches a negative room, when the stem itself is within 5 of the edge.
                if (len < 6) continue;
                var leaf = new Figure().MoveTo(p).QuadTo(p + V(side * len * 0.6f, -len * 0.6f), p + V(side * len, -len * 0.3f))
                    .QuadTo(p + V(side * len * 0.5f, len * 0.05f), p).Close();
                Part(c, leaf, Horizontal(p.X, p.X + side * len, col.Lighter(0.2f), col.Darker(0.1f)), ol, 1.8f);
                c.Stroke([p, p + V(side * len * 0.7f, -len * 0.3f)], 1.2f, ColorF.White.WithAlpha(0.3f));
            }
            // Stops three points short of the tip, where the stem has narrowed.
            c.Stroke(pts.Take(28).Select(p => p + V(-w * 0.02f, 0)).ToList(), 2, ColorF.White.WithAlpha(0.3f));
        }
    }

    private static void BranchCoral(Raster c)
    {
        var col = ColorF.Hex("#ff6f91");
        var ol = ColorF.Hex("#8a1e44");
        var branches = new Figure();
        var tips = new List<Vector2>();
        // Adds one tapered segment, then calls itself twice from its end with shorter, thinner
        // children; at depth 0 it records the end as a tip instead. Depth 4 yields 31 segments and
        // 16 tips, depth 3 yields 15 and 8, so the coral has 32 tips.
        void Branch(Vector2 p, float ang, float len, float width, int depth)
        {
            var end = p + V(MathF.Cos(ang), MathF.Sin(ang)) * len;
            var mid = (p + end) / 2 + V(MathF.Sin(ang) * len * 0.12f, 0);
            branches.Add(Figure.StrokeOf(Figure.CurvePoints(p, mid, end, 10), width, width * 0.75f));
            if (depth == 0) { tips.Add(end); return; }
            Branch(end, ang - 0.42f, len * 0.7f, width * 0.74f, depth - 1);
            Branch(end, ang + 0.38f, len * 0.68f, width * 0.74f, depth - 1);
        }
        // Three trunks from one foot, each forking four times into a bushy fan.
        Branch(V(96, 190), -MathF.PI / 2, 50, 22, 4);
        Branch(V(88, 188), -MathF.PI / 2 - 0.55f, 40, 17, 3);
        Branch(V(104, 188), -MathF.PI / 2 + 0.6f, 38, 17, 3);
        c.Glow(Figure.Ellipse(96, 186, 60, 6), ColorF.Hex("#0a2030", 0.35f), 5);
        // All branches are in one figure by now, so the fill that follows covers the outline at
        // the joints and leaves it only around the silhouette.
        c.Fill(branches.Outline(5), ol);
        c.Fill(branches, Vertical(10, 190, ColorF.Hex("#ffb3c6"), col, ColorF.Hex("#d94470")));
        foreach (var t in tips)
        {
            c.Fill(Figure.Circle(t, 6), ColorF.Hex("#ffd0dc"));
            c.Fill(Figure.Circle(t - V(1.5f, 1.5f), 2.5f), ColorF.White.WithAlpha(0.8f));
        }
        c.Save();
        c.Clip(branches);
        c.FillAll(Horizontal(60, 130, ColorF.White.WithAlpha(0.2f), ColorF.White.WithAlpha(0), ColorF.Black.WithAlpha(0.15f)));
        var d = new Dice(4);
        // Dots are scattered over the whole area and the clip keeps those that fall on a branch.
        for (var i = 0; i < 50; i++) c.Fill(Figure.Circle(d.Range(20, 170), d.Range(10, 190), 1.4f), ColorF.Hex("#b82a58", 0.6f));
        c.Restore();
    }

    private static void TubeCoral(Raster c)
    {
        var ol = ColorF.Hex("#7a3a06");
        var d = new Dice(8);
        // Centre x, top y and radius of each tube; all of them end at y = 222.
        var tubes = new[] { (50f, 120f, 20f), (80f, 40f, 24f), (112f, 86f, 22f), (132f, 140f, 18f), (28f, 160f, 16f) };
        c.Glow(Figure.Ellipse(80, 218, 66, 6), ColorF.Hex("#0a2030", 0.35f), 5);
        // Sorts by falling top y, so the shortest tube is painted first and the tallest, with its
        // top at 40, ends up in front.
        foreach (var (x, top, r) in tubes.OrderBy(t => -t.Item2))
        {
            var tube = Figure.RoundRect(x - r, top, r * 2, 222 - top, r * 0.6f);
            Part(c, tube, Horizontal(x - r, x + r, ColorF.Hex("#ffb347"), ColorF.Hex("#ff8a1e"), ColorF.Hex("#d9650a")), ol, 2.5f);
            Inside(c, tube, () =>
            {
                // Eight rings suit the tallest tube. The one starting at 160 is only 62 high, so
                // just two fit and the rest fall outside the shape.
                for (var i = 0; i < 8; i++)
                    c.Stroke([V(x - r, top + 20 + i * 22), V(x + r, top + 26 + i * 22)], 1.6f, ol.WithAlpha(0.25f));
                c.FillAll(Horizontal(x - r, x + r, ColorF.White.WithAlpha(0.3f), ColorF.White.WithAlpha(0), ColorF.White.WithAlpha(0)));
            });
            // Open mouth of the tube with tiny polyps.
            Part(c, Figure.Ellipse(x, top + 4, r * 0.95f, r * 0.38f), ColorF.Hex("#8a2e00"), ol, 1.5f);
            for (var i = 0; i < 6; i++)
            {
                var a = i / 6f * MathF.Tau;
                c.Fill(Figure.Circle(x + MathF.Cos(a) * r * 0.9f, top + 4 + MathF.Sin(a) * r * 0.35f, 2.6f), ColorF.Hex("#fff1a8"));
            }
            _ = d;
        }
    }

    private static void BrainCoral(Raster c)
    {
        var ol = ColorF.Hex("#4a1a6a");
        var dome = new Figure().MoveTo(12, 152).CubicTo(6, 30, 218, 30, 212, 152).Close();
        c.Glow(Figure.Ellipse(112, 150, 104, 8), ColorF.Hex("#0a2030", 0.35f), 5);
        Part(c, dome, new RadialGradient(V(90, 60), 130, ColorF.Hex("#e4a6ff"), ColorF.Hex("#b46ce8"), ColorF.Hex("#7a3ab8")), ol, 3);
        Inside(c, dome, () =>
        {
            // Winding grooves.
            for (var row = 0; row < 6; row++)
            {
                var pts = new List<Vector2>();
                var y = 62 + row * 16f;
                for (var i = 0; i <= 40; i++)
                {
                    var x = 10 + i * 5.1f;
                    // Each row's wave is shifted by 1.7 from the one above. The swing of 5 with
                    // rows 16 apart leaves at least 6 between neighbouring grooves.
                    pts.Add(V(x, y + MathF.Sin(i * 0.9f + row * 1.7f) * 5));
                }
                c.Stroke(pts, 3.2f, ColorF.Hex("#5a2290", 0.55f));
                c.Stroke(pts.Select(p => p + V(0, -2.5f)).ToList(), 1.6f, ColorF.Hex("#f6d8ff", 0.5f));
            }
            c.FillAll(Vertical(90, 156, ColorF.Black.WithAlpha(0), ColorF.Hex("#200a40", 0.35f)));
            Gloss(c, 80, 62, 50, 14, 0.4f, -0.15f);
        });
    }

    private static void Shell(Raster c)
    {
        var ol = ColorF.Hex("#8a3a4a");
        var fan = new Figure().MoveTo(32, 44).CubicTo(6, 40, 0, 10, 32, 6).CubicTo(64, 10, 58, 40, 32, 44).Close();
        Part(c, fan, new RadialGradient(V(32, 44), 40, ColorF.Hex("#ffd7c2"), ColorF.Hex("#ffa6a0"), ColorF.Hex("#f07a8a")), ol, 2);
        Inside(c, fan, () =>
        {
            for (var i = 0; i < 7; i++)
            {
                // Seven ribs fan from 1.1 to 1.9 pi, the fourth pointing straight up. At 44 long
                // they overshoot the rim and are cut to the fan.
                var a = MathF.PI * (1.1f + i * 0.8f / 6);
                c.Stroke([V(32, 44), V(32 + MathF.Cos(a) * 44, 44 + MathF.Sin(a) * 44)], 2, ol.WithAlpha(0.4f));
            }
            Gloss(c, 24, 16, 10, 4, 0.6f, -0.3f);
        });
        // Painted last to cover the point at (32, 44) where the ribs meet.
        var hinge = Figure.RoundRect(24, 38, 16, 8, 3);
        Part(c, hinge, ColorF.Hex("#ffb0a0"), ol, 1.6f);
    }

    private static void Starfish(Raster c)
    {
        var ol = ColorF.Hex("#8a2a06");
        var star = Figure.SoftStar(32, 34, 5, 29, 13, 0.28f);
        Part(c, star, new RadialGradient(V(30, 30), 30, ColorF.Hex("#ffc07a"), ColorF.Hex("#ff8a3a"), ColorF.Hex("#e0501e")), ol, 2);
        Inside(c, star, () =>
        {
            for (var i = 0; i < 5; i++)
            {
                var a = -MathF.PI / 2 + i * MathF.Tau / 5;
                // Three dots per arm at 6.5, 13 and 19.5 from the centre, shrinking from 1.8 to
                // 1.2 as the arm narrows.
                for (var k = 1; k < 4; k++)
                    c.Fill(Figure.Circle(32 + MathF.Cos(a) * k * 6.5f, 34 + MathF.Sin(a) * k * 6.5f, 2.1f - k * 0.3f), ColorF.Hex("#fff0d0", 0.9f));
            }
            Gloss(c, 26, 24, 10, 5, 0.45f, -0.4f);
        });
    }

    /// <summary>
    /// Scales everything from the radius, so it can be drawn at other sizes and places; the bubble
    /// sprite uses 14.5 around (16, 16).
    /// </summary>
    internal static void Bubble(Raster c, float x, float y, float r)
    {
        c.Fill(Figure.Circle(x, y, r), new RadialGradient(V(x, y), r,
            new GradientStop(0, ColorF.Hex("#bff6ff", 0.08f)), new GradientStop(0.75f, ColorF.Hex("#bff6ff", 0.22f)),
            new GradientStop(1, ColorF.Hex("#e8fdff", 0.75f))));
        // The rim is 9% of the radius but at least 1.2, a floor that takes over below a radius of
        // about 13.3.
        c.Fill(Figure.Circle(x, y, r).Outline(Math.Max(1.2f, r * 0.09f)), ColorF.White.WithAlpha(0.85f));
        var arc = new List<Vector2>();
        for (var i = 0; i <= 12; i++)
        {
            // Since y grows downwards, 1.1 to 1.55 pi is the upper left, ending just past the top.
            // The small dot below sits opposite, at the lower right.
            var a = MathF.PI * (1.1f + i / 12f * 0.45f);
            arc.Add(V(x + MathF.Cos(a) * r * 0.68f, y + MathF.Sin(a) * r * 0.68f));
        }
        c.Stroke(arc, r * 0.16f, ColorF.White.WithAlpha(0.9f));
        c.Fill(Figure.Circle(x + r * 0.42f, y + r * 0.42f, r * 0.1f), ColorF.White.WithAlpha(0.7f));
    }
}
