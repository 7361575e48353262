using Reef.Art;
using Reef.Data;

namespace Sharks.Art;

/// <summary>The game's pictures and sounds, made by code at start.</summary>
public sealed class SharkArt : IGameArt
{
    public void Register(ContentLibrary content)
    {
        foreach (var (name, w, h, ppu) in ArtList.Sprites()) content.Sprites.Register(name, w, h, ppu);
        foreach (var (name, length) in ArtList.Sounds()) content.Sounds.Register(name, length);
    }

    public Artwork Paint(ContentLibrary content)
    {
        // Plain white cells until the painters arrive.
        var sprites = content.Sprites.All;
        var width = 2048;
        var regions = new AtlasRegion[sprites.Count];
        int x = 0, y = 0, rowH = 0;
        foreach (var s in sprites)
        {
            if (x + s.Width > width) { x = 0; y += rowH; rowH = 0; }
            regions[s.Id] = new AtlasRegion(x, y, s.Width, s.Height);
            x += s.Width; rowH = Math.Max(rowH, s.Height);
        }
        var height = y + rowH;
        var rgba = new byte[width * height * 4];
        Array.Fill(rgba, (byte)255);
        return new Artwork
        {
            Atlas = new Atlas { Width = width, Height = height, Rgba = rgba, Regions = regions },
            Sounds = content.Sounds.All.Select(c => new SoundWave { SampleRate = 22050, Samples = new short[(int)(c.Length * 22050)] }).ToArray(),
        };
    }
}
