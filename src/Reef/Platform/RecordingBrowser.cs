using Reef.Diagnostics;

namespace Reef.Platform;

/// <summary>Remembers what would have been opened (headless runs and tests).</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = new();
    /// <summary>False plays a machine without any web browser.</summary>
    public bool Available { get; set; } = true;

    public void Open(string url, Action? unavailable = null)
    {
        Opened.Add(url);
        if (!Available)
        {
            Log.Info($"No web browser here to open {url}");
            unavailable?.Invoke();
            return;
        }
        Log.Info($"Open in browser: {url}");
    }
}
