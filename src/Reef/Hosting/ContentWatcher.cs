using Reef.Diagnostics;

namespace Reef.Hosting;

/// <summary>
/// Notices when a scene or template file of the content folder is saved, so that the host reads the content again
/// (<see cref="Runtime.ReloadContent"/>). An editor's save comes as a burst of events (write, rename, touch): a change
/// counts once the folder has been quiet for <see cref="Quiet"/>.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    private readonly FileSystemWatcher? _watcher;
    private long _lastEvent;
    private int _pending;

    public static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(150);

    public ContentWatcher(string folder)
    {
        try
        {
            _watcher = new FileSystemWatcher(folder, "*.json")
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            _watcher.Changed += Saw;
            _watcher.Created += Saw;
            _watcher.Deleted += Saw;
            _watcher.Renamed += Saw;
            _watcher.Error += (_, e) => Log.Error($"Watching {folder} for changes failed: {e.GetException().Message}");
            _watcher.EnableRaisingEvents = true;
            Log.Info($"Watching {folder}: a saved scene or template file reloads the scene");
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot watch {folder} for changes ({e.Message}); scenes are not reloaded");
            _watcher?.Dispose();
            _watcher = null;
        }
    }

    private void Saw(object sender, FileSystemEventArgs e)
    {
        Interlocked.Exchange(ref _lastEvent, Environment.TickCount64);
        Interlocked.Exchange(ref _pending, 1);
    }

    /// <summary>True once for each burst of changes, when it has settled (called every frame; costs two reads).</summary>
    public bool TakeChange()
    {
        if (Volatile.Read(ref _pending) == 0) return false;
        if (Environment.TickCount64 - Interlocked.Read(ref _lastEvent) < (long)Quiet.TotalMilliseconds) return false;
        return Interlocked.Exchange(ref _pending, 0) == 1;
    }

    public void Dispose() => _watcher?.Dispose();
}
