using System.Diagnostics;
using Reef.Diagnostics;

namespace Reef.Platform;

/// <summary>Remembers what would have been opened (headless runs and tests).</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = new();
    public void Open(string url)
    {
        Opened.Add(url);
        Log.Info($"Open in browser: {url}");
    }
}
