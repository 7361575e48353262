namespace Reef.Ui;

/// <summary>How a label keeps its text inside its box.</summary>
public enum TextFit
{
    /// <summary>Drawn as written, at its size, whatever its box.</summary>
    None,
    /// <summary>Lines too wide for the box are broken between words.</summary>
    Wrap,
    /// <summary>The size comes down (not below the label's smallest size) until the text fits the box.</summary>
    Shrink,
    /// <summary>Broken between words, and where that is still too tall or a word too wide, made smaller too.</summary>
    WrapAndShrink,
}
