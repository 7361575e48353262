namespace Reef.Platform;

/// <summary>What a game may change of its window while it runs (an options screen): full screen and the window's size.</summary>
public interface IWindowControl
{
    bool Fullscreen { get; set; }

    /// <summary>The window's size while windowed.</summary>
    (int Width, int Height) Size { get; set; }

    /// <summary>Frames wait for the screen's refresh (no tearing).</summary>
    bool VSync { get; set; }
}

/// <summary>The window of a game that has none (headless, tests): it only remembers what it was told.</summary>
public sealed class NoWindow : IWindowControl
{
    public bool Fullscreen { get; set; }
    public (int Width, int Height) Size { get; set; } = (1280, 720);
    public bool VSync { get; set; }
}
