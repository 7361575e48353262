namespace Reef.Hosting;

public sealed class HostOptions
{
    public string? Scene { get; init; }
    public long? Frames { get; init; }
    public InputScript? Script { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Records the session's input; a recorded run keeps 1/60 s frames so that its replay matches.</summary>
    public SessionRecorder? Recorder { get; init; }
    /// <summary>Where the recording goes: at the end of the run, and whenever <see cref="RecordKey"/> is pressed.</summary>
    public string? RecordPath { get; init; }
    public Controls.Key RecordKey { get; init; } = Controls.Key.F8;
    /// <summary>Extra screenshots: frame number to file.</summary>
    public IReadOnlyDictionary<long, string>? ScreenshotsAt { get; init; }
    /// <summary>When given, a saved scene or template file reloads the running scene (<see cref="Runtime.ReloadContent"/>).</summary>
    public ContentWatcher? Watcher { get; init; }
}
