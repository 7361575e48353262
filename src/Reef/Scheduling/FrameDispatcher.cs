using System.Collections.Concurrent;
using Reef.Diagnostics;

namespace Reef.Scheduling;

/// <summary>
/// Brings work from other threads (web requests, ad callbacks) back onto the frame thread. Installed as the frame
/// thread's synchronization context, so that an <c>await</c> in a behaviour resumes in a later frame, on that thread.
/// </summary>
public sealed class FrameDispatcher : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private int _frameThread = -1;

    internal void BindToCurrentThread()
    {
        _frameThread = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    /// <summary>Where errors of callbacks go (the runtime logs and counts them); without it they are logged.</summary>
    internal Action<Exception>? ReportError;

    public bool OnFrameThread => Environment.CurrentManagedThreadId == _frameThread;

    /// <summary>Queues a callback to run at the start of the next frame.</summary>
    public void Post(Action action) => _queue.Enqueue((static s => ((Action)s!)(), action));

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (OnFrameThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ => { try { d(state); } catch (Exception e) { error = e; } finally { done.Set(); } }, null);
        done.Wait();
        if (error is not null) throw error;
    }

    public override SynchronizationContext CreateCopy() => this;

    public int Pending => _queue.Count;

    /// <summary>Runs what was queued before this call; work queued while running waits for the next frame.</summary>
    internal void Drain()
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception e) when (ReportError is null) { Log.Error($"callback on the frame thread failed: {e}"); }
            catch (Exception e) { ReportError!(e); }
        }
    }
}
