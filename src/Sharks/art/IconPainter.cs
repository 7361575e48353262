/*
 * Draws the white interface glyphs, each picked by an exact name match. TryPaint paints straight
 * into the raster it is handed, using fixed pixel coordinates for a 96 x 96 picture, and returns
 * true; an unknown name leaves the raster untouched and returns false, so Painters can ask the
 * next painter. Within an icon the order of calls matters, because holes are cut with Blend.Erase
 * out of shapes filled just before. Speaker and Arc are the shared helpers, and nothing is kept
 * between calls.
 */
using System.Numerics;
using Reef.Art;
using static Sharks.Art.Toon;

namespace Sharks.Art;

/// <summary>Interface icons: white on transparent (96 x 96), tinted by the widget that shows them.</summary>
internal static class IconPainter
{
    private static readonly ColorF W = ColorF.White;
    /// <summary>
    /// The stroke width of the replay arc alone; the other icons pass their own widths, so changing
    /// this does not thicken the whole set.
    /// </summary>
    private const float Pen = 11f;

    public static bool TryPaint(Raster c, string name)
    {
        switch (name)
        {
            case "icon_pause":
                c.Fill(Figure.RoundRect(24, 18, 17, 60, 6), W);
                c.Fill(Figure.RoundRect(55, 18, 17, 60, 6), W);
                return true;
            case "icon_play":
                c.Fill(Figure.RoundedPolygon([V(28, 16), V(80, 48), V(28, 80)], 0.14f), W);
                return true;
            case "icon_sound_on":
                Speaker(c);
                // Angle 0 points right, so -0.9 to 0.9 radians opens about 52 degrees above and
                // below the horizontal. Both waves share the centre (50, 48) and differ mainly in
                // radius.
                c.Stroke(Arc(50, 48, 16, -0.9f, 0.9f), 8, W);
                c.Stroke(Arc(50, 48, 30, -0.95f, 0.95f), 8, W);
                return true;
            case "icon_sound_off":
                Speaker(c);
                c.Line(60, 36, 84, 60, 9, W);
                c.Line(84, 36, 60, 60, 9, W);
                return true;
            case "icon_home":
                c.Fill(Figure.RoundedPolygon([V(48, 10), V(88, 46), V(76, 46), V(76, 84), V(20, 84), V(20, 46), V(8, 46)], 0.1f), W);
                // The door is erased from the house, so it has to follow the fill. Its bottom
                // edge, 56 + 28 = 84, equals the wall's, which leaves the doorway open at the
                // ground.
                c.Fill(Figure.RoundRect(40, 56, 16, 28, 4), W, Blend.Erase);
                return true;
            case "icon_replay":
                // Sweeps 4.8 radians, about 275 degrees, and leaves a gap at the left. The arc
                // starts near (24, 36), where the arrowhead below covers its end.
                c.Stroke(Arc(48, 50, 28, -2.6f, 2.2f), Pen, W);
                c.Fill(Figure.RoundedPolygon([V(10, 20), V(38, 26), V(16, 46)], 0.12f), W);
                return true;
            case "icon_next":
                c.Fill(Figure.RoundedPolygon([V(14, 18), V(48, 48), V(14, 78)], 0.12f), W);
                c.Fill(Figure.RoundedPolygon([V(44, 18), V(78, 48), V(44, 78)], 0.12f), W);
                c.Fill(Figure.RoundRect(76, 18, 10, 60, 4), W);
                return true;
            case "icon_video":
                c.Fill(Figure.RoundRect(8, 26, 58, 44, 10), W);
                c.Fill(Figure.RoundedPolygon([V(62, 48), V(88, 30), V(88, 66)], 0.12f), W);
                c.Fill(Figure.RoundedPolygon([V(28, 36), V(48, 48), V(28, 60)], 0.15f), W, Blend.Erase);
                return true;
            case "icon_lock":
                // With y down, the angles from pi to two pi trace the upper half circle from (30,
                // 40) to (66, 40). The extra points carry both ends down to y = 46, under the body
                // that starts at 42, so no gap shows between shackle and body.
                c.Stroke(Arc(48, 40, 18, MathF.PI, MathF.Tau, 16).Prepend(V(30, 46)).Append(V(66, 46)).ToList(), 10, W);
                c.Fill(Figure.RoundRect(18, 42, 60, 44, 9), W);
                // Circle and slot overlap into one keyhole, cut after the body is filled.
                c.Fill(Figure.Circle(48, 58, 6), W, Blend.Erase);
                c.Fill(Figure.RoundRect(45, 60, 6, 14, 2), W, Blend.Erase);
                return true;
            case "icon_close":
                c.Line(22, 22, 74, 74, 14, W);
                c.Line(74, 22, 22, 74, 14, W);
                return true;
            case "icon_cart":
                c.Stroke([V(8, 18), V(20, 18), V(30, 64), V(76, 64)], 8, W);
                c.Fill(Figure.RoundedPolygon([V(24, 28), V(88, 28), V(80, 56), V(30, 56)], 0.1f), W);
                c.Fill(Figure.Circle(36, 78, 7), W);
                c.Fill(Figure.Circle(70, 78, 7), W);
                return true;
            case "icon_exit":
                c.Stroke([V(46, 16), V(18, 16), V(18, 80), V(46, 80)], 9, W);
                c.Line(38, 48, 74, 48, 10, W);
                c.Fill(Figure.RoundedPolygon([V(66, 30), V(90, 48), V(66, 66)], 0.12f), W);
                return true;
            case "icon_check":
                c.Stroke([V(16, 50), V(38, 72), V(80, 26)], 14, W);
                return true;
            case "icon_down":
                c.Line(48, 12, 48, 60, 14, W);
                c.Fill(Figure.RoundedPolygon([V(18, 50), V(78, 50), V(48, 84)], 0.12f), W);
                return true;
            case "icon_info":
                c.Fill(Figure.Circle(48, 48, 40).Outline(9), W);
                c.Fill(Figure.Circle(48, 28, 6.5f), W);
                c.Fill(Figure.RoundRect(42, 40, 12, 34, 5), W);
                return true;
            case "icon_arrow_left":
                c.Stroke([V(60, 16), V(28, 48), V(60, 80)], 15, W);
                return true;
            case "icon_arrow_right":
                c.Stroke([V(36, 16), V(68, 48), V(36, 80)], 15, W);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Keeps to x from 8 to 46, which leaves the right half free for the waves or the cross of the
    /// two sound icons.
    /// </summary>
    private static void Speaker(Raster c) =>
        c.Fill(Figure.RoundedPolygon([V(8, 36), V(24, 36), V(46, 16), V(46, 80), V(24, 60), V(8, 60)], 0.08f), W);

    /// <summary>
    /// Samples an arc as n + 1 points with both ends included. Angles are radians from +x and grow
    /// clockwise on screen. For example, Arc(48, 40, 18, pi, two pi, 16) gives 17 points: (30, 40)
    /// first, (48, 22) at i = 8 and (66, 40) last.
    /// </summary>
    private static List<Vector2> Arc(float cx, float cy, float r, float from, float to, int n = 24)
    {
        var pts = new List<Vector2>(n + 1);
        for (var i = 0; i <= n; i++)
        {
            var a = from + (to - from) * i / n;
            pts.Add(V(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
        return pts;
    }
}
