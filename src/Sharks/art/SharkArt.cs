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
        var sprites = content.Sprites.All;
        var clips = content.Sounds.All;
        var sounds = new SoundWave[clips.Count];
        var pictures = new SpritePicture[sprites.Count];
        // Each sprite is cut to its painted part as soon as it is painted, and its canvas goes back to the pool; the
        // atlas is laid out once every cut size is known.
        void Sprite(int i)
        {
            using var c = PaintSprite(sprites[i].Name, sprites[i].Width, sprites[i].Height);
            pictures[i] = AtlasPacker.Trim(c);
        }
        // The music is the longest single job, then the biggest pictures: start those first.
        var order = Enumerable.Range(0, sprites.Count).OrderByDescending(i => sprites[i].Width * sprites[i].Height);
        var work = Enumerable.Range(0, clips.Count).Where(i => clips[i].Length > 4)
            .Select(i => (Action)(() => sounds[i] = SharkSounds.Make(clips[i].Name, clips[i].Length)))
            .Concat(order.Select(i => (Action)(() => Sprite(i))))
            .Concat(Enumerable.Range(0, clips.Count).Where(i => clips[i].Length <= 4)
                .Select(i => (Action)(() => sounds[i] = SharkSounds.Make(clips[i].Name, clips[i].Length))))
            .ToArray();
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(work, loadBalance: true), job => job());
        return new Artwork { Atlas = AtlasPacker.Pack(pictures), Sounds = sounds };
    }

    /// <summary>
    /// What the painted art depends on, as a cache key: the painters' code (this build of the game's art and of the
    /// engine's painter, and how that code was compiled) and every sprite and sound the content registered, with its size.
    /// </summary>
    public static string CacheKey(ContentLibrary content)
    {
        var parts = new List<string>
        {
            typeof(SharkArt).Assembly.ManifestModule.ModuleVersionId.ToString(),
            typeof(Raster).Assembly.ManifestModule.ModuleVersionId.ToString(),
            // The published program, compiled ahead of time for any x64 processor, rounds a few of the painters' sums
            // differently from code compiled here for this one: each keeps art of its own.
            System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? "jit" : "native",
        };
        foreach (var s in content.Sprites.All) parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{s.Name}:{s.Width}x{s.Height}"));
        foreach (var c in content.Sounds.All) parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{c.Name}:{c.Length}"));
        return ArtworkCache.Key(parts);
    }

    /// <summary>Synthesises one sound by name and length.</summary>
    public static SoundWave MakeSound(string name, float length) => SharkSounds.Make(name, length);

    /// <summary>Paints one sprite by name into a canvas of its size.</summary>
    public static Raster PaintSprite(string name, int width, int height)
    {
        var c = new Raster(width, height);
        if (AdPicture.Is(name))
        {
            // An ad picture: the game sprite painted at this size, centred, with room around it for its glow.
            var inner = AdPicture.Base(name);
            var (bw, bh) = ArtList.DesignSize(inner);
            var k = MathF.Min(width / (float)bw, height / (float)bh) * AdPicture.Fill;
            c.Translate((width - bw * k) / 2f, (height - bh * k) / 2f).Scale(k);
            Painters.Paint(c, inner);
            return c;
        }
        // Painters draw in the list's design size; a re-sized sprite is scaled to fit.
        var (dw, dh) = ArtList.DesignSize(name);
        if (dw > 0 && (dw != width || dh != height)) c.Scale(width / (float)dw, height / (float)dh);
        Painters.Paint(c, name);
        return c;
    }
}
