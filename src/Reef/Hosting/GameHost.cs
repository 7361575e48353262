using Reef.Diagnostics;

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

/// <summary>No window, no devices: frames run back to back on a fixed step.</summary>
public sealed class HeadlessBackend : IBackend
{
    public bool ShouldClose => false;
    public float BeginFrame(Runtime runtime) => Timing.Clock.FrameStep;
    public void EndFrame(Runtime runtime) { }
    public bool SaveScreenshot(string path)
    {
        Log.Error($"No screenshot in a headless run ({path}); run with a window for one");
        return false;
    }
    public void Dispose() { }
}

public sealed class HostOptions
{
    public string? Scene { get; init; }
    public long? Frames { get; init; }
    public InputScript? Script { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Extra screenshots: frame number to file.</summary>
    public IReadOnlyDictionary<long, string>? ScreenshotsAt { get; init; }
}

/// <summary>Runs a game until it quits, the window closes or the frame count runs out.</summary>
public static class GameHost
{
    /// <returns>The process exit code: 0, or 1 when behaviours threw errors or a screenshot failed.</returns>
    public static int Run(Runtime runtime, IBackend backend, HostOptions options)
    {
        runtime.Start(options.Scene);
        long frame = 0;
        var failed = false;
        var shotTaken = false;
        // The frame that quits is drawn for the screenshot while its scene is still there, and not drawn otherwise.
        void LastPicture()
        {
            if (options.ScreenshotPath is not { } last) return;
            backend.EndFrame(runtime);
            shotTaken = true;
            if (!backend.SaveScreenshot(last)) failed = true;
        }
        runtime.Quitting += LastPicture;
        while (!runtime.QuitRequested && !backend.ShouldClose && (options.Frames is not { } n || frame < n))
        {
            options.Script?.Feed(frame, runtime.Input);
            var dt = backend.BeginFrame(runtime);
            runtime.Frame(dt);
            if (!runtime.QuitRequested) backend.EndFrame(runtime);
            if (options.ScreenshotsAt is { } shots && shots.TryGetValue(frame, out var file) && !backend.SaveScreenshot(file)) failed = true;
            frame++;
        }
        runtime.Quitting -= LastPicture;
        if (!shotTaken && options.ScreenshotPath is { } path && !backend.SaveScreenshot(path)) failed = true;
        runtime.DestroyEverything();
        if (runtime.ErrorCount > 0) Log.Error($"{runtime.ErrorCount} errors in game code during the run");
        Log.Info($"Stopped after {frame} frames");
        return runtime.ErrorCount > 0 || failed ? 1 : 0;
    }
}
