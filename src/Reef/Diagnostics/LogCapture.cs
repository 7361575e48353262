/*
 * Gathers the entries Log hands it until disposal, which only unregisters it, so what was gathered
 * stays readable.
 */
namespace Reef.Diagnostics;

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    internal void Add(LogEntry e) { lock (_entries) _entries.Add(e); }

    /// <summary>
    /// Copies under the lock, so a caller can enumerate while other threads go on logging.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public IEnumerable<string> Infos => Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message);
    public bool Contains(string message) => Entries.Any(e => e.Message == message);
    public void Dispose() => Log.Release(this);
}
