using System.Runtime.InteropServices;
using Reef.Diagnostics;

namespace Reef.Hosting;

/// <summary>Runs a game until it quits, the window closes or the frame count runs out.</summary>
public static class GameHost
{
    /// <returns>The process exit code: 0, or 1 when behaviours threw errors or a screenshot failed.</returns>
    public static int Run(Runtime runtime, IBackend backend, HostOptions options)
    {
        if (options.Recorder is { } rec) runtime.Input.Recorder = rec;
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
        // SIGTERM (a logout, a system shutting down, kill) and SIGINT (Ctrl+C) end the game as quitting does: the
        // frame that sees the signal quits, so the progress, the log's last line and a recording are all written.
        // A second signal while that is under way ends the process at once.
        var signalled = 0;
        void OnSignal(PosixSignalContext context)
        {
            if (Interlocked.Exchange(ref signalled, 1) != 0) return;
            context.Cancel = true;
        }
        using var term = Listen(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = Listen(PosixSignal.SIGINT, OnSignal);
        var stopLogged = false;
        while (!runtime.QuitRequested && !backend.ShouldClose && (options.Frames is not { } n || frame < n))
        {
            if (options.Watcher is { } watcher && watcher.TakeChange()) runtime.ReloadContent();
            if (Volatile.Read(ref signalled) != 0 && !stopLogged)
            {
                stopLogged = true;
                Log.Info("Asked to stop by a signal: quitting");
                runtime.RequestQuit();
            }
            options.Script?.Feed(frame, runtime.Input);
            if (options.Recorder is { } recorder) recorder.Frame = frame;
            var dt = backend.BeginFrame(runtime);
            // A scripted or recorded run replays frame by frame, the same on any machine: its frames are all 1/60 s long.
            runtime.Frame(options.Script is null && options.Recorder is null ? dt : Timing.Clock.FrameStep);
            if (options.Recorder is { } r && options.RecordPath is { } at && runtime.Input.GetKeyDown(options.RecordKey)) r.Save(at);
            if (!runtime.QuitRequested) backend.EndFrame(runtime);
            if (options.ScreenshotsAt is { } shots && shots.TryGetValue(frame, out var file) && !backend.SaveScreenshot(file)) failed = true;
            frame++;
        }
        runtime.Quitting -= LastPicture;
        if (options.Recorder is { } done && options.RecordPath is { } recordTo && !done.Save(recordTo)) failed = true;
        if (!shotTaken && options.ScreenshotPath is { } path && !backend.SaveScreenshot(path)) failed = true;
        runtime.DestroyEverything();
        runtime.SayErrorRepeatsNow();
        if (runtime.ErrorCount > 0) Log.Error($"{runtime.ErrorCount} errors in game code during the run");
        Log.Info($"Stopped after {frame} frames");
        return runtime.ErrorCount > 0 || failed ? 1 : 0;
    }

    private static PosixSignalRegistration? Listen(PosixSignal signal, Action<PosixSignalContext> handler)
    {
        try { return PosixSignalRegistration.Create(signal, handler); }
        catch (PlatformNotSupportedException) { return null; }
    }
}
