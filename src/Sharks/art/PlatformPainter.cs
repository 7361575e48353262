/*
 * Paints every sprite of the side-view platform scene, from the hero and crabs to the scenery
 * layers. TryPaint maps a name to one drawing method, and poses or variants of a thing share a
 * method and differ in its arguments. Figures are layered back to front through Part, with Ink as
 * the common outline colour, while the scenery methods take their measures from the raster's width
 * and height. Random details use a generator with a fixed seed created inside the method, so the
 * same name and size give the same picture each time.
 */
using Reef.Art;
using static Sharks.Art.Toon;

namespace Sharks.Art;

/// <summary>
/// The platformer, seen from the side on a reef coast: the diver hero in six poses, crabs, rock ledges, crates on
/// parachutes, bombs and rockets, and the sky, hills and water behind.
/// </summary>
internal static class PlatformPainter
{
    /// <summary>
    /// The chequers of the finish flag repeat this colour as a literal, so change both together.
    /// </summary>
    private static readonly ColorF Ink = ColorF.Hex("#1a1420");

    /// <summary>
    /// Returns false without drawing when the name is unknown, which lets Painters go on to the
    /// next painter. The arguments to Hero are stride, air, shooting and dead, in that order.
    /// </summary>
    public static bool TryPaint(Raster c, string name)
    {
        switch (name)
        {
            case "hero_idle": Hero(c, 0, 0, false, false); return true;
            case "hero_run_0": Hero(c, 1, 0, false, false); return true;
            case "hero_run_1": Hero(c, -1, 0, false, false); return true;
            case "hero_jump": Hero(c, 0.6f, 1, false, false); return true;
            case "hero_shoot": Hero(c, 0, 0, true, false); return true;
            case "hero_dead": Hero(c, 0, 0, false, true); return true;
            case "crab_0": Crab(c, 0); return true;
            case "crab_1": Crab(c, 1); return true;
            case "ledge": Ledge(c); return true;
            case "crate_bomb": CrateBox(c, true); return true;
            case "crate_health": CrateBox(c, false); return true;
            case "parachute": Parachute(c); return true;
            case "bomb": Bomb(c); return true;
            case "rocket": Rocket(c); return true;
            case "finish_flag": FinishFlag(c); return true;
            case "coast_sky": Sky(c); return true;
            case "coast_hills_far": Hills(c, 3, ColorF.Hex("#7fb7c9"), ColorF.Hex("#a9d4de"), 0.45f); return true;
            case "coast_hills_near": Hills(c, 8, ColorF.Hex("#3f8f6a"), ColorF.Hex("#6cc08a"), 0.6f); return true;
            case "coast_water": Water(c); return true;
            default: return false;
        }
    }

    /// <summary>The diver: an orange suit, a round glass helmet, boots; legs apart by <paramref name="stride"/>.</summary>
    private static void Hero(Raster c, float stride, float air, bool shooting, bool dead)
    {
        if (dead)
        {
            // Fallen on its back, a little smaller so that it stays inside its picture.
            c.Save();
            // Moves the pivot (48, 64) to the origin, turns by about 78 degrees, shrinks and moves
            // back. It affects everything drawn until the Restore at the end, so an early return
            // in between would leave the raster transformed.
            c.Translate(48, 64).Scale(0.72f).Rotate(MathF.PI / 2.3f).Translate(-48, -64);
        }
        // A jump pulls the feet up by 8 pixels per unit of air while the hips stay at y = 84, so
        // the legs look tucked. Legs are drawn before the body, which hides the hip joints.
        var legY = 96 - air * 8;
        foreach (var s in new[] { -1f, 1f })
        {
            var x = 48 + s * (8 + stride * 10 * s);
            var leg = Figure.StrokeOf([V(48 + s * 6, 84), V(x, legY + 14)], 9, 8);
            Part(c, leg, ColorF.Hex("#d96a1a"), Ink, 2.2f);
            Part(c, Figure.RoundRect(x - 8, legY + 12, 17, 10, 4), ColorF.Hex("#3a3f4a"), Ink, 2f);
        }
        var body = Figure.RoundRect(28, 48, 40, 42, 16);
        Part(c, body, new LinearGradient(V(28, 0), V(68, 0), ColorF.Hex("#ffa040"), ColorF.Hex("#ff8a1a"), ColorF.Hex("#d9640e")), Ink, 2.4f);
        Inside(c, body, () =>
        {
            c.Fill(Figure.Rect(28, 70, 40, 5), ColorF.Hex("#ffd34a"));
            c.Fill(Figure.Circle(48, 60, 4), ColorF.Hex("#ffe9a8"));
        });
        // The bazooka under the arm, pointing forward (+x); raised when shooting.
        var gy = shooting ? 54f : 62f;
        Part(c, Figure.RoundRect(40, gy, 46, 11, 5), new LinearGradient(V(0, gy), V(0, gy + 11), ColorF.Hex("#6f7f8f"), ColorF.Hex("#3c4652")), Ink, 2f);
        c.Fill(Figure.Rect(82, gy + 1, 5, 9), ColorF.Hex("#ffb040"));
        // The flash sits just past the muzzle, which ends at x = 86, and follows gy so it moves
        // with the raised barrel.
        if (shooting) c.Glow(Figure.Circle(90, gy + 5, 5), ColorF.Hex("#ffd060", 0.9f), 5, default, Blend.Add);
        // The hand comes after the barrel so that it appears to grip it.
        Part(c, Figure.Circle(54, gy + 10, 7), ColorF.Hex("#ff9a2a"), Ink, 2f);
        // Helmet with a face behind the glass.
        var helmet = Figure.Circle(50, 32, 22);
        Part(c, helmet, new RadialGradient(V(44, 24), 30, ColorF.Hex("#e8f8ff"), ColorF.Hex("#9fd8ef"), ColorF.Hex("#5aa6c8")), Ink, 2.4f);
        Inside(c, helmet, () =>
        {
            // The face is set 4 pixels right of the helmet's centre, so the hero looks forward,
            // the way the weapon points.
            c.Fill(Figure.Circle(54, 34, 13), ColorF.Hex("#ffd2b0"));
            if (dead)
            {
                // Crosses take the place of the open eyes, centred on the same points, x = 50 and
                // 60 at y = 31.
                foreach (var ex in new[] { 50f, 60f })
                {
                    c.Line(ex - 2.5f, 28.5f, ex + 2.5f, 33.5f, 1.6f, Ink);
                    c.Line(ex - 2.5f, 33.5f, ex + 2.5f, 28.5f, 1.6f, Ink);
                }
            }
            else
            {
                c.Fill(Figure.Circle(50, 31, 2.4f), Ink);
                c.Fill(Figure.Circle(60, 31, 2.4f), Ink);
                // Out along a deeper curve and back along a shallower one, which leaves a thin
                // crescent for the smile.
                c.Fill(new Figure().MoveTo(50, 39).QuadTo(55, 43, 60, 39).QuadTo(55, 41, 50, 39).Close(), Ink);
            }
            // Last, so that the reflection lies on the glass in front of the face.
            Gloss(c, 40, 22, 7, 5, 0.7f, -0.6f);
        });
        if (dead) c.Restore();
    }

    /// <summary>A red crab seen from the side, claws up; <paramref name="step"/> moves its legs.</summary>
    private static void Crab(Raster c, int step)
    {
        // Three legs a side start 18, 27 and 36 pixels from the middle. Legs, arms and claws are
        // drawn before the shell, which covers their inner ends.
        for (var i = 0; i < 3; i++)
            foreach (var s in new[] { -1f, 1f })
            {
                var x0 = 64 + s * (18 + i * 9);
                // Alternate legs are raised: step 0 lifts the middle pair, step 1 the inner and
                // outer pairs, so swapping the two frames looks like walking.
                var lift = (i + step) % 2 == 0 ? 0f : 6f;
                // The ink stroke goes first and the fill over it, which leaves only the outer half
                // of the line showing.
                c.Stroke(Figure.StrokeOf([V(x0, 62), V(x0 + s * 12, 72 - lift), V(x0 + s * 16, 88 - lift)], 5, 3.5f), 2f, Ink);
                c.Fill(Figure.StrokeOf([V(x0, 62), V(x0 + s * 12, 72 - lift), V(x0 + s * 16, 88 - lift)], 5, 3.5f), ColorF.Hex("#d8322a"));
            }
        foreach (var s in new[] { -1f, 1f })
        {
            var arm = Figure.StrokeOf([V(64 + s * 22, 52), V(64 + s * 34, 34)], 7, 6);
            Part(c, arm, ColorF.Hex("#e8463a"), Ink, 2f);
            // The claw's tip is at y = 12 in step 0 and 15 in step 1, so the claws bob along with
            // the legs.
            var claw = Figure.RoundedPolygon([V(64 + s * 30, 34), V(64 + s * 44, 12 + step * 3), V(64 + s * 50, 26), V(64 + s * 40, 36)], 0.3f);
            Part(c, claw, ColorF.Hex("#ff5a48"), Ink, 2.2f);
        }
        var shell = Figure.Ellipse(64, 56, 34, 20);
        Part(c, shell, new RadialGradient(V(56, 46), 40, ColorF.Hex("#ff8a6a"), ColorF.Hex("#e0402e"), ColorF.Hex("#9a1a14")), Ink, 2.6f);
        foreach (var s in new[] { -1f, 1f })
        {
            c.Line(64 + s * 8, 40, 64 + s * 10, 28, 2.4f, Ink);
            Part(c, Figure.Circle(64 + s * 10, 26, 5.5f), ColorF.White, Ink, 1.8f);
            // The 1.5 is not multiplied by s, so both pupils shift right and the crab looks one
            // way.
            c.Fill(Figure.Circle(64 + s * 10 + 1.5f, 26.5f, 2.4f), Ink);
        }
        Inside(c, shell, () => Gloss(c, 52, 46, 9, 5, 0.5f, -0.3f));
    }

    /// <summary>A rock ledge with a sandy, grassy top: tiles side by side.</summary>
    private static void Ledge(Raster c)
    {
        float w = c.Width, h = c.Height;
        // The fixed seed keeps the stones in place between paints. Each stone takes four numbers
        // in turn (x, y, width, height), so an added or removed draw rearranges the stones after
        // it.
        var rng = new Random(4);
        c.Fill(Figure.Rect(0, 14, w, h - 14), new LinearGradient(V(0, 14), V(0, h), ColorF.Hex("#8a7a68"), ColorF.Hex("#5c4e42")));
        for (var i = 0; i < 10; i++)
        {
            var x = (float)rng.NextDouble() * w;
            // Centres fall between 26 and h - 8, below the sand band that ends at y = 20; this
            // needs a picture taller than 34.
            var y = 26 + (float)rng.NextDouble() * (h - 34);
            c.Fill(Figure.Ellipse(x, y, 10 + (float)rng.NextDouble() * 12, 5 + (float)rng.NextDouble() * 4), ColorF.Hex("#4a3e34", 0.45f));
        }
        // Sand over rock, then grass over sand: each band overlaps the one before, so no gap opens
        // between them.
        c.Fill(Figure.Rect(0, 6, w, 14), new LinearGradient(V(0, 6), V(0, 20), ColorF.Hex("#f6dfa0"), ColorF.Hex("#e2c07a")));
        c.Fill(Figure.Rect(0, 0, w, 8), ColorF.Hex("#6cc04a"));
        for (var x = 2f; x < w; x += 7) c.Fill(Figure.Polygon(V(x - 3, 8), V(x, 0), V(x + 3, 8)), ColorF.Hex("#8fd85a"));
    }

    /// <summary>The finish: a chequered flag on a pole with a stone foot.</summary>
    private static void FinishFlag(Raster c)
    {
        float h = c.Height;
        // The pole ends at h - 12, inside the foot that starts at h - 16 and is drawn last to
        // cover it. Only the pole and foot follow the height; the flag stays at the top.
        Part(c, Figure.RoundRect(14, 8, 8, h - 20, 3), ColorF.Hex("#e8e4dc"), Ink, 2f);
        Part(c, Figure.Circle(18, 8, 6), ColorF.Hex("#ffd040"), Ink, 2f);
        var flag = Figure.Rect(22, 14, 68, 46);
        Part(c, flag, ColorF.Hex("#ffffff"), Ink, 2.4f);
        Inside(c, flag, () =>
        {
            // Four rows of 11.5 fill the height of 46 exactly; six columns of 11.4 make 68.4, and
            // the clip cuts the spare 0.4. Squares with an even row + col are dark, beginning at
            // the top left.
            for (var row = 0; row < 4; row++)
                for (var col = 0; col < 6; col++)
                    if ((row + col) % 2 == 0) c.Fill(Figure.Rect(22 + col * 11.4f, 14 + row * 11.5f, 11.4f, 11.5f), ColorF.Hex("#1a1420"));
        });
        Part(c, Figure.RoundRect(4, h - 16, 28, 14, 4), ColorF.Hex("#8a7a68"), Ink, 2f);
    }

    /// <summary>
    /// Both crates share the box and planks; the flag picks the emblem on the front, a bomb with a
    /// lit fuse or a red cross whose two bars both centre on (32, 33).
    /// </summary>
    private static void CrateBox(Raster c, bool bomb)
    {
        var box = Figure.RoundRect(4, 4, 56, 56, 5);
        Part(c, box, new LinearGradient(V(0, 4), V(0, 60), ColorF.Hex("#d9a060"), ColorF.Hex("#a8703a")), Ink, 2.6f);
        Inside(c, box, () =>
        {
            c.Stroke(Figure.RoundRect(9, 9, 46, 46, 3), 3f, ColorF.Hex("#7a4a20"));
            c.Line(10, 10, 54, 54, 4f, ColorF.Hex("#8a5a2a"));
        });
        if (bomb)
        {
            Part(c, Figure.Circle(32, 36, 13), ColorF.Hex("#2a2a32"), Ink, 2f);
            c.Line(38, 24, 44, 16, 3f, ColorF.Hex("#c8a060"));
            c.Glow(Figure.Circle(45, 15, 3), ColorF.Hex("#ffd040", 0.9f), 4, default, Blend.Add);
        }
        else
        {
            Part(c, Figure.RoundRect(26, 16, 12, 34, 3), ColorF.Hex("#ff3a4a"), ColorF.White, 2f);
            Part(c, Figure.RoundRect(15, 27, 34, 12, 3), ColorF.Hex("#ff3a4a"), ColorF.White, 2f);
        }
    }

    private static void Parachute(Raster c)
    {
        // One wide curve makes the dome, then three shallow arcs return along the bottom edge,
        // meeting at x = 88 and 40.
        var canopy = new Figure().MoveTo(8, 52).CubicTo(8, 0, 120, 0, 120, 52).QuadTo(104, 44, 88, 52).QuadTo(64, 44, 40, 52).QuadTo(24, 44, 8, 52).Close();
        Part(c, canopy, new LinearGradient(V(8, 0), V(120, 0), ColorF.Hex("#ff5a5a"), ColorF.Hex("#ffffff"), ColorF.Hex("#ff5a5a"), ColorF.Hex("#ffffff"), ColorF.Hex("#ff5a5a")), Ink, 2.4f);
        // Cords run from the corners of those arcs to one point, (64, 94); the outer two start 2
        // pixels inside the canopy's edge.
        foreach (var x in new[] { 10f, 40f, 88f, 118f })
            c.Line(x, 52, 64, 94, 1.6f, ColorF.Hex("#4a4048"));
    }

    private static void Bomb(Raster c)
    {
        Part(c, Figure.Circle(22, 28, 17), new RadialGradient(V(16, 22), 22, ColorF.Hex("#5a5a6a"), ColorF.Hex("#26262e"), ColorF.Hex("#101014")), Ink, 2f);
        Part(c, Figure.RoundRect(16, 6, 12, 8, 2), ColorF.Hex("#6a6a7a"), Ink, 1.6f);
        c.Stroke(new Figure().MoveTo(24, 7).QuadTo(32, 0, 38, 6), 2.4f, ColorF.Hex("#c8a060"));
        // The spark sits at the free end of the fuse drawn above, so the two must move together.
        c.Glow(Figure.Circle(39, 6, 3.5f), ColorF.Hex("#ffd040", 0.95f), 4, default, Blend.Add);
        Gloss(c, 15, 21, 5, 3, 0.6f, -0.6f);
    }

    /// <summary>
    /// Points along +x with the exhaust glow at the tail. The body covers the inner part of the
    /// fins, and the nose, drawn last, covers the body's rounded front end.
    /// </summary>
    private static void Rocket(Raster c)
    {
        var body = Figure.RoundRect(12, 6, 40, 12, 6);
        c.Glow(Figure.Circle(10, 12, 6), ColorF.Hex("#ffb040", 0.9f), 5, default, Blend.Add);
        Part(c, Figure.Polygon(V(14, 4), V(22, 8), V(22, 16), V(14, 20)), ColorF.Hex("#c83a2a"), Ink, 1.6f);
        Part(c, body, new LinearGradient(V(0, 6), V(0, 18), ColorF.Hex("#e8eef4"), ColorF.Hex("#9aa8b6")), Ink, 1.8f);
        Part(c, Figure.Polygon(V(50, 6), V(62, 12), V(50, 18)), ColorF.Hex("#e8463a"), Ink, 1.8f);
    }

    private static void Sky(Raster c)
    {
        float w = c.Width, h = c.Height;
        c.FillAll(new LinearGradient(V(0, 0), V(0, h), ColorF.Hex("#5ab8f0"), ColorF.Hex("#9fdcf7"), ColorF.Hex("#e4f6fb")));
        var rng = new Random(8);
        for (var i = 0; i < 4; i++)
        {
            float x = (float)rng.NextDouble() * w, y = 40 + (float)rng.NextDouble() * h * 0.4f;
            // Each cloud is painted three times, a full width apart, so one that crosses an edge
            // continues at the opposite side. Its four puffs sit at -27, -9, 9 and 27 from x, the
            // odd ones 8 pixels higher.
            foreach (var dx in new[] { -w, 0f, w })
                for (var k = 0; k < 4; k++)
                    c.Fill(Figure.Ellipse(x + dx + k * 18 - 27, y - (k % 2) * 8, 22, 12), ColorF.White.WithAlpha(0.8f));
        }
    }

    /// <summary>Rolling hills, seamless from the left edge to the right.</summary>
    private static void Hills(Raster c, int seed, ColorF back, ColorF top, float height)
    {
        float w = c.Width, h = c.Height;
        var rng = new Random(seed);
        var n = 6;
        // The height argument is the share of the picture the hills may reach: with 0.45 the
        // crests lie between 0.55 h and 0.8 h from the top. A larger value gives taller hills.
        var hs = Enumerable.Range(0, n).Select(_ => h * (1 - height) + (float)rng.NextDouble() * h * 0.25f).ToArray();
        var f = new Figure().MoveTo(0, h);
        // Eight steps for each of the six stretches between crest heights make 49 points,
        // including both edges.
        for (var i = 0; i <= n * 8; i++)
        {
            var t = i / (float)(n * 8);
            var x = t * w;
            var k = t * n;
            // The remainder wraps the last stretch round to the first height. At the right edge k
            // = 6 gives a = 0 and u = 0, so the line ends at hs[0], just where it began.
            var a = (int)MathF.Floor(k) % n;
            var b = (a + 1) % n;
            var u = k - MathF.Floor(k);
            // Eases between neighbouring heights with zero slope at both ends, so stretches meet
            // without a kink; u = 0.25 gives about 0.16 and u = 0.5 gives 0.5.
            var s = u * u * (3 - 2 * u);
            f.LineTo(x, hs[a] + (hs[b] - hs[a]) * s);
        }
        f.LineTo(w, h).Close();
        c.Fill(f, new LinearGradient(V(0, h * (1 - height)), V(0, h), top, back));
    }

    private static void Water(Raster c)
    {
        float w = c.Width, h = c.Height;
        c.FillAll(new LinearGradient(V(0, 0), V(0, h), ColorF.Hex("#3ec6e8"), ColorF.Hex("#1a86c8"), ColorF.Hex("#0c3f86")));
        var wave = new Figure().MoveTo(0, 0);
        // Four whole waves fit the width, so both edges meet at y = 6, and the crest moves between
        // 2 and 10. The last sample lands on the right edge when the width is a multiple of 8.
        // Since w is a float, x / w keeps its fraction.
        for (var x = 0; x <= w; x += 8) wave.LineTo(x, 6 + MathF.Sin(x / w * MathF.Tau * 4) * 4);
        wave.LineTo(w, 0).Close();
        c.Fill(wave, ColorF.White.WithAlpha(0.6f));
        // Glints are centred 16 pixels into each 32-pixel step, so a width divisible by 32 keeps
        // the spacing even across repeated pictures.
        for (var x = 0; x < w; x += 32) c.Fill(Figure.Ellipse(x + 16, 22, 10, 2), ColorF.White.WithAlpha(0.35f));
    }
}
