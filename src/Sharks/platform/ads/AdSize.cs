namespace Sharks.Platform.Ads;

/// <summary>A banner size in density-independent points; drawn at <see cref="Density"/> pixels a point.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard fixed banner, 320 by 50.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>Virtual-screen pixels per point (the 720-pixel-high screen of a landscape phone).</summary>
    public const float Density = 1.5f;
}
