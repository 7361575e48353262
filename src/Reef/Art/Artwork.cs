using Reef.Data;

namespace Reef.Art;

/// <summary>A pixel rectangle of the atlas.</summary>
public readonly record struct AtlasRegion(int X, int Y, int Width, int Height);

/// <summary>Every sprite of the game painted into one RGBA picture (8 bits a channel, rows from the top).</summary>
public sealed class Atlas
{
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required byte[] Rgba { get; init; }
    /// <summary>Indexed by sprite id (<see cref="Rendering.Sprite.Id"/>).</summary>
    public required AtlasRegion[] Regions { get; init; }
}

/// <summary>One synthesised sound: mono 16-bit samples.</summary>
public sealed class SoundWave
{
    public required int SampleRate { get; init; }
    public required short[] Samples { get; init; }
}

/// <summary>The pictures and sounds a backend loads: sprites in one atlas, sounds indexed by clip id.</summary>
public sealed class Artwork
{
    public required Atlas Atlas { get; init; }
    public required SoundWave[] Sounds { get; init; }
}

/// <summary>
/// A game's art made by code. <see cref="Register"/> names every sprite (with its size) and sound (with its length)
/// so scenes can refer to them, also in a headless run; <see cref="Paint"/> makes the pixels and samples for a window.
/// </summary>
public interface IGameArt
{
    void Register(ContentLibrary content);
    Artwork Paint(ContentLibrary content);
}
