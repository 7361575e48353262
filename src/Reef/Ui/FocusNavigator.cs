using System.Numerics;
using Reef.Controls;
using Reef.Physics;
using Reef.Scenes;

namespace Reef.Ui;

/// <summary>
/// Moving through a screen without the pointer. One thing has the focus: a button or an interactive slider of the
/// canvases, or a pressable object of the world (a sign with a collider that answers the pointer) in view. The arrow
/// keys, the pad's d-pad and stick move it to the nearest pressable thing in that direction (round to the far side
/// when nothing lies ahead), Tab and Shift+Tab in reading order; Enter, Space and the pad's A press it; left and
/// right change a slider and turn a toggle off and on. Only things the pointer could press count: active, visible and
/// not covered by a panel. When a panel covers the focus, the focus goes to the panel's first control and comes back
/// when it closes. A key the focus takes is taken for the frame: no behaviour reads it as well. The ring is hidden
/// while the pointer was used last, and shows again with the next key or pad button.
/// </summary>
public sealed class FocusNavigator
{
    private readonly Runtime _runtime;
    private readonly List<GameObject> _candidates = new();
    private readonly List<GameObject> _openers = new();
    private readonly List<GameObject> _order = new();
    private readonly Comparison<GameObject> _readingOrder;
    private GameObject? _focused;
    private Rect _focusedRect;
    private bool _focusedOnOverlay;
    private int _stickX, _stickY;
    private double _stickRepeatAt;
    private int _idleFrames = IdleScanFrames;
    private const int IdleScanFrames = 10;
    private const int MaxOpeners = 8;
    private double _settledAt;
    // Nothing could be focused at the last look (play): what comes up now came up by itself.
    private bool _hadNothing;
    // The focus is where the pointer clicked last.
    private bool _clicked;

    /// <summary>Seconds after a panel took the focus by itself before a press reaches its control.</summary>
    public float PressSettle { get; set; } = 0.35f;

    internal FocusNavigator(Runtime runtime)
    {
        _runtime = runtime;
        _readingOrder = (a, b) => ReadingOrder(RectOf(a), RectOf(b));
    }

    /// <summary>The object that has the focus (a widget's object or a world sign), or null.</summary>
    public GameObject? Focused => _focused is { IsDestroyed: false } f ? f : null;

    /// <summary>True while the ring is drawn: something has the focus and the player last used keys or a pad.</summary>
    public bool RingVisible { get; private set; }

    /// <summary>Where the ring goes, in the game's picture (or on the whole screen, see <see cref="RingOnOverlay"/>).</summary>
    public Rect RingRect => _focusedRect;

    /// <summary>The focused widget is on an overlay canvas: the ring is drawn on the whole screen.</summary>
    public bool RingOnOverlay => _focusedOnOverlay;

    /// <summary>The ring's look: the game sets it to its own style.</summary>
    public Rendering.Color RingColor { get; set; } = new(255, 224, 84);
    /// <summary>The dark edge around the ring that keeps it seen on light and dark controls alike.</summary>
    public Rendering.Color RingEdge { get; set; } = new(4, 24, 48, 200);
    public float RingThickness { get; set; } = 5f;
    public float RingPadding { get; set; } = 7f;
    public float RingRadius { get; set; } = 14f;
    /// <summary>
    /// How far out of its control the ring reaches, its glow included (outlines are drawn outside their rectangle):
    /// what lies nearer is covered by it.
    /// </summary>
    public float RingReach => RingPadding + RingThickness + RingGlowGap + RingGlowWidth;
    /// <summary>Where the glow starts outside the ring's dark edge, and how wide it is.</summary>
    internal const float RingGlowGap = 4f, RingGlowWidth = 5f;

    /// <summary>Seconds a stick held in one direction waits before moving again, then between moves.</summary>
    public float StickFirstRepeat { get; set; } = 0.45f;
    public float StickRepeat { get; set; } = 0.18f;

    private readonly int[] _leftToScene = new int[(int)Key.Count];

    /// <summary>
    /// Leaves a key to a behaviour of the scene that reads it itself (a pager's right arrow): the focus neither moves
    /// with it nor takes it, until <see cref="TakeBack"/>. Each call needs its own TakeBack.
    /// </summary>
    public void LeaveToScene(Key key) => _leftToScene[(int)key]++;

    public void TakeBack(Key key)
    {
        if (_leftToScene[(int)key] > 0) _leftToScene[(int)key]--;
    }

    /// <summary>True while a behaviour of the scene keeps the key for itself.</summary>
    public bool IsLeftToScene(Key key) => _leftToScene[(int)key] > 0;

    private bool Mine(InputState input, Key key) => _leftToScene[(int)key] == 0 && input.GetKeyDown(key);

    // The pad's A and d-pad are the focus's own, whatever keyboard key they also press: a player who bound swim up or
    // dive to other keys still walks and presses with the pad. A key left to the scene leaves its pad button with it.
    private bool Mine(InputState input, Key key, Key pad) => _leftToScene[(int)key] == 0 && (input.GetKeyDown(key) || input.GetKeyDown(pad));

    /// <summary>Gives the focus to a pressable thing (a screen's main action chosen by the game); false if it cannot take it.</summary>
    public bool Focus(GameObject target)
    {
        if (!IsReachable(target)) return false;
        // Leaving a control a panel covers (a click on the panel's own control): it gets the focus back when the panel closes.
        if (_focused is { IsDestroyed: false } old && !ReferenceEquals(old, target) && old.ActiveInHierarchy && IsPressable(old)
            && !IsReachable(old)) Remember(old);
        SetFocus(target);
        return true;
    }

    /// <summary>
    /// The pointer clicked a control: it has the focus now, so that a panel it opens gives the focus back to it. A
    /// panel over it came up at the player's own click, so its controls take keys at once.
    /// </summary>
    internal void FollowClick(GameObject clicked)
    {
        if (Focus(clicked)) _clicked = true;
    }

    private void Remember(GameObject opener)
    {
        if (_openers.Contains(opener)) return;
        if (_openers.Count == MaxOpeners) _openers.RemoveAt(0);
        _openers.Add(opener);
    }

    /// <summary>Every pressable thing on screen now, in reading order (a fresh list, for tests and tools).</summary>
    public List<GameObject> Pressable()
    {
        Gather();
        var all = new List<GameObject>(_candidates);
        all.Sort(_readingOrder);
        return all;
    }

    /// <summary>The rectangle of a pressable thing in the game's picture (a widget's, or a sign's collider seen by the camera).</summary>
    public Rect RectOf(GameObject o)
    {
        if (o.Widget is { } w) return w.ScreenRect;
        var camera = _runtime.MainCamera;
        var collider = ColliderOf(o);
        if (camera is null || collider is null) return default;
        var screen = _runtime.VirtualSize;
        var centre = o.Transform.Position + new Vector3(collider.Offset, 0);
        var size = collider.WorldSize * camera.PixelsPerUnit(screen);
        var c = camera.WorldToScreen(centre, screen);
        return new Rect(c.X - size.X / 2f, c.Y - size.Y / 2f, size.X, size.Y);
    }

    // The collider of the sign asked for last: the focused sign's rectangle is asked for every frame.
    private GameObject? _colliderOwner;
    private Collider2D? _collider;

    private Collider2D? ColliderOf(GameObject o)
    {
        if (ReferenceEquals(o, _colliderOwner) && _collider is { IsDestroyed: false } kept) return kept;
        _colliderOwner = o;
        _collider = o.GetComponent<Collider2D>();
        return _collider;
    }

    // ---- the frame ------------------------------------------------------------------------------

    /// <summary>Reads this frame's navigation keys: called once a frame, after the pointer, before the behaviours.</summary>
    internal void Update()
    {
        var input = _runtime.Input;
        if (input.IsCaptured) { RingVisible = false; return; }
        var (dx, dy) = Direction(input);
        var tab = Mine(input, Key.Tab);
        var press = Mine(input, Key.Enter) || Mine(input, Key.Space, Key.PadA);
        var anything = dx != 0 || dy != 0 || tab || press;
        if (!anything)
        {
            // Nothing asked: keep the ring where it is while keys are in use, and follow panels that open and close.
            if (input.LastDevice == InputDevice.Pointer) { RingVisible = false; return; }
            // With nothing to focus (play), the screen is looked over a few times a second for a panel that opens.
            if (_focused is null && ++_idleFrames < IdleScanFrames) return;
            _idleFrames = 0;
            Validate();
            RingVisible = _focused is not null;
            return;
        }
        Validate();
        if (_focused is null) return;
        var wasVisible = RingVisible;
        RingVisible = true;

        if (press)
        {
            if (_leftToScene[(int)Key.Enter] == 0) input.Take(Key.Enter);
            if (_leftToScene[(int)Key.Space] == 0) { input.Take(Key.Space); input.Take(Key.PadA); }
            if (_runtime.Clock.UnscaledTime >= _settledAt) Press(_focused);
            return;
        }
        if (tab)
        {
            input.Take(Key.Tab);
            // The first key after the pointer shows where the focus is before it moves it.
            if (wasVisible) Step(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);
            return;
        }
        TakeArrows(input);
        if (dx != 0 && _focused.Widget is Slider { Interactable: true } slider)
        {
            slider.Nudge(dx);
            return;
        }
        // Right turns a toggle on, left off; an arrow that would change nothing moves on, so no row traps the focus.
        if (dx != 0 && wasVisible && _focused.Widget is Toggle toggle && toggle.IsOn != dx > 0)
        {
            if (_runtime.Clock.UnscaledTime >= _settledAt) Turn(toggle, dx > 0);
            return;
        }
        if (wasVisible) Move(new Vector2(dx, dy));
    }

    // Its own method, so the frame that turns nothing makes no closure.
    private static void Turn(Toggle toggle, bool on) => SafeCall.Run(() => toggle.Turn(on), "toggle turn");

    private void TakeArrows(InputState input)
    {
        if (_leftToScene[(int)Key.Up] == 0) { input.Take(Key.Up); input.Take(Key.PadUp); }
        if (_leftToScene[(int)Key.Down] == 0) { input.Take(Key.Down); input.Take(Key.PadDown); }
        if (_leftToScene[(int)Key.Left] == 0) { input.Take(Key.Left); input.Take(Key.PadLeft); }
        if (_leftToScene[(int)Key.Right] == 0) { input.Take(Key.Right); input.Take(Key.PadRight); }
    }

    /// <summary>This frame's direction from the arrow keys (or the d-pad) and the stick's edges; y down.</summary>
    private (int X, int Y) Direction(InputState input)
    {
        int x = 0, y = 0;
        if (Mine(input, Key.Left, Key.PadLeft)) x = -1;
        else if (Mine(input, Key.Right, Key.PadRight)) x = 1;
        else if (Mine(input, Key.Up, Key.PadUp)) y = -1;
        else if (Mine(input, Key.Down, Key.PadDown)) y = 1;
        // The stick: a push past half way is a step, held it repeats.
        var sx = Edge(input.StickAxis(Axis.Horizontal));
        var sy = -Edge(input.StickAxis(Axis.Vertical));
        var now = _runtime.Clock.UnscaledTime;
        if (sx != _stickX || sy != _stickY)
        {
            _stickX = sx; _stickY = sy;
            _stickRepeatAt = now + StickFirstRepeat;
            if (x == 0 && y == 0) { if (sx != 0) x = sx; else y = sy; }
        }
        else if ((sx != 0 || sy != 0) && now >= _stickRepeatAt)
        {
            _stickRepeatAt = now + StickRepeat;
            if (x == 0 && y == 0) { if (sx != 0) x = sx; else y = sy; }
        }
        return (x, y);
    }

    private static int Edge(float v) => v >= 0.5f ? 1 : v <= -0.5f ? -1 : 0;

    // ---- keeping the focus on something pressable --------------------------------------------------

    private void Validate()
    {
        if (_focused is { } f && IsReachable(f))
        {
            _focusedRect = RectOf(f);
            return;
        }
        Gather();
        var old = _focused;
        _focused = null;
        // Covered by a panel, or hidden while a panel is up: remember it, to come back to when the panel closes.
        var covered = old is { IsDestroyed: false } && old.ActiveInHierarchy && IsPressable(old);
        // The screen's own first focus is pressed at once; one that a panel took by itself (over play, or over the
        // control that had it) waits a moment. A panel over the control the pointer clicked is that click's own.
        var settle = (old is not null && !(covered && _clicked)) || _hadNothing;
        _hadNothing = _candidates.Count == 0;
        if (old is { IsDestroyed: false }) Remember(old);
        if (!covered)
        {
            // Gone (a panel closed, a screen changed): back to what opened the panel, if it can be pressed again.
            for (var i = _openers.Count - 1; i >= 0; i--)
            {
                var o = _openers[i];
                if (o.IsDestroyed) { _openers.RemoveAt(i); continue; }
                if (!_candidates.Contains(o)) continue;
                _openers.RemoveRange(i, _openers.Count - i);
                // A panel the pointer closed gives its opener back ready for keys.
                SetFocus(o, automatic: settle && !_clicked);
                return;
            }
            // A toggle that swapped for its twin: the focus stays where it was on screen.
            if (old is not null)
                foreach (var c in _candidates)
                    if (RectsMeet(RectOf(c), _focusedRect)) { SetFocus(c, automatic: settle); return; }
        }
        if (_candidates.Count == 0) return;
        // The main action drawn last is the one on top (a panel's over its screen's); a sign's when no button has it.
        GameObject? first = null, firstSign = null;
        foreach (var c in _candidates)
        {
            if (c.Widget is Button { FirstFocus: true }) first = c;
            // Of several marked signs (a card on each page) the first in view in reading order.
            else if (c.Widget is null && c.FirstFocusMark is { IsActiveAndEnabled: true } && (firstSign is null || _readingOrder(c, firstSign) < 0)) firstSign = c;
        }
        SetFocus(first ?? firstSign ?? InReadingOrder()[0], automatic: settle);
    }

    private static bool RectsMeet(Rect a, Rect b) => a.Contains(b.Center) || b.Contains(a.Center);

    private void SetFocus(GameObject o, bool automatic = false)
    {
        // A panel that comes up by itself in the middle of a screen (a bite's save-me, a stage's end) takes its first
        // presses only after a moment: a Space meant as a flap is not a press of its button.
        if (automatic) _settledAt = _runtime.Clock.UnscaledTime + PressSettle;
        _clicked = false;
        _focused = o;
        _focusedRect = RectOf(o);
        _focusedOnOverlay = o.Widget?.OnOverlay ?? false;
    }

    /// <summary>The pressable things on screen now, into <see cref="_candidates"/> (only when the focus moves or is lost).</summary>
    private void Gather()
    {
        if (_kindsVersion != _runtime.FocusablesVersion) CollectKinds();
        _candidates.Clear();
        foreach (var o in _kinds)
            if (IsReachable(o)) _candidates.Add(o);
    }

    // The things that could take the focus (the canvases' buttons and sliders, the world's signs), in the order they
    // are drawn, and the version of them they were collected at: the scene is walked again only after one of them
    // came, went, or was switched on or off. Whether each can be pressed now (in view, under no panel, interactable)
    // is asked of this short list at each look.
    private readonly List<GameObject> _kinds = new();
    private int _kindsVersion = -1;

    /// <summary>How many times the scene was walked for things to focus (for tests).</summary>
    internal int Walks { get; private set; }

    private void CollectKinds()
    {
        Walks++;
        _kindsVersion = _runtime.FocusablesVersion;
        _kinds.Clear();
        foreach (var c in _runtime.Canvases)
            if (c.IsActiveAndEnabled) CollectWidgets(c.Transform);
        if (_runtime.ActiveScene is { } scene)
            foreach (var root in scene.Roots) CollectSigns(root.Transform);
    }

    private void CollectWidgets(Transform t)
    {
        var o = t.GameObject;
        if (!o.ActiveSelf) return;
        if (o.Widget is Button or Slider) _kinds.Add(o);
        for (var i = 0; i < t.ChildCount; i++) CollectWidgets(t.GetChild(i));
    }

    private void CollectSigns(Transform t)
    {
        var o = t.GameObject;
        if (!o.ActiveSelf || o.Canvas is not null) return;
        if (o.Widget is null && o.HearsPointer) _kinds.Add(o);
        for (var i = 0; i < t.ChildCount; i++) CollectSigns(t.GetChild(i));
    }

    private static bool IsPressable(GameObject o) => o.Widget switch
    {
        Button b => b.Interactable && b.Focusable && b.IsActiveAndEnabled,
        Slider s => s.Interactable && s.IsActiveAndEnabled,
        null => o.WantsPointer,
        _ => false,
    };

    /// <summary>Active, pressable and what the pointer would press at its centre: in view and under no panel.</summary>
    private bool IsReachable(GameObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy || !IsPressable(o)) return false;
        if (o.Widget is { } w)
        {
            var r = w.DrawnRect;
            var screen = _runtime.VirtualSize;
            var centre = r.Center;
            if (centre.X < 0 || centre.Y < 0 || centre.X > screen.X || centre.Y > screen.Y || w.EffectiveAlpha <= 0.01f) return false;
            // The topmost widget there is this one or a part of it (a caption, an icon).
            var hit = _runtime.HitTest(centre);
            for (var t = hit?.Transform; t is not null; t = t.Parent)
                if (ReferenceEquals(t.GameObject, o)) return true;
            return false;
        }
        var camera = _runtime.MainCamera;
        if (camera is null || !camera.IsActiveAndEnabled) return false;
        var rect = RectOf(o);
        var c = rect.Center;
        var size = _runtime.VirtualSize;
        if (c.X < 0 || c.Y < 0 || c.X > size.X || c.Y > size.Y) return false;
        var onScreen = _runtime.GameToScreen(new Rect(c.X, c.Y, 0, 0));
        if (_runtime.Canvases.Count > 0 && _runtime.HitTest(onScreen.Min) is not null) return false;
        var world = camera.ScreenToWorld(c, size);
        return ReferenceEquals(_runtime.World2D.PickAt(new Vector2(world.X, world.Y)), o);
    }

    // ---- moving and pressing ------------------------------------------------------------------

    private void Move(Vector2 dir)
    {
        Gather();
        var from = _focusedRect.Center;
        GameObject? best = null;
        var bestCost = float.MaxValue;
        GameObject? wrap = null;
        var wrapCost = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (ReferenceEquals(c, _focused)) continue;
            var d = RectOf(c).Center - from;
            var along = Vector2.Dot(d, dir);
            var across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            // Nearest ahead, and straighter ahead before nearer aside; round to the far side: the farthest back on
            // about the same line.
            var cost = along + 2f * across;
            if (along > 1f) { if (cost < bestCost) { bestCost = cost; best = c; } }
            else if (along < -1f && cost < wrapCost) { wrapCost = cost; wrap = c; }
        }
        if ((best ?? wrap) is { } next) SetFocus(next);
    }

    private void Step(int by)
    {
        Gather();
        if (_candidates.Count == 0) return;
        var order = InReadingOrder();
        var at = _focused is null ? -1 : order.IndexOf(_focused);
        var next = at < 0 ? 0 : ((at + by) % order.Count + order.Count) % order.Count;
        SetFocus(order[next]);
    }

    /// <summary>The candidates just gathered, in reading order (into a list kept for it).</summary>
    private List<GameObject> InReadingOrder()
    {
        _order.Clear();
        _order.AddRange(_candidates);
        _order.Sort(_readingOrder);
        return _order;
    }

    /// <summary>Top to bottom, left to right within a row (things whose middles lie within half a height of each other).</summary>
    private static int ReadingOrder(Rect a, Rect b)
    {
        var ca = a.Center;
        var cb = b.Center;
        var row = MathF.Max(8f, MathF.Min(a.Height, b.Height) / 2f);
        if (MathF.Abs(ca.Y - cb.Y) > row) return ca.Y.CompareTo(cb.Y);
        return ca.X.CompareTo(cb.X);
    }

    private void Press(GameObject o)
    {
        switch (o.Widget)
        {
            case Button b:
                SafeCall.Run(b.Click, "button press");
                break;
            case null:
                SafeCall.Run(() => { o.SendPointer(true); if (!o.IsDestroyed) o.SendPointer(false); }, "sign press");
                break;
        }
    }

    /// <summary>Forgets the focus and the panels' openers (a new scene).</summary>
    internal void Reset()
    {
        _focused = null;
        _colliderOwner = null;
        _collider = null;
        _openers.Clear();
        _kinds.Clear();
        _kindsVersion = -1;
        RingVisible = false;
        _idleFrames = IdleScanFrames;
        _hadNothing = false;
        _clicked = false;
        _settledAt = 0;
    }
}
