using Reef.Scenes;
using Reef.Scheduling;
using Reef.Timing;

namespace Reef;

// Starting and the frame: input, clock, starts, physics steps, updates, the end of the frame.
public sealed partial class Runtime
{
    /// <summary>Loads the scene of build index 0, or the named or numbered one.</summary>
    public void Start(string? scene = null)
    {
        var index = 0;
        if (scene is not null)
        {
            index = SceneList.Resolve(scene);
            if (index < 0) throw new ArgumentException($"no scene '{scene}' in the scene list ({string.Join(", ", SceneList.Names)})");
        }
        LoadNow(index);
    }

    /// <summary>Runs one frame. <paramref name="realDelta"/> is the wall time since the last frame (a fixed 1/60 s by default).</summary>
    public void Frame(float realDelta = Clock.FrameStep)
    {
        Current = this;
        Clock.BeginFrame(realDelta);
        LostFocus = _focusLostPending;
        _focusLostPending = false;
        Input.BeginFrame(Clock.UnscaledDeltaTime);
        ClaimPointerForInterface();
        Focus.Update();
        Dispatcher.Drain();
        RunStarts();

        var steps = Clock.TakeFixedSteps();
        for (var s = 0; s < steps; s++)
        {
            Clock.InFixedStep = true;
            try
            {
                RunStarts();
                MomentCalls.CallAll(this, _fixedUpdaters, Moment.FixedUpdate);
                World2D.Step(Clock.FixedDeltaTime);
                World3D.Step(Clock.FixedDeltaTime);
                Clock.AdvanceFixed();
            }
            finally { Clock.InFixedStep = false; }
        }

        RunStarts();
        HandlePointer();
        MomentCalls.CallAll(this, _updaters, Moment.Update);
        Scheduler.Run();
        MomentCalls.CallAll(this, _lateUpdaters, Moment.LateUpdate);

        EndOfFrame();
        SayErrorRepeats();
        FrameEnded?.Invoke();
    }

    private void RunStarts()
    {
        if (_toStart.Count == 0) return;
        // Starting may create more objects; those wait for the next start pass.
        _startBatch.AddRange(_toStart);
        _toStart.Clear();
        foreach (var b in _startBatch)
        {
            if (b.Started || b.IsDestroyed) continue;
            // An object already on its way out (destroyed while being created) never starts.
            if (b.GameObject.Leaving) continue;
            if (!b.IsActiveAndEnabled) { _toStart.Add(b); continue; }
            b.Life = BehaviourLife.Started;
            if ((b.Overrides & Behaviour.Moments.Start) == 0) continue;
            MomentCalls.Call(this, b, Moment.Start);
        }
        _startBatch.Clear();
    }

    private void EndOfFrame()
    {
        if (_delayedDestroy.Count > 0)
        {
            var now = Clock.Time;
            for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].Due > now) continue;
                var o = _delayedDestroy[i].Obj;
                _delayedDestroy.RemoveAt(i);
                if (o.Life is ObjectLife.Built or ObjectLife.InScene) { o.Life = ObjectLife.Leaving; _destroyQueue.Add(o); }
            }
        }
        DestroyQueued();
        SweepBehaviourLists(all: false);

        if (_pendingLoad is { } index)
        {
            _pendingLoad = null;
            LoadOrStay(index);
        }
        if (_quitRequested)
        {
            Quitting?.Invoke();
            DestroyEverything();
        }
    }

    private void DestroyQueued()
    {
        // Destroying can ask for more destruction (OnDestroy of a parent removing others); keep going until quiet.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyBatch.Count == 0 ? _componentDestroyBatch : new List<Component>();
                comps.AddRange(_componentDestroyQueue);
                _componentDestroyQueue.Clear();
                try { for (var i = 0; i < comps.Count; i++) DestroyComponentNow(comps[i]); }
                finally { comps.Clear(); }
            }
            if (_destroyQueue.Count > 0)
            {
                var batch = _destroyBatch.Count == 0 ? _destroyBatch : new List<GameObject>();
                batch.AddRange(_destroyQueue);
                _destroyQueue.Clear();
                try { for (var i = 0; i < batch.Count; i++) DestroyNow(batch[i]); }
                finally { batch.Clear(); }
            }
        }
    }

    /// <summary>
    /// Takes removed behaviours out of the lists of those called each frame (which pass them over until then). At the
    /// end of a frame that waits until they are a sixteenth of the lists, so that a crowd that loses a few members a
    /// frame is not walked whole for them every frame; <paramref name="all"/> takes them out now.
    /// </summary>
    private void SweepBehaviourLists(bool all = true)
    {
        if (!_sweepBehaviours) return;
        if (!all && _goneBehaviours * 16 < _updaters.Count + _fixedUpdaters.Count + _lateUpdaters.Count) return;
        _sweepBehaviours = false;
        _goneBehaviours = 0;
        _updaters.RemoveAll(IsGone);
        _fixedUpdaters.RemoveAll(IsGone);
        _lateUpdaters.RemoveAll(IsGone);
        _toStart.RemoveAll(IsGone);
    }

    private static readonly Predicate<Behaviour> IsGone = static b => b.IsDestroyed;
}
