namespace Reef.Art;

/// <summary>A pixel rectangle of the atlas.</summary>
public readonly record struct AtlasRegion(int X, int Y, int Width, int Height);
