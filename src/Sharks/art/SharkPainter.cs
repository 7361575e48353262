/*
 * Draws one player shark in side view, head to the right, from the colours and proportions in a
 * SharkLook. Paint first builds the outlines, then lays them down from back to front, because
 * later parts cover the roots of earlier ones. In a bite the lower jaw goes under the body and the
 * open mouth over it, and both read the same Jaw value so that they meet. The look's Markings
 * callback runs inside the body and its Overlay callback runs last; both receive the same
 * SharkShape.
 */
using System.Numerics;
using Reef.Art;
using static Sharks.Art.Toon;

namespace Sharks.Art;

/// <summary>How one of the ten player sharks looks.</summary>
internal sealed record SharkLook
{
    public required ColorF Top { get; init; }
    public required ColorF Side { get; init; }
    public required ColorF Belly { get; init; }
    public required ColorF Outline { get; init; }
    /// <summary>
    /// Null falls back to Top, so the fins match the back unless a look sets them apart.
    /// </summary>
    public ColorF? Fin { get; init; }
    public ColorF Iris { get; init; } = ColorF.Hex("#2b3a55");
    /// <summary>Body depth against the standard shark.</summary>
    public float Bulk { get; init; } = 1f;
    /// <summary>
    /// Moves only the dorsal tip: at Bulk 1, a height of 1 puts it at (160, 6) and 0.5 at (164,
    /// 28).
    /// </summary>
    public float DorsalHeight { get; init; } = 1f;
    /// <summary>
    /// Moves the tail's lobes while its root stays on the body; at size 1 and Bulk 1 the upper tip
    /// of the angular tail is at (22, 16).
    /// </summary>
    public float TailSize { get; init; } = 1f;
    /// <summary>Straight-edged fins (metal, crystal).</summary>
    public bool Angular { get; init; }
    /// <summary>Jagged countershading line (great white family).</summary>
    public bool JaggedBelly { get; init; }
    /// <summary>
    /// Read only in the bite pose, where a larger value drops the jaw's tip lower and further
    /// forward.
    /// </summary>
    public float Jaw { get; init; } = 1f;
    public float EyeSize { get; init; } = 1f;
    /// <summary>
    /// A bite draws the brow even when this is false.
    /// </summary>
    public bool Brow { get; init; }
    /// <summary>Painted inside the body after its base colours.</summary>
    public Action<Raster, SharkShape>? Markings { get; init; }
    /// <summary>Painted over everything (sparkles, glow).</summary>
    public Action<Raster, SharkShape>? Overlay { get; init; }
    /// <summary>
    /// Opacity of the highlight on the back; the snout spot takes 0.8 of it and the light along the
    /// spine 0.25, so 0.45 gives 0.36 and about 0.11.
    /// </summary>
    public float Shine { get; init; } = 0.45f;
}

/// <summary>The outline pieces of a painted shark, for markings.</summary>
internal sealed record SharkShape(Figure Body, Figure Tail, Figure Dorsal, Figure Pectoral, Figure Belly, float Mid, float Depth);

internal static class SharkPainter
{
    public static void Paint(Raster c, SharkLook look, bool bite)
    {
        const float mid = 86f;
        var k = look.Bulk;
        // Stretches y away from the centre line and leaves x alone, so Bulk deepens the shark
        // without lengthening it. With Bulk 1.2, P(222, 49) becomes (222, 41.6). Points made with
        // plain V skip this scaling unless they use k themselves.
        Vector2 P(float x, float y) => V(x, mid + (y - mid) * k);

        var body = Figure.Smooth([
            P(306, 88), P(296, 72), P(268, 57), P(222, 49), P(172, 51), P(126, 61), P(92, 73), P(70, 80),
            P(70, 92), P(94, 98), P(134, 109), P(182, 117), P(232, 115), P(272, 107), P(298, 98),
        ]);

        var ts = look.TailSize;
        var tail = look.Angular
            ? Figure.Polygon(P(80, 78), V(74 - 52 * ts, mid - 70 * ts * k), V(52 - 6 * ts, mid - 2), V(74 - 44 * ts, mid + 56 * ts * k), P(80, 95))
            : new Figure().MoveTo(P(82, 78))
                .CubicTo(V(66, mid - 22 * k), V(48 - 20 * ts, mid - 48 * ts * k), V(72 - 54 * ts, mid - 68 * ts * k))
                .CubicTo(V(46 - 10 * ts, mid - 36 * ts), V(44, mid - 10), V(50, mid + 2))
                .CubicTo(V(44, mid + 14), V(40 - 8 * ts, mid + 36 * ts), V(72 - 44 * ts, mid + 54 * ts * k))
                .CubicTo(V(52 - 8 * ts, mid + 40 * ts * k), V(66, mid + 18 * k), P(82, 95)).Close();

        var dh = look.DorsalHeight;
        var dTip = V(168 - 8 * dh, mid - 36 * k - 44 * dh);
        var dorsal = look.Angular
            ? Figure.Polygon(P(214, 52), dTip, P(150, 56))
            : new Figure().MoveTo(P(214, 52)).CubicTo(P(200, 44), V(dTip.X + 18, dTip.Y + 16), dTip)
                .QuadTo(V(dTip.X - 2, dTip.Y + 26), P(146, 57)).Close();

        // The tip sinks with Bulk but stops at y 150: Bulk 1 gives 140, while 1.4 would give 152
        // and is held at 150.
        var pTip = V(172, MathF.Min(mid + 30 * k + 24, 150));
        var pectoral = look.Angular
            ? Figure.Polygon(P(226, 104), pTip, P(196, 108))
            : new Figure().MoveTo(P(228, 103)).CubicTo(V(214, pTip.Y - 26), V(190, pTip.Y - 4), pTip)
                .CubicTo(V(182, pTip.Y - 16), V(192, mid + 24 * k), P(194, 108)).Close();
        // The far fin is the near one turned about its root and then shifted. The rotation must
        // stay the left factor, since System.Numerics applies that one first.
        var pectoralFar = pectoral.Transformed(Matrix3x2.CreateRotation(-0.35f, P(214, 106)) * Matrix3x2.CreateTranslation(10, -2));

        var dorsal2 = new Figure().MoveTo(P(106, 68)).QuadTo(P(96, 58), P(88, 56)).QuadTo(P(92, 66), P(86, 76)).Close();
        var anal = new Figure().MoveTo(P(112, 104)).QuadTo(P(100, 114), P(92, 118)).QuadTo(P(94, 106), P(90, 97)).Close();
        var pelvic = new Figure().MoveTo(P(150, 112)).QuadTo(P(138, 124), P(124, 128)).QuadTo(P(128, 116), P(126, 106)).Close();

        var bellyEdge = new List<Vector2>();
        bellyEdge.Add(V(320, mid + 2 * k));
        for (var i = 0; i <= 24; i++)
        {
            var x = 310 - i * 11f;
            // The belly line sags most at x 200, by 12.8 times Bulk, and rises towards both ends:
            // about 6.5 at x 310 and 4 at x 46.
            var y = mid + (6 + 10 * (1 - MathF.Abs((x - 200) / 140f))) * k * 0.8f;
            // Even points go up and odd ones down, which makes the teeth of the jagged line: at
            // Bulk 1, x 200 moves from 98.8 to 93.8.
            if (look.JaggedBelly) y += (i % 2 == 0 ? -5 : 4) * k;
            bellyEdge.Add(V(x, y));
        }
        // These two corners close the polygon far below the shark; filling it inside the body
        // trims the excess.
        bellyEdge.Add(V(40, 200));
        bellyEdge.Add(V(320, 200));
        var belly = Figure.Polygon(bellyEdge.ToArray());
        // Depth carries the Bulk factor, not a size in pixels, so markings can scale their own
        // offsets from Mid as this method does.
        var shape = new SharkShape(body, tail, dorsal, pectoral, belly, mid, k);

        var ol = look.Outline;
        var fin = look.Fin ?? look.Top;
        // The gradient spans fixed canvas heights rather than each fin's own box, so the high
        // dorsal comes out lighter than the low pectoral.
        var finBrush = Vertical(mid - 80, mid + 60, fin.Lighter(0.15f), fin, fin.Darker(0.25f));
        const float ow = 2.6f;

        // Soft shadow under the whole shark for depth on busy backgrounds.
        c.Glow(new Figure().Add(body).Add(tail).Add(dorsal), ColorF.Hex("#06223a", 0.28f), 8, V(0, 6));

        // Tail and fins come before the body because their bases reach inside its outline, and the
        // body's fill hides those ends.
        Part(c, pectoralFar, fin.Darker(0.35f), ol, ow);
        Part(c, tail, finBrush, ol, ow);
        Part(c, dorsal, finBrush, ol, ow);
        Part(c, dorsal2, finBrush, ol, ow);
        Part(c, anal, fin.Darker(0.1f), ol, ow);
        Part(c, pelvic, fin.Darker(0.1f), ol, ow);
        FinShade(c, tail, fin);
        FinShade(c, dorsal, fin);

        if (bite) PaintLowerJaw(c, look, P, ow);

        Part(c, body, Vertical(mid - 38 * k, mid + 30 * k, look.Top, look.Side, look.Side.Darker(0.1f)), ol, ow);
        Inside(c, body, () =>
        {
            c.Fill(belly, Vertical(mid, mid + 32 * k, look.Belly, look.Belly.Darker(0.12f)));
            // Markings go over the belly colour but under the shading, gloss and gills, so a
            // pattern is rounded along with the body.
            look.Markings?.Invoke(c, shape);
            // Round the body: dark underside, light back.
            c.FillAll(Vertical(mid + 8 * k, mid + 34 * k, ColorF.Black.WithAlpha(0), ColorF.Hex("#0a1a30", 0.35f)));
            c.FillAll(Vertical(mid - 40 * k, mid - 18 * k, ColorF.White.WithAlpha(0.25f * look.Shine), ColorF.White.WithAlpha(0)));
            c.Glow(Figure.Ellipse(212, mid - 27 * k, 72, 6 * k), ColorF.White.WithAlpha(look.Shine), 6);
            c.Glow(Figure.Ellipse(286, mid - 8 * k, 10, 4), ColorF.White.WithAlpha(look.Shine * 0.8f), 3);
            // Gills
            for (var i = 0; i < 3; i++)
            {
                var gx = 232 - i * 9f;
                c.Stroke(Figure.CurvePoints(V(gx + 4, mid - 10 * k), V(gx - 3, mid + 2 * k), V(gx + 2, mid + 14 * k), 12), 2.4f, ol.WithAlpha(0.45f));
            }
        });

        if (bite) PaintMouth(c, look, P, ow);
        else
        {
            // Closed smile.
            c.Stroke(Figure.CurvePoints(P(300, 97), P(286, 104), P(262, 103), 16), 2.6f, ol);
            c.Stroke(Figure.CurvePoints(P(264, 99), P(260, 103), P(263, 107), 8), 2.2f, ol);
        }

        var er = 9.5f * look.EyeSize;
        var eyePos = P(270, 76);
        Eye(c, eyePos.X, eyePos.Y, er, look.Iris, ol);
        // The brow slopes down towards the snout, which gives the frown; its offsets are multiples
        // of the eye radius so that it follows EyeSize.
        if (look.Brow || bite)
            c.Stroke([V(eyePos.X - er * 1.2f, eyePos.Y - er * 1.35f), V(eyePos.X + er * 1.1f, eyePos.Y - er * 0.7f)], 3.4f, ol);

        Part(c, pectoral, finBrush, ol, ow);
        FinShade(c, pectoral, fin);

        // Runs outside the body's clip, so it can also paint on fins, tail and background.
        look.Overlay?.Invoke(c, shape);
    }

    /// <summary>
    /// Adds light and shade over a fin that is already painted; called before its Part, the fill
    /// would cover it. The gradient lies in canvas coordinates, so each fin is lit from the same
    /// side.
    /// </summary>
    private static void FinShade(Raster c, Figure f, ColorF fin)
    {
        Inside(c, f, () =>
        {
            c.FillAll(new LinearGradient(V(0, 0), V(40, 160), ColorF.White.WithAlpha(0.18f), ColorF.White.WithAlpha(0), ColorF.Black.WithAlpha(0.12f)));
        });
    }

    /// <summary>
    /// The hinge points go through P and follow Bulk, while the tip depends on Jaw alone.
    /// </summary>
    private static void PaintLowerJaw(Raster c, SharkLook look, Func<float, float, Vector2> P, float ow)
    {
        var j = look.Jaw;
        var jaw = new Figure().MoveTo(P(238, 100))
            .CubicTo(P(252, 112 + 6 * j), V(272 + 4 * j, 126 + 14 * j), V(292 + 6 * j, 130 + 12 * j))
            .QuadTo(V(298 + 6 * j, 128 + 12 * j), V(296 + 6 * j, 121 + 12 * j))
            .CubicTo(V(280, 114 + 8 * j), P(262, 102), P(248, 96)).Close();
        Part(c, jaw, Vertical(100, 140 + 12 * j, look.Belly, look.Belly.Darker(0.2f)), look.Outline, ow);
    }

    private static void PaintMouth(Raster c, SharkLook look, Func<float, float, Vector2> P, float ow)
    {
        var j = look.Jaw;
        var corner = P(246, 98);
        var upperTip = P(303, 92);
        // This must move in step with the jaw's front lip in PaintLowerJaw, which is at (296 + 6j,
        // 121 + 12j): the two stay 2 across and 1 down apart for any Jaw. Change both together or
        // a gap opens.
        var lowerTip = V(294 + 6 * j, 122 + 12 * j);
        var mouth = new Figure().MoveTo(corner)
            .QuadTo(P(276, 92), upperTip)
            .QuadTo(V(286, 110 + 6 * j), lowerTip)
            .QuadTo(P(266, 108), corner).Close();
        Part(c, mouth, new RadialGradient(P(262, 104), 46, ColorF.Hex("#5a0f1e"), ColorF.Hex("#9e2338")), look.Outline, ow);
        Inside(c, mouth, () =>
        {
            // The tongue is placed from the lower tip, so it drops with the jaw.
            c.Fill(Figure.Ellipse(lowerTip.X - 28, lowerTip.Y - 6, 22, 8), ColorF.Hex("#e0566e"));
            c.Fill(Figure.Ellipse(lowerTip.X - 30, lowerTip.Y - 9, 12, 3), ColorF.Hex("#f48aa0", 0.7f));
        });
        var tooth = ColorF.Hex("#fbfbf4");
        var toothEdge = ColorF.Hex("#9aa3ad");
        // Upper teeth hang from the snout, lower teeth stand on the jaw.
        for (var i = 0; i < 6; i++)
        {
            // Runs from about 0.09 to 0.875, which keeps teeth off the mouth corner and the very
            // tip of the snout.
            var t = (i + 0.6f) / 6.4f;
            var a = Vector2.Lerp(corner, upperTip, t);
            // Lifts the tooth bases by up to 3 in the middle, because the upper lip bows above the
            // straight line from corner to tip.
            a.Y += MathF.Sin(t * MathF.PI) * -3;
            var w = 4.2f + 1.3f * t;
            var tri = Figure.Polygon(V(a.X - w, a.Y - 1), V(a.X + w, a.Y - 1), V(a.X + 1.5f, a.Y + 8 + 3 * t));
            Part(c, tri, tooth, toothEdge, 0.8f);
        }
        for (var i = 0; i < 5; i++)
        {
            var t = (i + 0.8f) / 5.6f;
            var a = Vector2.Lerp(corner, lowerTip, t);
            a.Y += MathF.Sin(t * MathF.PI) * 3 - 1;
            var w = 4f + 1.2f * t;
            // Teeth grow towards the front: length 7 + 3t gives about 7.4 for the first and 9.6
            // for the last.
            var tri = Figure.Polygon(V(a.X - w, a.Y + 1), V(a.X + w, a.Y + 1), V(a.X + 1, a.Y - 7 - 3 * t));
            Part(c, tri, tooth, toothEdge, 0.8f);
        }
    }
}
