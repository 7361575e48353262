using System.Numerics;
using Reef.Art;
using static Sharks.Art.Toon;

namespace Sharks.Art;

/// <summary>
/// The space shooter, seen from above with the ship flying up the screen: the shark ship, enemy fighters, asteroids,
/// glowing bolts, a seamless star field and a soft glow for the engines' trails.
/// </summary>
internal static class SpacePainter
{
    public static bool TryPaint(Raster c, string name)
    {
        switch (name)
        {
            case "space_ship": SharkShip(c); return true;
            case "space_enemy": Fighter(c); return true;
            case "asteroid_0": Asteroid(c, 11); return true;
            case "asteroid_1": Asteroid(c, 23); return true;
            case "asteroid_2": Asteroid(c, 37); return true;
            case "bolt_blue": Bolt(c, ColorF.Hex("#7fe9ff"), ColorF.Hex("#1aa8ff")); return true;
            case "bolt_red": Bolt(c, ColorF.Hex("#ffd27a"), ColorF.Hex("#ff3b3b")); return true;
            case "space_glow": Glow(c); return true;
            case "starfield": StarField(c); return true;
            default: return false;
        }
    }

    /// <summary>The player's ship: a shark-shaped rocket, nose up, fins out, a grin on the nose and twin engines.</summary>
    private static void SharkShip(Raster c)
    {
        var ol = ColorF.Hex("#10223a");
        var body = Figure.Smooth([V(64, 6), V(80, 34), V(84, 78), V(76, 112), V(52, 112), V(44, 78), V(48, 34)]);
        var finL = Figure.RoundedPolygon([V(46, 60), V(8, 100), V(14, 108), V(48, 92)], 0.25f);
        var finR = Figure.RoundedPolygon([V(82, 60), V(120, 100), V(114, 108), V(80, 92)], 0.25f);
        var tail = Figure.RoundedPolygon([V(56, 104), V(64, 124), V(72, 104)], 0.3f);
        c.Glow(body.Add(finL).Add(finR), ColorF.Hex("#3ad1ff", 0.45f), 7, default, Blend.Add);
        foreach (var fin in new[] { finL, finR })
            Part(c, fin, new LinearGradient(V(0, 60), V(0, 108), ColorF.Hex("#5b86b8"), ColorF.Hex("#2c4c7a")), ol, 2.4f);
        Part(c, tail, ColorF.Hex("#2c4c7a"), ol, 2.2f);
        Part(c, body, new LinearGradient(V(44, 0), V(84, 0), ColorF.Hex("#8fb4dc"), ColorF.Hex("#d9ecff"), ColorF.Hex("#6d93c0")), ol, 2.6f);
        Inside(c, body, () =>
        {
            // White belly stripe, cockpit, gill slits and the grin.
            c.Fill(Figure.Ellipse(64, 70, 9, 34), ColorF.White.WithAlpha(0.55f));
            c.Fill(Figure.Ellipse(64, 46, 8, 12), new RadialGradient(V(61, 42), 12, ColorF.Hex("#c8f6ff"), ColorF.Hex("#2aa5e0"), ColorF.Hex("#0b4f8a")));
            c.Fill(Figure.Ellipse(61, 42, 3, 4), ColorF.White.WithAlpha(0.8f));
            for (var i = 0; i < 3; i++)
            {
                c.Line(50, 62 + i * 6, 54, 60 + i * 6, 1.4f, ol.WithAlpha(0.7f));
                c.Line(78, 62 + i * 6, 74, 60 + i * 6, 1.4f, ol.WithAlpha(0.7f));
            }
            var grin = new Figure().MoveTo(54, 24).QuadTo(64, 32, 74, 24).QuadTo(64, 28, 54, 24).Close();
            c.Fill(grin, ColorF.Hex("#10223a"));
            for (var i = 0; i < 4; i++)
                c.Fill(Figure.Polygon(V(56 + i * 5, 25.2f + (i is 1 or 2 ? 1.6f : 0)), V(58.5f + i * 5, 28.5f), V(61 + i * 5, 25.4f + (i is 1 or 2 ? 1.6f : 0))), ColorF.White);
            Gloss(c, 56, 56, 4, 16, 0.5f);
        });
        // Twin engines glowing at the tail.
        foreach (var x in new[] { 54f, 74f })
        {
            c.Glow(Figure.Circle(x, 112, 5), ColorF.Hex("#66f0ff", 0.9f), 6, default, Blend.Add);
            c.Fill(Figure.Circle(x, 112, 3), ColorF.White);
        }
    }

    /// <summary>An enemy fighter: an angular red ship, nose up (the scene turns it round to face the player).</summary>
    private static void Fighter(Raster c)
    {
        var ol = ColorF.Hex("#2a0608");
        var hull = Figure.RoundedPolygon([V(64, 8), V(78, 40), V(118, 78), V(112, 96), V(78, 88), V(72, 116), V(56, 116), V(50, 88), V(16, 96), V(10, 78), V(50, 40)], 0.12f);
        c.Glow(hull, ColorF.Hex("#ff4a3a", 0.4f), 7, default, Blend.Add);
        Part(c, hull, new LinearGradient(V(0, 8), V(0, 116), ColorF.Hex("#ff8a6a"), ColorF.Hex("#d8322a"), ColorF.Hex("#7a1414")), ol, 2.6f);
        Inside(c, hull, () =>
        {
            c.Fill(Figure.Polygon(V(64, 18), V(72, 44), V(64, 80), V(56, 44)), ColorF.Hex("#5a0c10", 0.7f));
            c.Fill(Figure.Ellipse(64, 50, 6, 10), new RadialGradient(V(62, 46), 10, ColorF.Hex("#fff0a0"), ColorF.Hex("#ffb020"), ColorF.Hex("#a04000")));
            foreach (var x in new[] { 28f, 100f })
                c.Fill(Figure.Rect(x - 3, 70, 6, 18), ColorF.Hex("#3a0a0c"));
            Gloss(c, 70, 40, 5, 14, 0.45f, 0.3f);
        });
        foreach (var x in new[] { 58f, 70f })
        {
            c.Glow(Figure.Circle(x, 114, 4), ColorF.Hex("#ffb04a", 0.9f), 5, default, Blend.Add);
            c.Fill(Figure.Circle(x, 114, 2.2f), ColorF.Hex("#fff4d0"));
        }
    }

    /// <summary>A lumpy grey-brown rock with craters, lit from the top left.</summary>
    private static void Asteroid(Raster c, int seed)
    {
        var rng = new Random(seed);
        float w = c.Width, h = c.Height, cx = w / 2, cy = h / 2, r = MathF.Min(w, h) * 0.42f;
        var pts = new Vector2[11];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = i / (float)pts.Length * MathF.Tau;
            var rr = r * (0.8f + 0.2f * (float)rng.NextDouble());
            pts[i] = V(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
        }
        var rock = Figure.Smooth(pts);
        var ol = ColorF.Hex("#241a14");
        Part(c, rock, new RadialGradient(V(cx - r * 0.4f, cy - r * 0.4f), r * 1.7f, ColorF.Hex("#b8a596"), ColorF.Hex("#7d6a5c"), ColorF.Hex("#3e3129")), ol, MathF.Max(1.6f, r * 0.06f));
        Inside(c, rock, () =>
        {
            for (var i = 0; i < 5; i++)
            {
                var a = (float)rng.NextDouble() * MathF.Tau;
                var d = (float)rng.NextDouble() * r * 0.6f;
                var cr = r * (0.1f + 0.14f * (float)rng.NextDouble());
                float x = cx + MathF.Cos(a) * d, y = cy + MathF.Sin(a) * d;
                c.Fill(Figure.Circle(x, y, cr), ColorF.Hex("#3a2d25", 0.55f));
                c.Fill(Figure.Circle(x - cr * 0.25f, y - cr * 0.25f, cr * 0.75f), ColorF.Hex("#9a8676", 0.5f));
            }
            // Shade the side away from the light.
            c.Fill(Figure.Circle(cx + r * 0.45f, cy + r * 0.45f, r * 0.9f), ColorF.Hex("#1a120e", 0.28f), Blend.Atop);
        });
    }

    /// <summary>A bolt of light: a white-hot core in a coloured glow.</summary>
    private static void Bolt(Raster c, ColorF core, ColorF glow)
    {
        float w = c.Width, h = c.Height;
        var shape = Figure.RoundRect(w / 2 - 5, 10, 10, h - 20, 5);
        c.Glow(shape, glow.WithAlpha(0.9f), 6, default, Blend.Add);
        c.Fill(shape, core);
        c.Fill(Figure.RoundRect(w / 2 - 2.2f, 14, 4.4f, h - 28, 2.2f), ColorF.White);
    }

    /// <summary>A soft round glow, white at the centre: tinted by particles (engine trails, sparks, explosions).</summary>
    private static void Glow(Raster c)
    {
        float s = c.Width;
        c.Fill(Figure.Circle(s / 2, s / 2, s / 2), new RadialGradient(V(s / 2, s / 2), s / 2,
            new GradientStop(0, ColorF.White), new GradientStop(0.35f, ColorF.White.WithAlpha(0.7f)), new GradientStop(1, ColorF.White.WithAlpha(0))));
    }

    /// <summary>Deep space with a nebula haze and stars, seamless from its top edge to its bottom edge.</summary>
    private static void StarField(Raster c)
    {
        float w = c.Width, h = c.Height;
        // Shaded across only, so that the tile meets itself above and below without a seam.
        c.FillAll(new LinearGradient(V(0, 0), V(w, 0), ColorF.Hex("#05061a"), ColorF.Hex("#0b0a2e"), ColorF.Hex("#070b24")));
        var rng = new Random(5);
        // Haze and stars are drawn again one tile up and down, so that the tile repeats without a seam.
        foreach (var (x, y, r, col) in Enumerable.Range(0, 5).Select(_ => ((float)rng.NextDouble() * w, (float)rng.NextDouble() * h,
                     60 + (float)rng.NextDouble() * 110, rng.Next(2) == 0 ? ColorF.Hex("#5a2a8a", 0.22f) : ColorF.Hex("#1a4a8a", 0.22f))).ToList())
            foreach (var dy in new[] { -h, 0, h })
                c.Fill(Figure.Circle(x, y + dy, r), new RadialGradient(V(x, y + dy), r, col, col.WithAlpha(0)), Blend.Add);
        for (var i = 0; i < 260; i++)
        {
            float x = (float)rng.NextDouble() * w, y = (float)rng.NextDouble() * h;
            var big = rng.NextDouble() < 0.08;
            var r = big ? 1.6f + (float)rng.NextDouble() : 0.5f + (float)rng.NextDouble() * 0.8f;
            var tint = rng.Next(3) switch { 0 => ColorF.Hex("#ffffff"), 1 => ColorF.Hex("#cfe0ff"), _ => ColorF.Hex("#fff0d0") };
            var a = 0.45f + (float)rng.NextDouble() * 0.55f;
            foreach (var dy in new[] { -h, 0, h })
            {
                if (big) c.Glow(Figure.Circle(x, y + dy, r), tint.WithAlpha(0.8f), 3, default, Blend.Add);
                c.Fill(Figure.Circle(x, y + dy, r), tint.WithAlpha(a));
            }
        }
    }
}
