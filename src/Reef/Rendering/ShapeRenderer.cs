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
                if (hasGradient) GradientBands(list, rect, top, bottom, ellipse: true, radius: 0, rotation, centre);
                else list.AddEllipse(rect, centre, top, rotation);
                list.AddEllipseOutline(rect, centre, Outline, rotation);
                break;
            case ShapeKind.RoundedRectangle:
                var radius = MathF.Min(w, h) * 0.25f;
                if (hasGradient) GradientBands(list, rect, top, bottom, ellipse: false, radius, rotation, centre);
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
}
