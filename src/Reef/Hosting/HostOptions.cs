using Reef.Diagnostics;

namespace Reef.Hosting;

public sealed class HostOptions
{
    public string? Scene { get; init; }
    public long? Frames { get; init; }
    public InputScript? Script { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Extra screenshots: frame number to file.</summary>
    public IReadOnlyDictionary<long, string>? ScreenshotsAt { get; init; }
}
