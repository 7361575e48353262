namespace Reef.Hosting;

/// <summary>What shows the game to a player: a window that draws and reads devices, or nothing at all.</summary>
public interface IBackend : IDisposable
{
    /// <summary>True when the player closed the window.</summary>
    bool ShouldClose { get; }
    /// <summary>Feeds this frame's device input into the runtime's input state; returns the seconds since the last frame.</summary>
    float BeginFrame(Runtime runtime);
    /// <summary>Draws the frame and waits for the next one.</summary>
    void EndFrame(Runtime runtime);
    /// <summary>Saves the last drawn frame as a PNG (a windowed backend); the headless one says it cannot.</summary>
    bool SaveScreenshot(string path);
}
