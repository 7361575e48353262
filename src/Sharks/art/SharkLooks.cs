/*
 * Holds the colours, proportions and surface details that set the player sharks apart. For picks a
 * look by number; a look is plain data plus optional Markings and Overlay callbacks, which receive
 * the canvas and the SharkShape being painted. The callbacks place details from s.Mid, often
 * scaled by s.Depth, so they move with the body. The looks are built once and shared, while each
 * scattering callback creates its own Dice with a set seed, so repeated calls use the same
 * starting point and no random state passes between sprites painted in parallel.
 */
using System.Numerics;
using Reef.Art;
using static Sharks.Art.Toon;

namespace Sharks.Art;

/// <summary>The ten player sharks, in shark-number order.</summary>
internal static class SharkLooks
{
    /// <summary>
    /// Every number outside 0 to 8 gives Diamond, negative ones included, so a wrong number shows
    /// up as a diamond shark and not as an exception.
    /// </summary>
    public static SharkLook For(int n) => n switch
    {
        0 => Sand,
        1 => Rock,
        2 => Aqua,
        3 => Lava,
        4 => Iron,
        5 => GreatWhite,
        6 => Meg,
        7 => Silver,
        8 => Golden,
        _ => Diamond,
    };

    private static readonly SharkLook Sand = new()
    {
        Top = ColorF.Hex("#d9a35f"), Side = ColorF.Hex("#efc98a"), Belly = ColorF.Hex("#fff4dc"), Outline = ColorF.Hex("#6b3d1c"),
        Fin = ColorF.Hex("#cf9351"), Iris = ColorF.Hex("#5a3a1a"),
        Markings = (c, s) =>
        {
            // Created inside the callback, not beside it: a Dice kept in the shared look would
            // carry its state from one painting to the next.
            var d = new Dice(11);
            for (var i = 0; i < 34; i++)
            {
                var x = d.Range(80, 280);
                // From 34 above the middle line to 6 below it, scaled by depth, which keeps the
                // speckles on the back and off the belly.
                var y = s.Mid + d.Range(-34, 6) * s.Depth;
                c.Fill(Figure.Ellipse(x, y, d.Range(2, 4.5f), d.Range(1.6f, 3.5f)), ColorF.Hex("#9c6532", d.Range(0.45f, 0.8f)));
            }
        },
    };

    private static readonly SharkLook Rock = new()
    {
        // Weathered brown-grey stone, darker boulders and lichen: nothing like the sleek grey sharks.
        Top = ColorF.Hex("#6e5c4a"), Side = ColorF.Hex("#9a866e"), Belly = ColorF.Hex("#d6c6a8"), Outline = ColorF.Hex("#2e2218"),
        Fin = ColorF.Hex("#625140"), Iris = ColorF.Hex("#c8781e"), DorsalHeight = 0.85f, Bulk = 1.08f, Brow = true, Shine = 0.3f,
        Markings = (c, s) =>
        {
            var d = new Dice(7);
            for (var i = 0; i < 11; i++)
            {
                var cx = d.Range(90, 270);
                var cy = s.Mid + d.Range(-30, 10) * s.Depth;
                // Seven corners at even angles, each with its own distance from the centre, make
                // an uneven boulder. The factor 1.4 on x stretches it along the body.
                var pts = new Vector2[7];
                var r = d.Range(8, 16);
                for (var p = 0; p < 7; p++)
                {
                    var a = p / 7f * MathF.Tau;
                    var rr = r * d.Range(0.7f, 1.2f);
                    pts[p] = V(cx + MathF.Cos(a) * rr * 1.4f, cy + MathF.Sin(a) * rr);
                }
                var stone = Figure.RoundedPolygon(pts, 0.3f);
                // Every third stone, four of the eleven, takes the darker colour.
                c.Fill(stone, ColorF.Hex(i % 3 == 0 ? "#3e3228" : "#54453a", 0.8f));
                // The same stone moved up and left in a pale tint. It lightens the stone and peeps
                // out along its upper left edge, which reads as light from above.
                c.Fill(stone.Transformed(Matrix3x2.CreateTranslation(-1.5f, -2)), ColorF.Hex("#c9b596", 0.22f));
                c.Stroke(stone, 1.4f, ColorF.Hex("#2e2218", 0.45f));
            }
            // Grit and a few patches of lichen.
            for (var i = 0; i < 40; i++)
                c.Fill(Figure.Circle(d.Range(80, 290), s.Mid + d.Range(-34, 20) * s.Depth, d.Range(0.8f, 1.8f)),
                    ColorF.Hex(i % 2 == 0 ? "#2e2218" : "#e2d2b4", d.Range(0.35f, 0.6f)));
            for (var i = 0; i < 4; i++)
            {
                var x = d.Range(120, 240);
                // Lichen keeps to a narrow band high on the back; the four dots of a patch scatter
                // around this one point.
                var y = s.Mid + d.Range(-34, -24) * s.Depth;
                for (var k = 0; k < 4; k++)
                    c.Fill(Figure.Circle(x + d.Range(-7, 7), y + d.Range(-3, 3), d.Range(2, 3.6f)), ColorF.Hex("#8fa35a", 0.7f));
            }
            for (var i = 0; i < 5; i++)
            {
                var x = d.Range(110, 250);
                var y = s.Mid + d.Range(-25, 5) * s.Depth;
                // A crack of set form, 20 wide and stepping down to the right; only its place
                // varies.
                c.Stroke([V(x, y), V(x + 8, y + 5), V(x + 13, y + 3), V(x + 20, y + 9)], 1.6f, ColorF.Hex("#2c2623", 0.6f));
            }
        },
    };

    private static readonly SharkLook Aqua = new()
    {
        Top = ColorF.Hex("#1d9bd1"), Side = ColorF.Hex("#3fd0e0"), Belly = ColorF.Hex("#e9fdff"), Outline = ColorF.Hex("#0b3a63"),
        Fin = ColorF.Hex("#1a8cc6"), Iris = ColorF.Hex("#0f5a8c"), EyeSize = 1.12f, Shine = 0.6f,
        Markings = (c, s) =>
        {
            for (var i = 0; i < 4; i++)
            {
                // Four stripes at 120, 154, 188 and 222.
                var x = 120 + i * 34f;
                // Only the top point scales with the body's depth; the other three keep set
                // distances from the middle line.
                var pts = Figure.CurvePoints(V(x, s.Mid - 36 * s.Depth), V(x + 10, s.Mid - 20), V(x - 6, s.Mid - 8), V(x + 4, s.Mid + 6), 16);
                c.Stroke(pts, 7, ColorF.Hex("#a8f3ff", 0.55f));
            }
        },
    };

    private static readonly SharkLook Lava = new()
    {
        Top = ColorF.Hex("#2a1d1f"), Side = ColorF.Hex("#4a2c27"), Belly = ColorF.Hex("#7a3a26"), Outline = ColorF.Hex("#140b0b"),
        Fin = ColorF.Hex("#33211f"), Iris = ColorF.Hex("#ff8a1c"), DorsalHeight = 1.15f, Angular = false, Brow = true, Shine = 0.2f,
        Markings = (c, s) =>
        {
            var d = new Dice(3);
            // All cracks and their side branches go into one figure, so the glow and both fills
            // below treat them as a single network.
            var cracks = new Figure();
            for (var i = 0; i < 9; i++)
            {
                var x = d.Range(90, 270);
                var y = s.Mid + d.Range(-28, 18) * s.Depth;
                var pts = new List<Vector2> { V(x, y) };
                for (var p = 0; p < 4; p++)
                {
                    // x and y carry on from the previous point, so a crack wanders 24 to 56 to the
                    // right over its four steps while drifting up or down.
                    x += d.Range(6, 14);
                    y += d.Range(-8, 8);
                    pts.Add(V(x, y));
                }
                cracks.Add(Figure.StrokeOf(pts, 3.2f, 1.2f));
                // The third of five points, the middle of the crack, from which a short branch
                // runs downwards.
                var m = pts[2];
                cracks.Add(Figure.StrokeOf([m, V(m.X + d.Range(-6, 6), m.Y + d.Range(5, 10))], 2f, 0.8f));
            }
            // The glow goes under the fills and is added to the dark hide, so it brightens the
            // skin around each crack.
            c.Glow(cracks, ColorF.Hex("#ff5a10", 0.9f), 6, default, Blend.Add);
            c.Fill(cracks, ColorF.Hex("#ffb02e"));
            c.Fill(cracks.Transformed(Matrix3x2.CreateTranslation(0, -0.5f)), ColorF.Hex("#fff0a0", 0.5f));
        },
        Overlay = (c, s) =>
        {
            // Embers glowing on the fin tips.
            Inside(c, s.Dorsal, () => c.FillAll(Vertical(10, 60, ColorF.Hex("#ff7a1a", 0.85f), ColorF.Hex("#ff3a00", 0))));
            // The heat is strongest at x = 10 and gone by 70, because the tail's tips lie at the
            // left of the canvas. On the dorsal fin the same fade runs downwards from y = 10 to
            // 60.
            Inside(c, s.Tail, () => c.FillAll(Horizontal(10, 70, ColorF.Hex("#ff7a1a", 0.8f), ColorF.Hex("#ff3a00", 0))));
        },
    };

    private static readonly SharkLook Iron = new()
    {
        Top = ColorF.Hex("#56677a"), Side = ColorF.Hex("#8796a6"), Belly = ColorF.Hex("#c3ccd4"), Outline = ColorF.Hex("#1e2833"),
        Fin = ColorF.Hex("#4a5a6c"), Iris = ColorF.Hex("#d63b2f"), Angular = true, Bulk = 1.05f, Brow = true, Shine = 0.55f,
        Markings = (c, s) =>
        {
            var seam = ColorF.Hex("#26323e", 0.7f);
            // Three upright plate seams, each bent 6 to the right at the middle line. The rivets
            // below repeat the same x values and must be moved with them.
            foreach (var x in new[] { 118f, 168f, 218f })
                c.Stroke([V(x, 20), V(x + 6, s.Mid), V(x, 160)], 2.2f, seam);
            c.Stroke([V(60, s.Mid - 2), V(320, s.Mid - 2)], 2.2f, seam);
            foreach (var x in new[] { 118f, 168f, 218f })
            {
                for (var r = 0; r < 4; r++)
                {
                    // Four rivets per seam at -28, -13, 2 and 17 from the middle line, times the
                    // depth.
                    var y = s.Mid - 28 * s.Depth + r * 15 * s.Depth;
                    // The two rivets nearest the middle line sit at x + 13 and the outer two at x
                    // + 10, so the row follows the bend in the seam.
                    var rx = x + 6 + (r == 1 || r == 2 ? 1 : -2) + 6;
                    c.Fill(Figure.Circle(rx, y, 2.8f), ColorF.Hex("#2a3440"));
                    // Each rivet is three circles, every smaller one shifted further up and left:
                    // dark rim, metal face, white glint.
                    c.Fill(Figure.Circle(rx - 0.5f, y - 0.6f, 2.1f), ColorF.Hex("#b9c5d1"));
                    c.Fill(Figure.Circle(rx - 1f, y - 1.1f, 0.8f), ColorF.White);
                }
            }
            // Brushed metal streaks.
            for (var i = 0; i < 6; i++)
                c.Stroke([V(80, s.Mid - 30 + i * 9), V(300, s.Mid - 34 + i * 9)], 1.2f, ColorF.White.WithAlpha(0.08f));
        },
    };

    /// <summary>
    /// The marking strokes s.Belly itself, so the dark line follows the belly's edge without
    /// coordinates of its own.
    /// </summary>
    private static readonly SharkLook GreatWhite = new()
    {
        // Crisp slate-grey back over a bright white belly, split by a sharp jagged line.
        Top = ColorF.Hex("#3c4d60"), Side = ColorF.Hex("#62778c"), Belly = ColorF.Hex("#ffffff"), Outline = ColorF.Hex("#18222e"),
        Fin = ColorF.Hex("#3f5064"), Iris = ColorF.Hex("#0c1016"), JaggedBelly = true, DorsalHeight = 1.1f, EyeSize = 0.9f, Shine = 0.55f,
        Markings = (c, s) => c.Stroke(s.Belly, 1.6f, ColorF.Hex("#18222e", 0.55f)),
    };

    private static readonly SharkLook Meg = new()
    {
        Top = ColorF.Hex("#283447"), Side = ColorF.Hex("#3f4f66"), Belly = ColorF.Hex("#b9c4cf"), Outline = ColorF.Hex("#0b1019"),
        Fin = ColorF.Hex("#222d3d"), Iris = ColorF.Hex("#c4332b"), Bulk = 1.32f, DorsalHeight = 0.95f, TailSize = 1.05f,
        JaggedBelly = true, Jaw = 1.45f, EyeSize = 0.78f, Brow = true, Shine = 0.3f,
        Markings = (c, s) =>
        {
            // Old battle scars.
            var scar = ColorF.Hex("#8f9cab", 0.55f);
            // Two parallel scratches, the second 8 to the right and 2 higher, and a third further
            // along that slopes the other way. Their offsets from the middle line are not scaled
            // by depth, so they keep their size whatever the bulk.
            c.Stroke([V(150, s.Mid - 30), V(172, s.Mid - 14)], 2.4f, scar);
            c.Stroke([V(158, s.Mid - 32), V(180, s.Mid - 16)], 2.4f, scar);
            c.Stroke([V(206, s.Mid - 20), V(226, s.Mid - 28)], 2.2f, scar);
        },
    };

    private static readonly SharkLook Silver = new()
    {
        Top = ColorF.Hex("#8e9aa8"), Side = ColorF.Hex("#d6dee6"), Belly = ColorF.Hex("#ffffff"), Outline = ColorF.Hex("#2f3a47"),
        Fin = ColorF.Hex("#9aa7b5"), Iris = ColorF.Hex("#3c5a7a"), Shine = 0.8f,
        Markings = (c, s) => MetalBands(c, s, ColorF.Hex("#ffffff", 0.55f), ColorF.Hex("#5d6b7a", 0.25f)),
        Overlay = (c, s) =>
        {
            // Sparkles stand at set x positions; only their height follows the body's middle line.
            Sparkle(c, 205, s.Mid - 30, 9, ColorF.White);
            Sparkle(c, 128, s.Mid - 10, 6, ColorF.White, 0.8f);
        },
    };

    private static readonly SharkLook Golden = new()
    {
        Top = ColorF.Hex("#c8861a"), Side = ColorF.Hex("#f5c33b"), Belly = ColorF.Hex("#fff3b5"), Outline = ColorF.Hex("#6a3e05"),
        Fin = ColorF.Hex("#e0a22a"), Iris = ColorF.Hex("#7a3e08"), DorsalHeight = 1.12f, TailSize = 1.08f, Shine = 0.85f,
        Markings = (c, s) => MetalBands(c, s, ColorF.Hex("#fff8d0", 0.6f), ColorF.Hex("#9a5a08", 0.3f)),
        Overlay = (c, s) =>
        {
            Sparkle(c, 220, s.Mid - 30, 11, ColorF.Hex("#fffbe0"));
            Sparkle(c, 140, s.Mid - 14, 7, ColorF.Hex("#fffbe0"), 0.85f);
            Sparkle(c, 60, s.Mid - 50, 6, ColorF.Hex("#fffbe0"), 0.8f);
        },
    };

    private static readonly SharkLook Diamond = new()
    {
        Top = ColorF.Hex("#4fb8ff"), Side = ColorF.Hex("#a8e6ff"), Belly = ColorF.Hex("#f0fbff"), Outline = ColorF.Hex("#1a4f8a"),
        Fin = ColorF.Hex("#6cc8ff"), Iris = ColorF.Hex("#2a6fd6"), Angular = true, DorsalHeight = 1.1f, Shine = 0.7f,
        Markings = (c, s) => Facets(c, s),
        Overlay = (c, s) =>
        {
            // Repeats on the fins the lattice that Markings puts on the body. Facets starts from
            // the same seed and the canvas origin each time, so the cells line up from one part to
            // the next.
            Inside(c, s.Dorsal, () => Facets(c, s));
            Inside(c, s.Tail, () => Facets(c, s));
            Sparkle(c, 236, s.Mid - 28, 12, ColorF.White);
            Sparkle(c, 150, s.Mid - 4, 8, ColorF.White, 0.9f);
            Sparkle(c, 166, 22, 7, ColorF.White, 0.9f);
            Sparkle(c, 40, 40, 6, ColorF.White, 0.8f);
        },
    };

    /// <summary>
    /// Lays polished reflections over the body as two slanted gradients, a light and dark pair
    /// towards the tail and a single light band further forward. Both fill everything the current
    /// clip allows, so a caller needs the clip set to the part that should shine. Silver and Golden
    /// differ only in the two colours they pass.
    /// </summary>
    private static void MetalBands(Raster c, SharkShape s, ColorF light, ColorF dark)
    {
        // Starts and ends at zero alpha, so the skin beyond the band is left as it was. Light
        // peaks at 0.35, dark at 0.7, and a weaker light at 0.85 closes the band.
        c.FillAll(new LinearGradient(V(80, s.Mid - 40), V(140, s.Mid + 40),
            new GradientStop(0, dark.WithAlpha(0)), new GradientStop(0.35f, light), new GradientStop(0.5f, dark.WithAlpha(0)),
            new GradientStop(0.7f, dark), new GradientStop(0.85f, light.Fade(0.6f)), new GradientStop(1, dark.WithAlpha(0))));
        c.FillAll(new LinearGradient(V(200, s.Mid - 40), V(250, s.Mid + 40),
            new GradientStop(0, light.WithAlpha(0)), new GradientStop(0.4f, light), new GradientStop(0.6f, light.WithAlpha(0))));
    }

    /// <summary>
    /// Covers the canvas from its origin, taking no position from the shape, and leaves it to the
    /// caller's clip to cut the lattice out.
    /// </summary>
    private static void Facets(Raster c, SharkShape s)
    {
        // A lattice of triangles in slightly different ice blues reads as cut crystal.
        var d = new Dice(5);
        const float step = 26f;
        // Rows are 20.8 apart, so from -1 to 7 they reach from y = -20.8 to 166.4; columns run
        // from x = -26 to at least 364. Starting at -1 fills the left and top edges, where shifted
        // rows would leave gaps.
        for (var gy = -1; gy < 8; gy++)
            for (var gx = -1; gx < 14; gx++)
            {
                // Odd rows move right by half a step, 13. Row -1 counts as odd too, since -1 % 2
                // is -1 and not 0.
                var x = gx * step + (gy % 2 == 0 ? 0 : step / 2);
                var y = gy * step * 0.8f;
                var a = V(x, y);
                var b = V(x + step, y);
                // m and m2 fall on corners of the next row: from x = 0 they are at 13 and -13,
                // where the shifted row has its own. This is what makes the triangles meet without
                // gaps.
                var m = V(x + step / 2, y + step * 0.8f);
                var m2 = V(x - step / 2, y + step * 0.8f);
                // Each cell draws twice from the dice, first the white of the triangle pointing
                // down, then the blue of the one pointing up. Swapping the two lines would change
                // the whole pattern.
                c.Fill(Figure.Polygon(a, b, m), ColorF.White.WithAlpha(d.Range(0f, 0.35f)));
                c.Fill(Figure.Polygon(a, m, m2), ColorF.Hex("#1a5fb0", d.Range(0f, 0.25f)));
                // One path traces the cell's edges except the one between m2 and m, which the row
                // below draws as its own top edge.
                c.Stroke([a, b, m, a, m2], 0.9f, ColorF.White.WithAlpha(0.35f));
            }
    }
}
