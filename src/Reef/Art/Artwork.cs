namespace Reef.Art;

/// <summary>The pictures and sounds a backend loads: sprites in one atlas, sounds indexed by clip id.</summary>
public sealed class Artwork
{
    public required Atlas Atlas { get; init; }
    public required SoundWave[] Sounds { get; init; }
}
