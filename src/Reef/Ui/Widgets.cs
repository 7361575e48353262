using System.Numerics;
using Reef.Data;
using Reef.Rendering;
using Reef.Scenes;

namespace Reef.Ui;

/// <summary>A rectangle on the virtual screen, in pixels, origin top-left, y down.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;
}

/// <summary>
/// The root of a screen-space interface. Its widgets are laid out on the virtual resolution; canvases draw over
/// the world, lower <see cref="SortOrder"/> first.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int SortOrder { get; set; }

    internal override void OnAddedToObject()
    {
        GameObject.Canvas ??= this;
        GameObject.Runtime?.LayoutChanged();
    }

    internal override void OnRemovedFromObject()
    {
        GameObject.Canvas = null;
        foreach (var c in GameObject.Components) if (c is Canvas { IsDestroyed: false } other && other != this) { GameObject.Canvas = other; break; }
        GameObject.Runtime?.LayoutChanged();
    }

    protected internal override void OnEnable() => GameObject.Runtime?.Canvases.Add(this);
    protected internal override void OnDisable() => GameObject.Runtime?.Canvases.Remove(this);
}

/// <summary>
/// A placed rectangle of the interface. Anchors are fractions of the parent's rectangle (0,0 top-left; 1,1 bottom-right);
/// <see cref="Position"/> moves the pivot from the anchor point, <see cref="Size"/> adds to the anchors' span.
/// A plain widget only groups and places its children.
/// </summary>
public class Widget : Behaviour
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _position;
    private Vector2 _size = new(100, 100);
    // The rectangle as last laid out, and the layout version it belongs to.
    private Rect _rect;
    private int _laidOut = -1;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Changed(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Changed(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Changed(); } } }
    public Vector2 Position { get => _position; set { if (_position != value) { _position = value; Changed(); } } }
    public Vector2 Size { get => _size; set { if (_size != value) { _size = value; Changed(); } } }
    private void Changed() => AttachedTo?.Runtime?.LayoutChanged();

    internal override void OnAddedToObject()
    {
        GameObject.Widget ??= this;
        GameObject.ScaleIsLayout = true;
        GameObject.Runtime?.LayoutChanged();
    }

    internal override void OnRemovedFromObject()
    {
        // The next widget of the object (if any) takes the place.
        GameObject.Widget = null;
        foreach (var c in GameObject.Components) if (c is Widget { IsDestroyed: false } other && other != this) { GameObject.Widget = other; break; }
        GameObject.ScaleIsLayout = GameObject.Widget is not null;
        GameObject.Runtime?.LayoutChanged();
    }

    /// <summary>Shorthand for the anchors: fill the parent (Size then acts as negative margins).</summary>
    public bool Stretch
    {
        get => AnchorMin == Vector2.Zero && AnchorMax == Vector2.One;
        set { if (value) { AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Size = Vector2.Zero; } }
    }
    /// <summary>Fades the widget and its children.</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>Presses pass through a widget that does not block them.</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>
    /// The widget's rectangle on the virtual screen, laid out from its parents. Laid out again only after something
    /// that places widgets changed (see <see cref="Runtime.LayoutVersion"/>), so reading it every frame costs nothing.
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            // Out of a game (being built), nothing is kept: the rectangle is laid out on each read.
            var version = AttachedTo?.Runtime?.LayoutVersion ?? -1;
            if (version >= 0 && _laidOut == version) return _rect;
            _rect = LayOut();
            _laidOut = version;
            return _rect;
        }
    }

    private Rect LayOut()
    {
        var parent = ParentRect();
        var aMin = parent.Min + parent.Size() * _anchorMin;
        var aMax = parent.Min + parent.Size() * _anchorMax;
        var span = aMax - aMin;
        var size = span + _size;
        var pivotPoint = aMin + span * _pivot + _position;
        var min = pivotPoint - size * _pivot;
        var s = Transform.LocalScale;
        if (s.X != 1f || s.Y != 1f)
        {
            var scaled = new Vector2(size.X * s.X, size.Y * s.Y);
            min = pivotPoint - scaled * _pivot;
            size = scaled;
        }
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Alpha after the fades of every parent widget.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = Alpha;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.Widget is { } w) a *= w.Alpha;
            return a;
        }
    }

    private Rect ParentRect()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var o = t.GameObject;
            if (o.Widget is { } w) return w.ScreenRect;
            if (o.Canvas is not null) break;
        }
        var screen = GameObject.Runtime?.VirtualSize ?? new Vector2(1280, 720);
        return new Rect(0, 0, screen.X, screen.Y);
    }
}

internal static class RectExtensions
{
    public static Vector2 Size(this Rect r) => new(r.Width, r.Height);
}

/// <summary>A filled rectangle, optionally a sprite, optionally only partly filled (bars, timers).</summary>
public class Image : Widget
{
    public Color Color { get; set; } = Color.White;
    public Sprite? Sprite { get; set; }
    public float CornerRadius { get; set; }
    public Color Outline { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; } = 2f;
    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; } = true;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or a few lines) of text.</summary>
public sealed class Label : Widget
{
    private string _text = "";
    public string Text { get => _text; set => _text = value ?? ""; }
    public float FontSize { get; set; } = 32f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public string Font { get; set; } = "main";
    /// <summary>A soft dark copy behind the text, so it reads on any background.</summary>
    public bool Shadow { get; set; } = true;
}

/// <summary>Calls a method of a behaviour on an object, with one constant argument or none.</summary>
public sealed class Binding : IResolvable
{
    public GameObject? Target { get; set; }
    public string Method { get; set; } = "";
    /// <summary>The constant argument: a number, a text, true or false; leave it out for methods without one.</summary>
    public string? Arg { get; set; }

    private Action? _call;

    public void Resolve()
    {
        if (Target is null) throw new SceneDataException($"binding of '{Method}' has no target");
        foreach (var b in Target.Behaviours)
        {
            foreach (var m in b.GetType().GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            {
                if (m.Name != Method) continue;
                var ps = m.GetParameters();
                if (Arg is null && ps.Length == 0) { var bb = b; _call = () => m.Invoke(bb, null); return; }
                if (Arg is not null && ps.Length == 1 && TryConvert(Arg, ps[0].ParameterType, out var value))
                {
                    var bb = b; var args = new[] { value };
                    _call = () => m.Invoke(bb, args);
                    return;
                }
            }
        }
        throw new SceneDataException($"no behaviour on '{Target.Path}' has a public method {Method}({(Arg is null ? "" : Arg)})");
    }

    private static bool TryConvert(string text, Type t, out object? value)
    {
        value = null;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (t == typeof(int) && int.TryParse(text, inv, out var i)) { value = i; return true; }
        if (t == typeof(float) && float.TryParse(text, inv, out var f)) { value = f; return true; }
        if (t == typeof(bool) && bool.TryParse(text, out var b)) { value = b; return true; }
        if (t == typeof(string)) { value = text; return true; }
        return false;
    }

    public void Invoke()
    {
        if (_call is null) Resolve();
        if (Target is { IsDestroyed: false }) Scenes.SafeCall.Run(_call!, Method);
    }
}

/// <summary>A pressable button: a coloured (or sprite) face with an optional caption.</summary>
public sealed class Button : Image
{
    public Button() { BlocksPointer = true; }

    public bool Interactable { get; set; } = true;
    public Color HoverColor { get; set; } = new(235, 245, 255);
    public Color PressedColor { get; set; } = new(190, 200, 215);
    public Color DisabledColor { get; set; } = new(140, 140, 140, 200);
    public string Caption { get; set; } = "";
    public float CaptionSize { get; set; } = 30f;
    public Color CaptionColor { get; set; } = Color.White;
    /// <summary>Run on a full click (press and release over the button).</summary>
    public List<Binding> OnClick { get; set; } = new();
    /// <summary>Run the moment the pointer goes down on the button.</summary>
    public List<Binding> OnPress { get; set; } = new();
    /// <summary>Run when the pointer that pressed it goes up, wherever it is.</summary>
    public List<Binding> OnRelease { get; set; } = new();

    [NotInData] public bool IsHovered { get; internal set; }
    [NotInData] public bool IsPressed { get; internal set; }

    /// <summary>Code may listen too.</summary>
    public event Action? Clicked;

    internal void Press() { IsPressed = true; foreach (var b in OnPress) b.Invoke(); }

    internal void Release(bool click)
    {
        IsPressed = false;
        foreach (var b in OnRelease) b.Invoke();
        if (click && Interactable && GameObject.ActiveInHierarchy) Click();
    }

    /// <summary>Does what a click does (for keyboard shortcuts and tests).</summary>
    public void Click()
    {
        foreach (var b in OnClick) b.Invoke();
        Clicked?.Invoke();
    }

    protected internal override void OnDisable() { IsPressed = false; IsHovered = false; }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A bar between MinValue and MaxValue; the value is always clamped to the range.</summary>
public sealed class Slider : Widget
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public float MinValue { get => _min; set { _min = value; _value = Clamp(_value); } }
    public float MaxValue { get => _max; set { _max = value; _value = Clamp(_value); } }
    public float Value { get => _value; set => _value = Clamp(value); }
    public Color BackColor { get; set; } = new(0, 0, 0, 140);
    public Color FillColor { get; set; } = new(80, 220, 120);
    public Color Outline { get; set; } = new(255, 255, 255, 200);
    public SliderDirection Direction { get; set; }
    public float CornerRadius { get; set; } = 8f;
    public Sprite? Icon { get; set; }

    /// <summary>0 to 1.</summary>
    public float NormalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    private float Clamp(float v) => _max >= _min ? Math.Clamp(v, _min, _max) : _min;
}
