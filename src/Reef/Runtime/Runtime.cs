using System.Numerics;
using Reef.Audio;
using Reef.Controls;
using Reef.Data;
using Reef.Physics;
using Reef.Platform;
using Reef.Rendering;
using Reef.Scenes;
using Reef.Scheduling;
using Reef.Storage;
using Reef.Timing;
using Reef.Ui;

namespace Reef;

/// <summary>
/// One running game: the loaded scene, the frame and physics loop, time, input, scheduling, the store.
/// A frame, in order: input and clock; queued frame-thread callbacks; starts; physics steps (each: OnFixedUpdate,
/// the physics world, contacts); pointer presses; OnUpdate; delayed calls and routines; OnLateUpdate;
/// destruction; scene load; quit.
/// </summary>
public sealed partial class Runtime : IDisposable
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
    private readonly List<Camera> _cameras = new();
    private bool _sweepBehaviours;
    // Behaviours removed since the lists were last swept.
    private int _goneBehaviours;
    private int? _pendingLoad;
    private bool _quitRequested;
    private Button? _pressedButton;
    private GameObject? _pressedObject;

    internal readonly List<Renderer> Renderers = new();
    internal readonly List<Canvas> Canvases = new();
    internal PhysicsWorld2D World2D { get; } = new();
    /// <summary>Objects brought into a scene so far, children included (for the benchmarks' count of quiet frames).</summary>
    internal long ObjectsMade { get; private set; }
    /// <summary>Object trees taken out of the game so far.</summary>
    internal long ObjectsRemoved { get; private set; }
    internal PhysicsWorld3D World3D { get; } = new();

    public Runtime(RuntimeOptions options)
    {
        _persistent = _keptScene.Roots;
        Options = options;
        Content = options.Content;
        SceneList = options.Scenes;
        Reader = options.Reader ?? new SceneReader(Content, SceneList, options.ContentRoot);
        if (!ReferenceEquals(Reader.Content, Content) || !ReferenceEquals(Reader.Scenes, SceneList))
            throw new ArgumentException("the scene reader given reads another content or scene list than the runtime's", nameof(options));
        Store = options.Store;
        SoundDevice = options.SoundDevice;
        Browser = options.Browser;
        VirtualSize = options.VirtualSize;
        UpdateGameArea();
        RethrowErrors = options.RethrowErrors;
        Scheduler = new Scheduler(Clock, Report);
        Dispatcher.ReportError = e => ReportError("callback on the frame thread", e);
        Rng.Seed(options.Seed);
        Controls.KeySettings.Apply(options.Settings, Input.Bindings);
        Comfort = Comfort.From(options.Settings);
        _fontsRead = options.Fonts is { } fonts ? Task.FromResult(fonts) : FontMetrics.Shared(Path.Combine(options.ContentRoot, "fonts"));
        Current = this;
        Dispatcher.BindToCurrentThread();
    }

    public RuntimeOptions Options { get; }
    public ContentLibrary Content { get; }
    public SceneList SceneList { get; }
    /// <summary>How the runtime reads its scenes, each once (<see cref="RuntimeOptions.Reader"/>).</summary>
    public SceneReader Reader { get; }
    public IKeyValueStore Store { get; }
    public ISoundDevice SoundDevice { get; }
    /// <summary>The player's comfort choices: fewer flashes, control hints shown or not.</summary>
    public Comfort Comfort { get; private set; }
    /// <summary>The window, as far as the game may change it (the backend puts itself here; headless, a stand-in).</summary>
    public IWindowControl Window { get; set; } = new NoWindow();
    public IBrowser Browser { get; }
    public Vector2 VirtualSize { get; }
    public bool RethrowErrors { get; }
    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();
    /// <summary>The focus of keyboard and pad navigation over the screen's pressable things.</summary>
    public FocusNavigator Focus => _focus ??= new FocusNavigator(this);
    private FocusNavigator? _focus;

    /// <summary>
    /// The widths of the game's fonts (those of the fonts folder beside the scenes, or <see cref="RuntimeOptions.Fonts"/>),
    /// for text that keeps inside its box.
    /// </summary>
    public FontMetrics Fonts => _fonts ??= _fontsRead.GetAwaiter().GetResult();
    private FontMetrics? _fonts;
    // Read on a worker from the start (once a process for a folder), not on the frame's thread when a label first asks.
    private readonly Task<FontMetrics> _fontsRead;

    /// <summary>The window lost the focus or was minimised since the last frame (the backend says so; play pauses).</summary>
    public bool LostFocus { get; private set; }

    /// <summary>Tells the game, in its next frame, that the window lost the focus or was minimised.</summary>
    public void NoteFocusLost() => _focusLostPending = true;
    private volatile bool _focusLostPending;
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

    /// <summary>
    /// The version of what the focus could move to: bumped when a button, a slider, a canvas or a sign (an object
    /// that answers the pointer) comes, goes or is switched on or off, and when objects change parent. The focus
    /// collects those things again only after a change, never for every frame; the crowd that comes and goes in
    /// play leaves the version as it is.
    /// </summary>
    internal int FocusablesVersion { get; private set; }

    internal void FocusablesChanged() => FocusablesVersion++;

    private static bool ConcernsFocus(GameObject o) => o.Widget is Ui.Button or Ui.Slider || o.Canvas is not null || o.HearsPointer;

    private static bool ConcernsFocus(Component c) =>
        c is Ui.Widget or Ui.Canvas || c is Behaviour b && (b.Overrides & Behaviour.Moments.Pointer) != 0;

    /// <summary>Called after a scene has loaded and its objects were created.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Dispose()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        if (SynchronizationContext.Current == Dispatcher) SynchronizationContext.SetSynchronizationContext(null);
    }
}
