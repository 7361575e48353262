namespace Reef.Art;

/// <summary>A colour stop of a gradient: offset 0 to 1 along it.</summary>
public readonly record struct GradientStop(float Offset, ColorF Color);
