/*
 * Composes the title picture from pen strokes instead of a font. Letter gives the paths in a unit
 * box, Word scales, slants and places them and merges them into one figure, and WordWidth measures
 * a word so that Logo can place it around x = 320. Logo then draws the same letters several times,
 * from the widest pen to the narrowest, so that each wider pass stays visible as a rim around the
 * next. Sizes and positions are fixed pixels for a picture 640 wide.
 */
using System.Numerics;
using Reef.Art;
using static Sharks.Art.Toon;

namespace Sharks.Art;

/// <summary>The "SHARK REEF" title: chunky rounded letters drawn as pen strokes, glossy and outlined.</summary>
internal static class LogoPainter
{
    public static bool TryPaint(Raster c, string name)
    {
        if (name != "logo") return false;
        Logo(c);
        return true;
    }

    /// <summary>Pen paths of a letter in a box 1 wide (S, A, R, K, E, F, H) and 1.4 high, y down.</summary>
    private static List<List<Vector2>> Letter(char ch) => ch switch
    {
        'S' => [[.. Figure.CurvePoints(V(0.92f, 0.22f), V(0.7f, -0.08f), V(0.05f, -0.02f), V(0.1f, 0.38f), 14),
                 .. Figure.CurvePoints(V(0.1f, 0.38f), V(0.15f, 0.72f), V(0.92f, 0.6f), V(0.92f, 1.0f), 14),
                 .. Figure.CurvePoints(V(0.92f, 1.0f), V(0.9f, 1.45f), V(0.2f, 1.45f), V(0.04f, 1.16f), 14)]],
        'H' => [[V(0.08f, 0), V(0.08f, 1.4f)], [V(0.92f, 0), V(0.92f, 1.4f)], [V(0.08f, 0.7f), V(0.92f, 0.7f)]],
        'A' => [[V(0.04f, 1.4f), V(0.5f, 0), V(0.96f, 1.4f)], [V(0.24f, 0.9f), V(0.76f, 0.9f)]],
        'R' => [[V(0.1f, 1.4f), V(0.1f, 0), .. Figure.CurvePoints(V(0.1f, 0), V(1.05f, -0.05f), V(1.05f, 0.78f), V(0.1f, 0.74f), 14)],
                [V(0.45f, 0.76f), V(0.95f, 1.4f)]],
        'K' => [[V(0.1f, 0), V(0.1f, 1.4f)], [V(0.92f, 0), V(0.12f, 0.82f)], [V(0.4f, 0.56f), V(0.95f, 1.4f)]],
        'E' => [[V(0.9f, 0), V(0.1f, 0), V(0.1f, 1.4f), V(0.9f, 1.4f)], [V(0.1f, 0.7f), V(0.75f, 0.7f)]],
        'F' => [[V(0.92f, 0), V(0.1f, 0), V(0.1f, 1.4f)], [V(0.1f, 0.7f), V(0.78f, 0.7f)]],
        _ => [],
    };

    /// <summary>
    /// Here x and y are the top left of the first letter's box, before the slant. A character that
    /// Letter does not know adds no strokes but still takes up a letter's width.
    /// </summary>
    private static Figure Word(string text, float x, float y, float size, float pen, float tilt)
    {
        var f = new Figure();
        // WordWidth repeats this 0.28 and the extra for 'A', so a change of spacing must be made
        // in both or the words drift off centre.
        var gap = size * 0.28f;
        foreach (var ch in text)
        {
            var strokes = Letter(ch);
            // Scale, then skew, then move: the slant is measured from the letter's own top. A tilt
            // of -0.08 at size 64 shifts the foot, 90 pixels down, about 7 pixels left, so the
            // letters lean right.
            var m = Matrix3x2.CreateScale(size) * Matrix3x2.CreateSkew(tilt, 0) * Matrix3x2.CreateTranslation(x, y);
            // The points are transformed before the pen is applied, so the pen width is in picture
            // pixels and does not grow with size.
            foreach (var s in strokes) f.Add(Figure.StrokeOf(s.Select(p => Vector2.Transform(p, m)).ToList(), pen));
            x += size + gap + (ch == 'A' ? size * 0.1f : 0);
        }
        return f;
    }

    /// <summary>
    /// Counts n letters and n - 1 gaps: "SHARK" at 64 is 409.6 - 17.92 + 6.4 = 398.08. The 'A'
    /// extra is added once, which matches Word for text with at most one 'A'.
    /// </summary>
    private static float WordWidth(string text, float size) => text.Length * size * 1.28f - size * 0.28f + (text.Contains('A') ? size * 0.1f : 0);

    private static void Logo(Raster c)
    {
        const float size1 = 64f, size2 = 56f;
        var x1 = 320 - WordWidth("SHARK", size1) / 2;
        var x2 = 320 - WordWidth("REEF", size2) / 2 + 10;
        // Widening the pen by grow moves each edge out by half of it: 26 gives 13 pixels and 14
        // gives 7, which leaves a navy ring of 6.
        Figure Both(float grow) => new Figure().Add(Word("SHARK", x1, 30, size1, 28 + grow, -0.08f)).Add(Word("REEF", x2, 146, size2, 25 + grow, -0.08f));
        // The words are also built apart because each has its own gradient; their arguments must
        // stay equal to those in Both, or the faces slip off their outlines.
        var top = Word("SHARK", x1, 30, size1, 28, -0.08f);
        var bottom = Word("REEF", x2, 146, size2, 25, -0.08f);
        var all = Both(0);
        var navy = ColorF.Hex("#0a2a5a");

        // A deep shadow, a thick navy outline and a sea-blue rim, each the letters drawn with a wider pen.
        var outline = Both(26);
        c.Glow(outline, ColorF.Hex("#021530", 0.55f), 10, V(0, 8));
        c.Fill(outline, navy);
        c.Fill(Both(14), ColorF.Hex("#1e6fd0"));

        c.Fill(top, Vertical(28, 120, ColorF.Hex("#fff7b0"), ColorF.Hex("#ffd21e"), ColorF.Hex("#ff8a00")));
        c.Fill(bottom, Vertical(146, 224, ColorF.Hex("#e8fdff"), ColorF.Hex("#5ee0ff"), ColorF.Hex("#1a9ae8")));
        Inside(c, all, () =>
        {
            // Glossy upper half of each word.
            c.Fill(Figure.Rect(0, 0, 640, 66), ColorF.White.WithAlpha(0.28f));
            c.Fill(Figure.Rect(0, 140, 640, 40), ColorF.White.WithAlpha(0.28f));
            c.FillAll(Vertical(90, 120, ColorF.Black.WithAlpha(0), ColorF.Hex("#a04000", 0.25f)));
        });

        // A little dorsal fin cutting past the first word and a few bubbles.
        var fin = new Figure().MoveTo(548, 132).CubicTo(560, 100, 580, 86, 604, 78).QuadTo(594, 106, 600, 132).Close();
        Part(c, fin, Vertical(78, 132, ColorF.Hex("#9fb6cc"), ColorF.Hex("#4f6a86")), navy, 4);
        // Covers the fin's flat base at y = 132, so the fin seems to rise out of a waterline.
        c.Stroke([V(530, 134), V(620, 134)], 5, ColorF.Hex("#bff6ff", 0.9f));
        foreach (var (x, y, r) in new[] { (40f, 150f, 12f), (22f, 118f, 7f), (52f, 100f, 5f), (600f, 200f, 10f), (620f, 168f, 6f) })
            SeaPainter.Bubble(c, x, y, r);
        Sparkle(c, 120, 30, 12, ColorF.White);
        Sparkle(c, 470, 160, 10, ColorF.White);
    }
}
