using Reef.Diagnostics;
using Reef.Scenes;

namespace Reef;

// Errors in game code: reported with the behaviour, its object and the moment, and counted.
public sealed partial class Runtime
{
    internal void Report(Behaviour b, string moment, Exception e)
    {
        string where;
        try { where = b.GameObject.Path; } catch (InvalidOperationException) { where = "?"; }
        ReportError($"{b.GetType().Name}.{moment} on '{where}'", e);
    }

    /// <summary>
    /// An error in game code: logged and counted, or thrown on (tests) when errors are rethrown. The first of its kind
    /// (same place, same exception and message) is logged with its stack trace; its repeats are counted and said in
    /// one line a minute, so that a behaviour failing every frame does not fill the log.
    /// </summary>
    internal void ReportError(string what, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        if (RethrowErrors) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        ErrorCount++;
        var kind = $"{what}\n{e.GetType().FullName}\n{e.Message}";
        if (_errorRepeats.TryGetValue(kind, out var seen))
        {
            seen.Count++;
            return;
        }
        _errorRepeats[kind] = new ErrorRepeat($"{what} failed: {e.GetType().Name}: {e.Message}");
        if (_errorRepeats.Count == 1) _repeatsSaidAt = Environment.TickCount64;
        Log.Error($"{what} failed: {e}");
    }

    private sealed class ErrorRepeat(string line)
    {
        public readonly string Line = line;
        public int Count;
    }

    private readonly Dictionary<string, ErrorRepeat> _errorRepeats = new(StringComparer.Ordinal);
    private long _repeatsSaidAt;

    /// <summary>Says how often each error repeated, once a minute (called every frame: nothing to do without errors).</summary>
    private void SayErrorRepeats()
    {
        if (_errorRepeats.Count == 0 || Environment.TickCount64 - _repeatsSaidAt < 60_000) return;
        SayErrorRepeatsNow();
    }

    /// <summary>Says the repeats counted since they were last said (the host does it when the game ends).</summary>
    public void SayErrorRepeatsNow()
    {
        _repeatsSaidAt = Environment.TickCount64;
        foreach (var r in _errorRepeats.Values)
        {
            if (r.Count == 0) continue;
            Log.Error($"\u2026 {r.Count} more time{(r.Count == 1 ? "" : "s")} in the last minute: {r.Line}");
            r.Count = 0;
        }
    }

    private void Call(Behaviour b, Moment moment) => MomentCalls.Call(this, b, moment);
}
