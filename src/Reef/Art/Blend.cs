namespace Reef.Art;

/// <summary>How painted colour meets the colour already on the canvas.</summary>
public enum Blend
{
    /// <summary>Paint over (source over).</summary>
    Normal,
    /// <summary>Light adds up (glows, sparkles).</summary>
    Add,
    /// <summary>Paint only where the canvas already has paint, keeping its alpha (shading inside a body).</summary>
    Atop,
    /// <summary>Removes paint (cut-outs).</summary>
    Erase,
    /// <summary>Darkens by multiplying, only where the canvas has paint.</summary>
    Multiply,
}
