using Reef.Data;

namespace Reef.Art;

/// <summary>Every sprite of the game painted into one RGBA picture (8 bits a channel, rows from the top).</summary>
public sealed class Atlas
{
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required byte[] Rgba { get; init; }
    /// <summary>Indexed by sprite id (<see cref="Rendering.Sprite.Id"/>).</summary>
    public required AtlasRegion[] Regions { get; init; }
}
