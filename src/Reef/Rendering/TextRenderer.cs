/*
 * Converts a world height to a screen size and queues the text around the object's centre.
 */
using Reef.Ui;

namespace Reef.Rendering;

/// <summary>Text drawn in the world, in world units of height.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = "";
    public float Height { get; set; } = 0.5f;
    public string Font { get; set; } = "main";

    protected internal override void Draw(DrawList list, in WorldView view)
    {
        if (Text.Length == 0 || Color.A == 0) return;
        // Without Abs a mirrored object's text would fail the size test below; 0.5 high at scale
        // -2 and 100 pixels per unit gives 100.
        var size = Height * MathF.Abs(view.Scale.Y) * view.PixelsPerUnit;
        if (size < 1f) return;
        var centre = view.Centre;
        list.AddText(Text, Font, size, new Rect(centre.X - 4000f, centre.Y - size, 8000f, size * 2f), 0, Color);
    }
}
