using System.Numerics;
using Reef.Scenes;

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
}
