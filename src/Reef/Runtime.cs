using System.Numerics;
using Reef.Audio;
using Reef.Controls;
using Reef.Data;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Platform;
using Reef.Rendering;
using Reef.Scenes;
using Reef.Scheduling;
using Reef.Storage;
using Reef.Timing;
using Reef.Ui;

namespace Reef;

/// <summary>What a runtime is made of; the app fills it from settings, tests from their fixtures.</summary>
public sealed class RuntimeOptions
{
    public required ContentLibrary Content { get; init; }
    public required SceneList Scenes { get; init; }
    public IKeyValueStore Store { get; init; } = new MemoryStore();
    public ISoundDevice SoundDevice { get; init; } = new SilentSoundDevice();
    public IBrowser Browser { get; init; } = new RecordingBrowser();
    public Vector2 VirtualSize { get; init; } = new(1280, 720);
    public int Seed { get; init; } = 1;
    /// <summary>Errors in behaviours stop the frame with the exception (tests) instead of being logged and counted.</summary>
    public bool RethrowErrors { get; init; }
    /// <summary>Where scene files are read from; scene list entries are relative to it.</summary>
    public string ContentRoot { get; init; } = ".";
    public Settings Settings { get; init; } = new();
}

/// <summary>
/// One running game: the loaded scene, the frame and physics loop, time, input, scheduling, the store.
/// A frame, in order: input and clock; queued frame-thread callbacks; starts; physics steps (each: OnFixedUpdate,
/// the physics world, contacts); pointer presses; OnUpdate; delayed calls and routines; OnLateUpdate;
/// destruction; scene load; quit.
/// </summary>
public sealed class Runtime : IDisposable
{
    public static Runtime? Current { get; private set; }

    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _fixedUpdaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<Behaviour> _toStart = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<(GameObject Obj, double Due)> _delayedDestroy = new();
    private readonly List<Component> _componentDestroyQueue = new();
    // Reused between frames so that removing things copies nothing; a removal inside a removal gets a list of its own.
    private readonly List<GameObject> _destroyBatch = new();
    private readonly List<Component> _componentDestroyBatch = new();
    /// <summary>Where objects kept across loads live: their own scene, "DontDestroyOnLoad", that never unloads.</summary>
    private readonly Scene _keptScene = new("DontDestroyOnLoad", -1);
    private readonly List<GameObject> _persistent;
    private readonly Dictionary<string, SceneFile.Parsed> _parsedScenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CompiledTree> _compiledScenes = new(StringComparer.Ordinal);
    private readonly List<Camera> _cameras = new();
    private bool _sweepBehaviours;
    private int? _pendingLoad;
    private bool _quitRequested;
    private Button? _pressedButton;
    private GameObject? _pressedObject;

    internal readonly List<Renderer> Renderers = new();
    internal readonly List<Canvas> Canvases = new();
    internal PhysicsWorld2D Physics2D { get; } = new();
    /// <summary>Objects brought into a scene so far, children included (for the benchmarks' count of quiet frames).</summary>
    internal long ObjectsMade { get; private set; }
    /// <summary>Object trees taken out of the game so far.</summary>
    internal long ObjectsRemoved { get; private set; }
    internal PhysicsWorld3D Physics3D { get; } = new();

    public Runtime(RuntimeOptions options)
    {
        _persistent = _keptScene.Roots;
        Options = options;
        Content = options.Content;
        SceneList = options.Scenes;
        Store = options.Store;
        SoundDevice = options.SoundDevice;
        Browser = options.Browser;
        VirtualSize = options.VirtualSize;
        RethrowErrors = options.RethrowErrors;
        Scheduler = new Scheduler(Clock, Report);
        Dispatcher.ReportError = e => ReportError("callback on the frame thread", e);
        Rng.Seed(options.Seed);
        Current = this;
        Dispatcher.BindToCurrentThread();
    }

    public RuntimeOptions Options { get; }
    public ContentLibrary Content { get; }
    public SceneList SceneList { get; }
    public IKeyValueStore Store { get; }
    public ISoundDevice SoundDevice { get; }
    public IBrowser Browser { get; }
    public Vector2 VirtualSize { get; }
    public bool RethrowErrors { get; }
    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();
    public Scheduler Scheduler { get; }
    public FrameDispatcher Dispatcher { get; } = new();
    public Scene? ActiveScene { get; private set; }
    public bool QuitRequested => _quitRequested;
    /// <summary>Errors thrown by behaviours and logged; a headless run exits non-zero when there were any.</summary>
    public int ErrorCount { get; private set; }
    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;
    public IReadOnlyList<Renderer> WorldRenderers => Renderers;
    public IReadOnlyList<Canvas> ScreenCanvases => Canvases;
    /// <summary>The button under the pointer, if any (for drawing hover states).</summary>
    public Button? HoveredButton { get; private set; }

    /// <summary>Called at the end of every frame, after destruction and scene loads (the backend draws here).</summary>
    public event Action? FrameEnded;
    /// <summary>Called at the end of the frame that quits, while its scene is still whole (just before everything is destroyed).</summary>
    public event Action? Quitting;
    /// <summary>
    /// The version of this game's layout: bumped by whatever places things on the screen (a widget's placement, the
    /// scale of a widget's object, parents changing, objects and widgets coming and going). A rectangle laid out under
    /// an older version is laid out again when next read; one game's changes never reach another's.
    /// </summary>
    public int LayoutVersion { get; private set; }

    internal void LayoutChanged() => LayoutVersion++;

    /// <summary>Called after a scene has loaded and its objects were created.</summary>
    public event Action<Scene>? SceneLoaded;

    // ---- starting and the frame ----------------------------------------------------------------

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
        Input.BeginFrame();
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
                Physics2D.Step(Clock.FixedDeltaTime);
                Physics3D.Step(Clock.FixedDeltaTime);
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
        SweepBehaviourLists();

        if (_pendingLoad is { } index)
        {
            _pendingLoad = null;
            LoadNow(index);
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

    private void SweepBehaviourLists()
    {
        if (!_sweepBehaviours) return;
        _sweepBehaviours = false;
        _updaters.RemoveAll(IsGone);
        _fixedUpdaters.RemoveAll(IsGone);
        _lateUpdaters.RemoveAll(IsGone);
        _toStart.RemoveAll(IsGone);
    }

    private static readonly Predicate<Behaviour> IsGone = static b => b.IsDestroyed;

    // ---- errors ---------------------------------------------------------------------------------

    internal void Report(Behaviour b, string moment, Exception e)
    {
        string where;
        try { where = b.GameObject.Path; } catch (InvalidOperationException) { where = "?"; }
        ReportError($"{b.GetType().Name}.{moment} on '{where}'", e);
    }

    /// <summary>An error in game code: logged and counted, or thrown on (tests) when errors are rethrown.</summary>
    internal void ReportError(string what, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        if (RethrowErrors) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        ErrorCount++;
        Log.Error($"{what} failed: {e}");
    }

    private void Call(Behaviour b, Moment moment) => MomentCalls.Call(this, b, moment);

    // ---- objects entering and leaving -----------------------------------------------------------

    /// <summary>Puts freshly built objects (parents first) into the running scene and runs their creation moments.</summary>
    private void Enter(IReadOnlyList<GameObject> created, Scene scene)
    {
        ObjectsMade += created.Count;
        foreach (var o in created)
        {
            o.Runtime = this;
            o.Scene = scene;
            if (o.Life == ObjectLife.Built) o.Life = ObjectLife.InScene;
        }
        // Widgets now lay out on this runtime's screen.
        LayoutChanged();
        foreach (var o in created)
        {
            var parent = o.Transform.Parent?.GameObject;
            o.SetActiveInHierarchyQuiet(o.ActiveSelf && (parent is null || parent.ActiveInHierarchy));
        }
        foreach (var o in created)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            for (var i = 0; i < o.Behaviours.Count; i++) CreateBehaviour(o.Behaviours[i]);
        }
    }

    private void CreateBehaviour(Behaviour b)
    {
        if (b.Created || b.IsDestroyed) return;
        b.Life = BehaviourLife.Created;
        if ((b.Overrides & Behaviour.Moments.Update) != 0) _updaters.Add(b);
        if ((b.Overrides & Behaviour.Moments.FixedUpdate) != 0) _fixedUpdaters.Add(b);
        if ((b.Overrides & Behaviour.Moments.LateUpdate) != 0) _lateUpdaters.Add(b);
        _toStart.Add(b);
        Call(b, Moment.Create);
        if (b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy)
        {
            b.EnabledCalled = true;
            Call(b, Moment.Enable);
        }
    }

    internal void AddBehaviourToLiveObject(Behaviour b)
    {
        if (b.GameObject.ActiveInHierarchy) CreateBehaviour(b);
    }

    internal void SetBehaviourLive(Behaviour b, bool on)
    {
        if (on && !b.EnabledCalled) { b.EnabledCalled = true; Call(b, Moment.Enable); }
        else if (!on && b.EnabledCalled) { b.EnabledCalled = false; Call(b, Moment.Disable); }
    }

    internal void ObjectActiveChanged(GameObject o, bool active)
    {
        for (var i = 0; i < o.Behaviours.Count; i++)
        {
            var b = o.Behaviours[i];
            if (b.IsDestroyed) continue;
            if (active)
            {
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
        if (delay > 0f) { _delayedDestroy.Add((obj, Clock.Time + delay)); return; }
        if (obj.Life is ObjectLife.Leaving or ObjectLife.Destroyed) return;
        obj.Life = ObjectLife.Leaving;
        _destroyQueue.Add(obj);
    }

    internal void DestroyComponent(Component c) => _componentDestroyQueue.Add(c);

    private void DestroyComponentNow(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.IsDestroyed) return;
            if (b.EnabledCalled) { b.EnabledCalled = false; Call(b, Moment.Disable); }
            if (b.Created) Call(b, Moment.Destroy);
            b.Life = BehaviourLife.Destroyed;
            b.GameObject.Behaviours.Remove(b);
            Scheduler.Forget(b, timersToo: true);
            _sweepBehaviours = true;
        }
        c.GameObject.RemoveComponent(c);
    }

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
            }
        }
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
            if (ReferenceEquals(_pressedObject, o)) _pressedObject = null;
        }
        tree.Clear();
        if (_pressedButton is { } pb && pb.GameObject.IsDestroyed) _pressedButton = null;
        _sweepBehaviours = true;
    }

    private static void CollectTree(GameObject o, List<GameObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.Children) CollectTree(c.GameObject, into);
    }

    internal void KeepAcrossLoads(GameObject obj)
    {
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
        var parent = o.Transform.Parent;
        if (oldParent is null && parent is not null)
        {
            if (o.KeepAcrossLoads) { o.KeepAcrossLoads = false; _persistent.Remove(o); }
            else o.Scene?.Roots.Remove(o);
        }
        else if (oldParent is not null && parent is null)
        {
            if (oldParent.Root.GameObject.KeepAcrossLoads) { o.KeepAcrossLoads = true; _persistent.Add(o); }
            else (o.Scene ?? ActiveScene)?.Roots.Add(o);
        }
        // A tree put under another object belongs to that object's scene.
        if (parent is not null && parent.GameObject.Scene is { } joined) MoveToScene(o, joined);
    }

    // ---- copies -------------------------------------------------------------------------------

    private Builder? _spareBuilder;
    private SceneLookup? _lookup;

    internal GameObject Instantiate(Template template, Vector3? position, Vector3? euler, Transform? parent, bool placeInWorld)
    {
        var compiled = Compiler.Template(Content, template);
        // A copy made while another is being created (in its OnCreate) gets a builder of its own.
        var builder = _spareBuilder ?? new Builder(_lookup ??= FindByPath);
        _spareBuilder = null;
        try
        {
            var root = builder.BuildTemplate(compiled);
            root.Name = template.CloneName;
            if (placeInWorld)
            {
                if (parent is not null) root.Transform.SetParent(parent, false);
                root.Transform.Position = position!.Value;
                root.Transform.EulerAngles = euler!.Value;
            }
            else if (parent is not null) root.Transform.SetParent(parent, false);
            var scene = parent?.GameObject.Scene ?? ActiveScene ?? throw new InvalidOperationException("no scene is loaded");
            if (parent is null) scene.Roots.Add(root);
            Enter(builder.Created, scene);
            return root;
        }
        finally
        {
            builder.Clear();
            _spareBuilder = builder;
        }
    }

    // ---- scenes -------------------------------------------------------------------------------

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= SceneList.Count)
        {
            Log.Error($"Scene with build index {buildIndex} is not in the scene list");
            return;
        }
        _pendingLoad = buildIndex;
    }

    public void LoadScene(string name)
    {
        var i = SceneList.IndexOf(name);
        if (i < 0) { Log.Error($"Scene '{name}' is not in the scene list"); return; }
        _pendingLoad = i;
    }

    /// <summary>Parses a scene file of the list (once; later loads reuse it).</summary>
    public SceneFile.Parsed ParseScene(int index)
    {
        var (name, file) = SceneList[index];
        if (_parsedScenes.TryGetValue(name, out var parsed)) return parsed;
        var path = System.IO.Path.Combine(Options.ContentRoot, file);
        string json;
        try { json = File.ReadAllText(path); }
        catch (IOException e) { throw new SceneDataException($"{file}: cannot read the scene file: {e.Message}", e); }
        parsed = SceneFile.ParseScene(file, json, Content);
        foreach (var t in parsed.Templates)
            if (!Content.TryGetTemplate(t.Name, out _)) Content.AddTemplate(t);
        _parsedScenes[name] = parsed;
        return parsed;
    }

    private void LoadNow(int index)
    {
        var parsed = ParseScene(index);
        if (ActiveScene is { } old)
        {
            DestroyRoots(old.Roots);
            // Objects kept across the load keep their own pending destruction.
            _delayedDestroy.RemoveAll(d => d.Obj.IsDestroyed);
        }
        var scene = new Scene(parsed.Name, index);
        ActiveScene = scene;
        // Read into copyable form at the first load; later loads of the scene reuse it.
        var (listName, file) = SceneList[index];
        if (!_compiledScenes.TryGetValue(listName, out var compiled))
        {
            compiled = Compiler.Scene(Content, file, parsed.Objects);
            if (!compiled.Faulty) _compiledScenes[listName] = compiled;
        }
        var builder = new Builder();
        var roots = builder.BuildScene(compiled);
        scene.Roots.AddRange(roots);
        Enter(builder.Created, scene);
        // Objects that removed themselves while being created (a second copy of a kept object) go before they start.
        DestroyQueued();
        SweepBehaviourLists();
        Log.Info($"Scene \"{scene.Name}\" loaded");
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>
    /// Destroys every object of a root list, also those that OnDestroy moments make while the list is going
    /// (a few rounds at most, in case each round makes more).
    /// </summary>
    private void DestroyRoots(List<GameObject> roots)
    {
        for (var round = 0; roots.Count > 0; round++)
        {
            if (round == 8)
            {
                Log.Error($"Objects keep being made while a scene is destroyed ({roots[0].Path} and {roots.Count - 1} more); left as they are");
                return;
            }
            foreach (var o in roots.ToArray()) DestroyNow(o);
        }
    }

    internal void RequestQuit() => _quitRequested = true;

    /// <summary>Destroys every object, kept ones too (quitting): each behaviour gets OnDisable and OnDestroy.</summary>
    public void DestroyEverything()
    {
        if (ActiveScene is { } s) DestroyRoots(s.Roots);
        DestroyRoots(_persistent);
        // What the kept objects made as they went.
        if (ActiveScene is { } again) DestroyRoots(again.Roots);
        SweepBehaviourLists();
    }

    // ---- finding ------------------------------------------------------------------------------

    private IEnumerable<GameObject> AllRoots()
    {
        if (ActiveScene is { } s) foreach (var r in s.Roots) yield return r;
        foreach (var r in _persistent) yield return r;
    }

    internal GameObject? FindByName(string name)
    {
        if (name.Contains('/')) return FindByPath(name.TrimStart('/'));
        foreach (var r in AllRoots()) if (Search(r, o => o.Name == name) is { } f) return f;
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (var r in AllRoots()) if (Search(r, o => o.Tag == tag) is { } f) return f;
        return null;
    }

    internal List<GameObject> FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var r in AllRoots()) SearchAll(r, tag, list);
        return list;
    }

    /// <summary>Finds an object by its path from the top of the scene, active or not ("Canvas/Hud/Coins").</summary>
    public GameObject? FindByPathForTests(string path) => FindByPath(path.TrimStart('/'));

    internal GameObject? FindByPath(string path)
    {
        var slash = path.IndexOf('/');
        return slash < 0 ? FindByPath(path, null) : FindByPath(path[..slash], path[(slash + 1)..]);
    }

    /// <summary>The top object named <paramref name="first"/> of the scene or the kept ones, or the object at <paramref name="rest"/> under it.</summary>
    internal GameObject? FindByPath(string first, string? rest)
    {
        if (ActiveScene is { } s)
            foreach (var r in s.Roots)
                if (r.Name == first) return rest is null ? r : r.Transform.Find(rest)?.GameObject;
        foreach (var r in _persistent)
            if (r.Name == first) return rest is null ? r : r.Transform.Find(rest)?.GameObject;
        return null;
    }

    private static GameObject? Search(GameObject o, Func<GameObject, bool> match)
    {
        if (!o.ActiveInHierarchy || o.DestroyPending) return null;
        if (match(o)) return o;
        foreach (var c in o.Transform.Children) if (Search(c.GameObject, match) is { } f) return f;
        return null;
    }

    private static void SearchAll(GameObject o, string tag, List<GameObject> into)
    {
        if (!o.ActiveInHierarchy || o.DestroyPending) return;
        if (o.Tag == tag) into.Add(o);
        foreach (var c in o.Transform.Children) SearchAll(c.GameObject, tag, into);
    }

    // ---- cameras and the pointer --------------------------------------------------------------

    internal void CameraEnabled(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void CameraDisabled(Camera c) => _cameras.Remove(c);

    public Vector3 ScreenToWorld(Vector2 screen) => MainCamera?.ScreenToWorld(screen, VirtualSize) ?? new Vector3(screen, 0);

    /// <summary>The topmost widget under a point that takes presses, on the canvases drawn last first.</summary>
    public Widget? HitTest(Vector2 point)
    {
        Widget? best = null;
        var bestOrder = int.MinValue;
        foreach (var c in Canvases)
        {
            if (!c.IsActiveAndEnabled || c.SortOrder < bestOrder) continue;
            var hit = HitTestTree(c.Transform, point);
            if (hit is not null && (best is null || c.SortOrder >= bestOrder)) { best = hit; bestOrder = c.SortOrder; }
        }
        return best;
    }

    private static Widget? HitTestTree(Transform t, Vector2 point)
    {
        // Later children draw on top, so they are asked first.
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            if (HitTestTree(child, point) is { } deeper) return deeper;
        }
        var w = t.GameObject.Widget;
        if (w is not null && w.BlocksPointer && w.IsActiveAndEnabled && w.ScreenRect.Contains(point)) return w;
        return null;
    }

    private void HandlePointer()
    {
        var pos = Input.PointerPosition;
        var hit = Canvases.Count > 0 ? HitTest(pos) : null;
        HoveredButton = hit as Button;
        if (Input.GetPointerDown(0))
        {
            if (hit is Button { Interactable: true } b)
            {
                _pressedButton = b;
                SafeCall.Run(b.Press, "button press");
            }
            else if (hit is null)
            {
                var world = ScreenToWorld(pos);
                var obj = Physics2D.PickAt(new Vector2(world.X, world.Y));
                if (obj is not null && obj.WantsPointer) { _pressedObject = obj; obj.SendPointer(true); }
            }
        }
        if (Input.GetPointerUp(0))
        {
            if (_pressedButton is { } pb)
            {
                _pressedButton = null;
                var click = !pb.GameObject.IsDestroyed && pb.ScreenRect.Contains(pos);
                SafeCall.Run(() => pb.Release(click), "button release");
            }
            if (_pressedObject is { } po)
            {
                _pressedObject = null;
                if (!po.IsDestroyed) po.SendPointer(false);
            }
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        if (SynchronizationContext.Current == Dispatcher) SynchronizationContext.SetSynchronizationContext(null);
    }
}
