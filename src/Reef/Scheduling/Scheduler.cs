/*
 * Keeps timers, which call a method by name, and routines, which advance a stack of enumerators,
 * and goes through both once per Run, timers first. Invoke and Start add entries, while the
 * cancelling and stopping methods only mark them; Run skips marked entries and removes them after
 * both passes. What is added while Run is going lands in side lists that are merged at its end, so
 * the lists keep their order and indices during the passes. Nothing here locks, so calls must stay
 * on one thread.
 */
using System.Collections;
using Reef.Scenes;

namespace Reef.Scheduling;

/// <summary>Delayed and repeating calls by method name, and stepwise routines; all run on the frame thread, after the frame moment.</summary>
public sealed class Scheduler
{
    private sealed class Timer
    {
        public required Behaviour Owner;
        public required string Method;
        public required Action<object> Call;
        public double Due;
        /// <summary>
        /// Zero or less means a single call.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    private readonly Timing.Clock _clock;
    private readonly List<Timer> _timers = new();
    private readonly List<Routine> _routines = new();
    private bool _running;
    private readonly List<Timer> _newTimers = new();
    private readonly List<Routine> _newRoutines = new();

    private readonly Action<Behaviour, string, Exception> _report;

    /// <param name="report">Where errors of the called methods and routines go (the runtime logs and counts them).</param>
    internal Scheduler(Timing.Clock clock, Action<Behaviour, string, Exception> report)
    {
        _clock = clock;
        _report = report;
    }

    internal void Invoke(Behaviour owner, string method, float delay, float rate)
    {
        // The lookup uses the owner's runtime type and happens now, so a wrong name throws at the
        // caller instead of when the call falls due.
        var call = MethodCache.Find(owner.GetType(), method)
            ?? throw new MissingMethodException($"{owner.GetType().Name} has no method '{method}' without arguments to call later");
        // A negative delay counts as zero. Even then a timer added by a running callback waits for
        // the next Run, because it goes to the side list.
        var t = new Timer { Owner = owner, Method = method, Call = call, Due = _clock.Time + Math.Max(0f, delay), Rate = rate };
        (_running ? _newTimers : _timers).Add(t);
    }

    internal void Cancel(Behaviour owner, string? method)
    {
        // Both lists are searched, as a callback may cancel what was scheduled earlier in the same
        // Run.
        foreach (var t in _timers) if (t.Owner == owner && (method is null || t.Method == method)) t.Cancelled = true;
        foreach (var t in _newTimers) if (t.Owner == owner && (method is null || t.Method == method)) t.Cancelled = true;
    }

    /// <summary>
    /// A single call is marked before its method runs, so asking from inside that method gives
    /// false unless it was scheduled again.
    /// </summary>
    internal bool IsInvoking(Behaviour owner, string method)
    {
        foreach (var t in _timers) if (!t.Cancelled && t.Owner == owner && t.Method == method) return true;
        foreach (var t in _newTimers) if (!t.Cancelled && t.Owner == owner && t.Method == method) return true;
        return false;
    }

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // A routine runs up to its first wait at once, as the caller expects.
        Step(r);
        if (!r.IsDone) (_running ? _newRoutines : _routines).Add(r);
        return r;
    }

    /// <summary>
    /// A routine that stops itself still runs on to its next yield; the mark is read only between
    /// steps.
    /// </summary>
    internal void Stop(Routine r) => r.IsDone = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsDone = true;
        foreach (var r in _newRoutines) if (r.Owner == owner) r.IsDone = true;
    }

    /// <summary>Drops everything a behaviour scheduled (it was destroyed) or its routines (its object went inactive).</summary>
    internal void Forget(Behaviour owner, bool timersToo)
    {
        StopAll(owner);
        if (timersToo) Cancel(owner, null);
    }

    public int PendingCount => _timers.Count + _routines.Count;

    /// <summary>Runs what is due; called once per frame after the frame moment.</summary>
    internal void Run()
    {
        _running = true;
        try
        {
            var now = _clock.Time;
            for (var i = 0; i < _timers.Count; i++)
            {
                var t = _timers[i];
                if (t.Cancelled || t.Owner.IsDestroyed || t.Due > now) continue;
                // Updated before the call, so the method can cancel its own repetition. The next
                // due time builds on the last one, not on now: with Due 1.0, Rate 0.5 and now 2.2
                // it calls once and sets 1.5, then catches up one call per Run.
                if (t.Rate > 0) t.Due += t.Rate; else t.Cancelled = true;
                try { t.Call(t.Owner); }
                catch (Exception e) { _report(t.Owner, t.Method, e); }
            }
            for (var i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (r.IsDone) continue;
                // An inactive object ends its routines for good, not just pauses them; timers
                // above check only for destruction.
                if (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy) { r.IsDone = true; continue; }
                // Every wait lasts at least until the next frame, also for routines started earlier in this one.
                if (_clock.FrameCount < r.ResumeFrame) continue;
                if (r.WaitFrame) { r.WaitFrame = false; Step(r); continue; }
                var clock = r.Realtime ? _clock.UnscaledTime : _clock.Time;
                if (clock >= r.WakeTime) Step(r);
            }
        }
        finally { _running = false; }
        _timers.RemoveAll(static t => t.Cancelled || t.Owner.IsDestroyed);
        _routines.RemoveAll(static r => r.IsDone);
        if (_newTimers.Count > 0) { _timers.AddRange(_newTimers); _newTimers.Clear(); }
        if (_newRoutines.Count > 0) { _routines.AddRange(_newRoutines); _newRoutines.Clear(); }
    }

    private void Step(Routine r)
    {
        // The innermost enumerator is on top. When it ends, its parent continues in the same step,
        // without losing a frame.
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An error in a nested enumerator ends the whole routine; the outer ones get no
                // chance to catch it.
                r.IsDone = true;
                _report(r.Owner, "routine", e);
                return;
            }
            if (!moved) { r.Stack.Pop(); continue; }
            // A yield in frame 10 resumes in frame 11 at the earliest, even after a wait of zero
            // seconds.
            r.ResumeFrame = _clock.FrameCount + 1;
            switch (top.Current)
            {
                case null: r.WaitFrame = true; return;
                case WaitForSeconds w: r.Realtime = false; r.WakeTime = _clock.Time + w.Seconds; r.WaitFrame = false; return;
                case WaitForSecondsRealtime w: r.Realtime = true; r.WakeTime = _clock.UnscaledTime + w.Seconds; r.WaitFrame = false; return;
                case IEnumerator nested: r.Stack.Push(nested); continue;
                case Routine other:
                    // If the other routine is already done, this ends at once and the step goes
                    // on; stopping the other releases the waiter too.
                    r.Stack.Push(WaitFor(other));
                    continue;
                default: r.WaitFrame = true; return;
            }
        }
        r.IsDone = true;
    }

    private static IEnumerator WaitFor(Routine other)
    {
        while (!other.IsDone) yield return null;
    }
}
