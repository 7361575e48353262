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
}
