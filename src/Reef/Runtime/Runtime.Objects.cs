/*
 * Moves objects and their behaviours through their lives, from built to destroyed, calling the
 * game's moments on the way. Enter and the activation methods lead to CreateBehaviour, which also
 * fills the lists that the frame walks. Destruction is split: a request only queues, and
 * DestroyNow or DestroyComponentNow does the work when the queues are drained at the end of the
 * frame. A top-level object sits either in its scene's Roots or in _persistent, and the parenting
 * code keeps that true.
 */
using Reef.Scenes;
using Reef.Scheduling;
using Reef.Timing;

namespace Reef;

// Objects entering the scene and leaving it: creation, switching on and off, destruction, keeping across loads.
public sealed partial class Runtime
{
    /// <summary>Puts freshly built objects (parents first) into the running scene and runs their creation moments.</summary>
    private void Enter(IReadOnlyList<GameObject> created, Scene scene)
    {
        ObjectsMade += created.Count;
        foreach (var o in created)
            if (ConcernsFocus(o)) { FocusablesChanged(); break; }
        foreach (var o in created)
        {
            o.Runtime = this;
            o.Scene = scene;
            // An object whose destruction was already asked for stays Leaving, so its queued
            // removal still stands.
            if (o.Life == ObjectLife.Built) o.Life = ObjectLife.InScene;
        }
        // Widgets now lay out on this runtime's screen.
        LayoutChanged();
        // Relies on parents coming first: a child reads its parent's ActiveInHierarchy, which must
        // be settled by then. No game code runs until this pass is over.
        foreach (var o in created)
        {
            var parent = o.Transform.Parent?.GameObject;
            o.SetActiveInHierarchyQuiet(o.ActiveSelf && (parent is null || parent.ActiveInHierarchy));
        }
        foreach (var o in created)
        {
            // Checked again here because a behaviour created earlier in this loop may have
            // switched this object off or destroyed it.
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            // Walked by index since a Create moment may add behaviours to this list;
            // CreateBehaviour passes over those already created.
            for (var i = 0; i < o.Behaviours.Count; i++) CreateBehaviour(o.Behaviours[i]);
        }
    }

    private void CreateBehaviour(Behaviour b)
    {
        if (b.Created || b.IsDestroyed) return;
        // Set before game code runs, so that a call coming back here from the Create moment
        // returns at once.
        b.Life = BehaviourLife.Created;
        if ((b.Overrides & Behaviour.Moments.Update) != 0) _updaters.Add(b);
        if ((b.Overrides & Behaviour.Moments.FixedUpdate) != 0) _fixedUpdaters.Add(b);
        if ((b.Overrides & Behaviour.Moments.LateUpdate) != 0) _lateUpdaters.Add(b);
        _toStart.Add(b);
        Call(b, Moment.Create);
        // Read after the Create moment, which may have disabled or destroyed the behaviour or
        // switched its object off.
        if (b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy)
        {
            b.EnabledCalled = true;
            Call(b, Moment.Enable);
        }
    }

    internal void AddBehaviourToLiveObject(Behaviour b)
    {
        if (ConcernsFocus(b)) FocusablesChanged();
        if (b.GameObject.ActiveInHierarchy) CreateBehaviour(b);
    }

    /// <summary>
    /// EnabledCalled pairs the two moments: switching on twice gives one Enable, and Disable comes
    /// only after an Enable. The flag changes before the call, so a nested call sees the new state.
    /// </summary>
    internal void SetBehaviourLive(Behaviour b, bool on)
    {
        if (ConcernsFocus(b)) FocusablesChanged();
        if (on && !b.EnabledCalled) { b.EnabledCalled = true; Call(b, Moment.Enable); }
        else if (!on && b.EnabledCalled) { b.EnabledCalled = false; Call(b, Moment.Disable); }
    }

    internal void ObjectActiveChanged(GameObject o, bool active)
    {
        if (ConcernsFocus(o)) FocusablesChanged();
        for (var i = 0; i < o.Behaviours.Count; i++)
        {
            var b = o.Behaviours[i];
            if (b.IsDestroyed) continue;
            if (active)
            {
                // An object that entered the scene inactive has behaviours not yet created; its
                // first activation creates them.
                if (!b.Created) CreateBehaviour(b);
                else if (b.Enabled) SetBehaviourLive(b, true);
            }
            else
            {
                if (b.Created && b.EnabledCalled) SetBehaviourLive(b, false);
                Scheduler.StopAll(b);
            }
        }
    }

    internal void Destroy(GameObject obj, float delay)
    {
        // A delayed object keeps its Life until it is due: asked at time 10 with delay 2, it is
        // queued at the first end of frame where Clock.Time has reached 12. A zero or negative
        // delay queues it now.
        if (delay > 0f) { _delayedDestroy.Add((obj, Clock.Time + delay)); return; }
        if (obj.Life is ObjectLife.Leaving or ObjectLife.Destroyed) return;
        obj.Life = ObjectLife.Leaving;
        _destroyQueue.Add(obj);
    }

    internal void DestroyComponent(Component c) => _componentDestroyQueue.Add(c);

    /// <summary>
    /// Runs Disable before Destroy, and skips either one if its counterpart, Enable or Create,
    /// never ran.
    /// </summary>
    private void DestroyComponentNow(Component c)
    {
        if (ConcernsFocus(c)) FocusablesChanged();
        if (c is Behaviour b)
        {
            if (b.IsDestroyed) return;
            if (b.EnabledCalled) { b.EnabledCalled = false; Call(b, Moment.Disable); }
            if (b.Created) Call(b, Moment.Destroy);
            b.Life = BehaviourLife.Destroyed;
            b.GameObject.Behaviours.Remove(b);
            Scheduler.Forget(b, timersToo: true);
            _sweepBehaviours = true;
            // The per-frame lists still hold the behaviour until a sweep. With 160 entries in
            // them, the end of a frame sweeps once 10 are gone.
            _goneBehaviours++;
        }
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>
    /// Shared by all calls of DestroyNow, so one must not run inside another: it would clear the
    /// tree being walked. Destroy keeps to this by queueing.
    /// </summary>
    private readonly List<GameObject> _treeScratch = new();

    /// <summary>Destroys an object and its children now: OnDisable (if on), then OnDestroy, parents first.</summary>
    private void DestroyNow(GameObject root)
    {
        if (root.IsDestroyed) return;
        ObjectsRemoved++;
        LayoutChanged();
        var tree = _treeScratch;
        tree.Clear();
        CollectTree(root, tree);
        for (var t = 0; t < tree.Count; t++)
            if (ConcernsFocus(tree[t])) { FocusablesChanged(); break; }
        // The whole tree is disabled before the first Destroy moment, so no behaviour gets Destroy
        // while another in the tree still awaits its Disable.
        for (var t = 0; t < tree.Count; t++)
        {
            var list = tree[t].Behaviours;
            for (var i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b.EnabledCalled && !b.IsDestroyed) { b.EnabledCalled = false; Call(b, Moment.Disable); }
            }
        }
        for (var t = 0; t < tree.Count; t++)
        {
            var list = tree[t].Behaviours;
            for (var i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b.IsDestroyed) continue;
                if (b.Created) Call(b, Moment.Destroy);
                b.Life = BehaviourLife.Destroyed;
                Scheduler.Forget(b, timersToo: true);
                _goneBehaviours++;
            }
        }
        // Unlinked only after the moments have run, so they still find the object in its place.
        // Children stay attached to the root.
        if (root.Transform.Parent is { } p) p.Children.Remove(root.Transform);
        else
        {
            root.Scene?.Roots.Remove(root);
            _persistent.Remove(root);
        }
        for (var t = 0; t < tree.Count; t++)
        {
            var o = tree[t];
            o.Life = ObjectLife.Destroyed;
            o.SetActiveInHierarchyQuiet(false);
            o.Runtime = null;
            // Forgotten so that the pointer's release is not sent to a destroyed object.
            if (ReferenceEquals(_pressedObject, o)) _pressedObject = null;
        }
        tree.Clear();
        if (_pressedButton is { } pb && pb.GameObject.IsDestroyed) _pressedButton = null;
        _sweepBehaviours = true;
    }

    /// <summary>
    /// Adds an object before its children, which gives DestroyNow its parents-first order.
    /// </summary>
    private static void CollectTree(GameObject o, List<GameObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.Children) CollectTree(c.GameObject, into);
    }

    internal void KeepAcrossLoads(GameObject obj)
    {
        // Keeping a child keeps its whole tree, since the top object is the one moved between
        // lists.
        var root = obj.Transform.Root.GameObject;
        if (root.KeepAcrossLoads) return;
        root.KeepAcrossLoads = true;
        root.Scene?.Roots.Remove(root);
        _persistent.Add(root);
        MoveToScene(root, _keptScene);
    }

    /// <summary>Marks a tree as belonging to a scene (kept objects belong to the kept scene, not the one they came from).</summary>
    private static void MoveToScene(GameObject o, Scene scene)
    {
        // Stops at an object already in the scene without looking below it, so it counts on a tree
        // sharing one scene.
        if (o.Scene == scene) return;
        o.Scene = scene;
        foreach (var c in o.Transform.Children) MoveToScene(c.GameObject, scene);
    }

    /// <summary>
    /// Keeps the top-level lists right when a playing object changes parent: one put under another leaves them, one
    /// moved to the top joins the list of the tree it came from (the scene's, or the kept objects').
    /// </summary>
    internal void ParentChanged(GameObject o, Transform? oldParent)
    {
        if (o.IsDestroyed) return;
        FocusablesChanged();
        var parent = o.Transform.Parent;
        if (oldParent is null && parent is not null)
        {
            // Under a parent it is no longer a top object, so it gives up its own kept mark and
            // its place in the list.
            if (o.KeepAcrossLoads) { o.KeepAcrossLoads = false; _persistent.Remove(o); }
            else o.Scene?.Roots.Remove(o);
        }
        else if (oldParent is not null && parent is null)
        {
            // The old parent still leads to the tree the object left: a child taken out of a kept
            // tree becomes a kept top object itself.
            if (oldParent.Root.GameObject.KeepAcrossLoads) { o.KeepAcrossLoads = true; _persistent.Add(o); }
            else (o.Scene ?? ActiveScene)?.Roots.Add(o);
        }
        // A tree put under another object belongs to that object's scene.
        if (parent is not null && parent.GameObject.Scene is { } joined) MoveToScene(o, joined);
    }
}
