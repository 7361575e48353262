namespace Catalogue.Service;

/// <summary>
/// Reads side by side, a commit alone: for a database file whose commit must wait until no reader holds the file, the
/// service's own readers step aside for the commit here (a writer waiting keeps new readers out), instead of meeting
/// the file's lock and retrying with sleeps. One writer at a time enters; the store queues its writers before.
/// </summary>
public sealed class ReadWriteGate
{
    private readonly Lock _lock = new();
    private int _readers;
    private bool _writer;
    private TaskCompletionSource _writerDone = Done();
    private TaskCompletionSource? _readersDone;

    private static TaskCompletionSource Done()
    {
        var t = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        t.SetResult();
        return t;
    }

    public async ValueTask EnterReadAsync(CancellationToken cancel)
    {
        while (true)
        {
            Task wait;
            lock (_lock)
            {
                if (!_writer)
                {
                    _readers++;
                    return;
                }
                wait = _writerDone.Task;
            }
            await wait.WaitAsync(cancel);
        }
    }

    public void ExitRead()
    {
        lock (_lock)
        {
            if (--_readers == 0) _readersDone?.TrySetResult();
        }
    }

    public async ValueTask EnterWriteAsync()
    {
        Task? wait = null;
        lock (_lock)
        {
            _writer = true;
            _writerDone = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            if (_readers > 0)
            {
                _readersDone = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                wait = _readersDone.Task;
            }
        }
        if (wait is not null) await wait;
    }

    public void ExitWrite()
    {
        TaskCompletionSource done;
        lock (_lock)
        {
            _writer = false;
            _readersDone = null;
            done = _writerDone;
        }
        done.TrySetResult();
    }
}
