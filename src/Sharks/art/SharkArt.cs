using Reef.Art;
using Reef.Data;

namespace Sharks.Art;

/// <summary>The game's pictures and sounds, made by code at start.</summary>
public sealed class SharkArt : IGameArt
{
    public void Register(ContentLibrary content)
    {
        content.Sprites.Register("white", 4, 4, 4);
    }

    public Artwork Paint(ContentLibrary content)
    {
        var rgba = new byte[4 * 4 * 4];
        Array.Fill(rgba, (byte)255);
        return new Artwork
        {
            Atlas = new Atlas { Width = 4, Height = 4, Rgba = rgba, Regions = [new AtlasRegion(0, 0, 4, 4)] },
            Sounds = [],
        };
    }
}
