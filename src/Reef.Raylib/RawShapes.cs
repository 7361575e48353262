using Raylib_cs;
using Reef.Rendering;
using RColor = Raylib_cs.Color;

namespace Reef.Raylib;

/// <summary>Shapes of the draw list that the window library has no call of its own for, drawn through its batch.</summary>
public static class RawShapes
{
    /// <summary>
    /// Sides of a disc of this radius: as many as keep every side within a quarter pixel of the circle, never more
    /// than the library's 36. A snowflake a few pixels across is an octagon, which the eye cannot tell from a circle
    /// there, and the driver sets up a fifth of the vertices.
    /// </summary>
    public static int CircleSegments(float radius)
    {
        var quarter = ShapeRenderer.QuarterSteps(radius);
        return Math.Clamp(4 * quarter, 8, 36);
    }

    /// <summary>One slice of a shape (see <see cref="DrawKind.Slice"/>) as one quad of the shapes' white pixel, coloured at its corners.</summary>
    public static void Slice(Rectangle r, float topInset, float bottomInset, RColor top, RColor bottom)
    {
        var texture = Raylib_cs.Raylib.GetShapesTexture();
        var white = Raylib_cs.Raylib.GetShapesTextureRectangle();
        var (u0, v0) = (white.X / texture.Width, white.Y / texture.Height);
        var (u1, v1) = ((white.X + white.Width) / texture.Width, (white.Y + white.Height) / texture.Height);
        var (left, right, y0, y1) = (r.X, r.X + r.Width, r.Y, r.Y + r.Height);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        // The library's own corner order for a quad: top left, bottom left, bottom right, top right.
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(left + topInset, y0);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(left + bottomInset, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(right - bottomInset, y1);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(right - topInset, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The points of the library's ellipse, every 10 degrees round, worked out as it works them out (in single
    // precision, degrees times its DEG2RAD), once.
    private static readonly float[] EllipseCos = EllipseTable(MathF.Cos);
    private static readonly float[] EllipseSin = EllipseTable(MathF.Sin);

    private static float[] EllipseTable(Func<float, float> f)
    {
        const float DegToRad = MathF.PI / 180f;
        var table = new float[37];
        for (var k = 0; k <= 36; k++) table[k] = f(DegToRad * (k * 10));
        return table;
    }

    /// <summary>
    /// The library's filled ellipse, the very same 36 triangles about its centre, given to the batch two at a time as
    /// quads that share the centre (72 corners instead of 108) and with the points from a table instead of 144 sines
    /// and cosines.
    /// </summary>
    public static void Ellipse(int centerX, int centerY, float radiusH, float radiusV, RColor color)
    {
        var texture = Raylib_cs.Raylib.GetShapesTexture();
        var white = Raylib_cs.Raylib.GetShapesTextureRectangle();
        var (u, v) = ((white.X + white.Width / 2f) / texture.Width, (white.Y + white.Height / 2f) / texture.Height);
        var (cx, cy) = ((float)centerX, (float)centerY);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u, v);
        // The library draws (centre, point k + 1, point k) for each k; a quad (centre, k + 2, k + 1, k) is the two
        // triangles of k + 1 and k, the same way round.
        for (var k = 0; k < 36; k += 2)
        {
            Rlgl.Vertex2f(cx, cy);
            Rlgl.Vertex2f(cx + EllipseCos[k + 2] * radiusH, cy + EllipseSin[k + 2] * radiusV);
            Rlgl.Vertex2f(cx + EllipseCos[k + 1] * radiusH, cy + EllipseSin[k + 1] * radiusV);
            Rlgl.Vertex2f(cx + EllipseCos[k] * radiusH, cy + EllipseSin[k] * radiusV);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
