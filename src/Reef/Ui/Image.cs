using Reef.Rendering;

namespace Reef.Ui;

/// <summary>A filled rectangle, optionally a sprite, optionally only partly filled (bars, timers).</summary>
public class Image : Widget
{
    public Color Color { get; set; } = Color.White;
    public Sprite? Sprite { get; set; }
    public float CornerRadius { get; set; }
    public Color Outline { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; } = 2f;
    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; } = true;

    protected internal override void Draw(DrawList list, float alpha) => DrawFace(list, ScreenRect, Color, alpha);

    /// <summary>The sprite (or the filled rounded rectangle) and the outline, over a rectangle.</summary>
    private protected void DrawFace(DrawList list, Rect r, Color color, float alpha)
    {
        if (Sprite is { } sprite)
        {
            var dest = r;
            if (PreserveAspect && sprite.Width > 0 && sprite.Height > 0)
            {
                var k = MathF.Min(r.Width / sprite.Width, r.Height / sprite.Height);
                var w = sprite.Width * k; var h = sprite.Height * k;
                dest = new Rect(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
            }
            list.AddPicture(sprite, dest, DrawList.Faded(color, alpha));
        }
        else if (color.A > 0) list.AddRoundedRectangle(r, CornerRadius, DrawList.Faded(color, alpha));
        if (Outline.A > 0 && OutlineWidth > 0) list.AddRoundedOutline(r, CornerRadius, OutlineWidth, DrawList.Faded(Outline, alpha));
    }
}
