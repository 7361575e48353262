using System.Numerics;

namespace Reef.Rendering;

/// <summary>Draws one sprite of the atlas centred on its pivot, scaled by the object's world scale.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>When set, the sprite is stretched to this size in world units instead of its own.</summary>
    public Vector2 Size { get; set; }
    /// <summary>Seen from above (an x/z camera), the picture narrows as its object rolls about z: a ship banking into a turn.</summary>
    public bool Banks { get; set; }

    protected internal override void Draw(DrawList list, in WorldView view)
    {
        if (Sprite is not { } sprite || Color.A == 0) return;
        var scale = view.Scale;
        // Seen from above, a ship that banks (rolls about z) narrows as it turns.
        if (Banks && view.Roll != 0f) scale = new Vector2(scale.X * MathF.Cos(view.Roll * (MathF.PI / 180f)), scale.Y);
        var size = Size is { X: > 0, Y: > 0 } custom ? custom : sprite.WorldSize;
        var ppu = view.PixelsPerUnit;
        var w = size.X * scale.X * ppu;
        var h = size.Y * scale.Y * ppu;
        var flipX = FlipX ^ (w < 0);
        var flipY = FlipY ^ (h < 0);
        w = MathF.Abs(w); h = MathF.Abs(h);
        if (w < 0.01f || h < 0.01f) return;
        // Off-screen sprites cost nothing (the reach covers any rotation).
        var centre = view.Centre;
        if (view.Outside(centre, w + h)) return;
        var pivot = sprite.Pivot;
        if (flipX) pivot.X = 1f - pivot.X;
        if (flipY) pivot.Y = 1f - pivot.Y;
        list.AddPictureAt(sprite, centre, w, h, new Vector2(pivot.X * w, pivot.Y * h), view.Rotation, flipX, flipY, Color);
    }
}
