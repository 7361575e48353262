using System.Numerics;
using Reef.Ui;

namespace Reef.Rendering;

/// <summary>A filled shape in world units (water bands, glows, simple blocks).</summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind Shape { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>A second colour: shapes with one are drawn as a vertical gradient from Color (top) to this.</summary>
    public Color? BottomColor { get; set; }
    public Color Outline { get; set; } = Color.Clear;
    /// <summary>
    /// A gradient ellipse or rounded rectangle drawn as a few slices shaded from edge to edge, whose sides follow the
    /// curve within a quarter of a pixel, instead of a flat band every pixel and a half: the same look for a fraction
    /// of the shapes (a wide ceiling is 11 slices, not 43 bands).
    /// </summary>
    public bool Smooth { get; set; }

    protected internal override void Draw(DrawList list, in WorldView view)
    {
        var centre = view.Centre;
        var w = MathF.Abs(Size.X * view.Scale.X * view.PixelsPerUnit);
        var h = MathF.Abs(Size.Y * view.Scale.Y * view.PixelsPerUnit);
        if (w < 0.01f || h < 0.01f) return;
        var rect = new Rect(centre.X - w / 2f, centre.Y - h / 2f, w, h);
        var top = Color;
        var hasGradient = BottomColor is { } bottomColor && bottomColor != top;
        var bottom = BottomColor ?? top;
        // Every kind of shape turns with its object: drawn upright about its centre, turned about it.
        var rotation = view.Rotation;
        switch (Shape)
        {
            case ShapeKind.Rectangle:
                if (hasGradient) list.AddRectangleGradient(rect, top, bottom, rotation, centre);
                else list.AddRectangle(rect, top, rotation, centre);
                list.AddRectangleOutline(rect, 2f, Outline, rotation, centre);
                break;
            case ShapeKind.Ellipse:
                if (hasGradient && Smooth) EllipseSlices(list, rect, top, bottom, rotation, centre);
                else if (hasGradient) GradientBands(list, rect, top, bottom, ellipse: true, radius: 0, rotation, centre);
                else list.AddEllipse(rect, centre, top, rotation);
                list.AddEllipseOutline(rect, centre, Outline, rotation);
                break;
            case ShapeKind.RoundedRectangle:
                var radius = MathF.Min(w, h) * 0.25f;
                if (hasGradient && Smooth) RoundedSlices(list, rect, top, bottom, radius, rotation, centre);
                else if (hasGradient) GradientBands(list, rect, top, bottom, ellipse: false, radius, rotation, centre);
                else list.AddRoundedRectangle(rect, radius, top, rotation, centre);
                list.AddRoundedOutline(rect, radius, 2f, Outline, rotation, centre);
                break;
        }
    }

    /// <summary>A vertical gradient clipped to an ellipse or a rounded rectangle, as thin horizontal bands.</summary>
    private static void GradientBands(DrawList list, Rect rect, Color top, Color bottom, bool ellipse, float radius, float rotation, Vector2 centre)
    {
        var bands = Math.Clamp((int)(rect.Height / 1.5f), 8, 160);
        var bandH = rect.Height / bands;
        for (var i = 0; i < bands; i++)
        {
            var y0 = rect.Y + i * bandH;
            var mid = (i + 0.5f) / bands;
            float inset;
            if (ellipse)
            {
                var dy = mid * 2f - 1f;
                inset = rect.Width / 2f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - dy * dy)));
            }
            else
            {
                var fromEdge = MathF.Min(mid * rect.Height, (1f - mid) * rect.Height);
                inset = fromEdge >= radius ? 0f : radius - MathF.Sqrt(MathF.Max(0f, radius * radius - (radius - fromEdge) * (radius - fromEdge)));
            }
            list.AddRectangle(new Rect(rect.X + inset, y0, rect.Width - 2f * inset, bandH + 0.5f), Color.Lerp(top, bottom, mid), rotation, centre);
        }
    }

    /// <summary>Steps of a quarter turn of a curve of this radius that keep each chord within a quarter pixel of it.</summary>
    public static int QuarterSteps(float radius)
    {
        if (radius <= 0.25f) return 1;
        var step = 2f * MathF.Acos(1f - 0.25f / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / step), 1, 64);
    }

    /// <summary>A vertical gradient clipped to an ellipse, as slices between points of its edge.</summary>
    private static void EllipseSlices(DrawList list, Rect rect, Color top, Color bottom, float rotation, Vector2 centre)
    {
        var a = rect.Width / 2f;
        var b = rect.Height / 2f;
        var steps = 2 * QuarterSteps(MathF.Max(a, b));
        // From the top (a turn of -90 degrees from the widest point) to the bottom (+90).
        var y0 = rect.Y;
        var inset0 = a;
        for (var i = 1; i <= steps; i++)
        {
            var angle = MathF.PI * (i / (float)steps - 0.5f);
            var y1 = i == steps ? rect.Y + rect.Height : rect.Y + b + b * MathF.Sin(angle);
            var inset1 = i == steps ? a : a - a * MathF.Cos(angle);
            Slice(list, rect, y0, y1, inset0, inset1, top, bottom, rotation, centre);
            (y0, inset0) = (y1, inset1);
        }
    }

    /// <summary>A vertical gradient clipped to a rounded rectangle: slices along each pair of corners, one between.</summary>
    private static void RoundedSlices(DrawList list, Rect rect, Color top, Color bottom, float radius, float rotation, Vector2 centre)
    {
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f);
        var steps = QuarterSteps(radius);
        var y0 = rect.Y;
        var inset0 = radius;
        // The top corners, from their highest point down to where the sides go straight.
        for (var i = 1; i <= steps; i++)
        {
            var angle = MathF.PI / 2f * i / steps;
            var y1 = rect.Y + radius - radius * MathF.Cos(angle);
            var inset1 = radius - radius * MathF.Sin(angle);
            Slice(list, rect, y0, y1, inset0, inset1, top, bottom, rotation, centre);
            (y0, inset0) = (y1, inset1);
        }
        var bottomY = rect.Y + rect.Height;
        Slice(list, rect, y0, bottomY - radius, 0f, 0f, top, bottom, rotation, centre);
        y0 = bottomY - radius;
        inset0 = 0f;
        for (var i = 1; i <= steps; i++)
        {
            var angle = MathF.PI / 2f * i / steps;
            var y1 = bottomY - radius + radius * MathF.Sin(angle);
            var inset1 = radius - radius * MathF.Cos(angle);
            Slice(list, rect, y0, y1, inset0, inset1, top, bottom, rotation, centre);
            (y0, inset0) = (y1, inset1);
        }
    }

    private static void Slice(DrawList list, Rect shape, float y0, float y1, float inset0, float inset1, Color top, Color bottom, float rotation, Vector2 centre)
    {
        if (y1 - y0 <= 0f) return;
        var t0 = (y0 - shape.Y) / shape.Height;
        var t1 = (y1 - shape.Y) / shape.Height;
        list.AddSlice(new Rect(shape.X, y0, shape.Width, y1 - y0), inset0, inset1, Color.Lerp(top, bottom, t0), Color.Lerp(top, bottom, t1), rotation, centre);
    }
}
