using System.Numerics;
using Reef.Rendering;
using Reef.Scenes;

namespace Reef.Ui;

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

    /// <summary>
    /// Adds what the widget shows to the frame's list, faded by <paramref name="alpha"/> (its own and its parents');
    /// its children are drawn after it. A plain widget shows nothing.
    /// </summary>
    protected internal virtual void Draw(DrawList list, float alpha) { }

    /// <summary>Shorthand for the anchors: fill the parent (Size then acts as negative margins).</summary>
    public bool Stretch
    {
        get => AnchorMin == Vector2.Zero && AnchorMax == Vector2.One;
        set { if (value) { AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Size = Vector2.Zero; } }
    }
    /// <summary>
    /// Shorthand for anchors and pivot at one point of the parent: <see cref="Placement.TopLeft"/> puts all three at
    /// [0, 0], <see cref="Placement.Center"/> at [0.5, 0.5]. Reads back <see cref="Placement.Custom"/> for any other.
    /// </summary>
    public Placement Place
    {
        get
        {
            if (_anchorMin != _anchorMax || _anchorMin != _pivot) return Placement.Custom;
            for (var p = Placement.TopLeft; p <= Placement.BottomRight; p++) if (PointOf(p) == _pivot) return p;
            return Placement.Custom;
        }
        set
        {
            if (value == Placement.Custom) return;
            var at = PointOf(value);
            AnchorMin = at; AnchorMax = at; Pivot = at;
        }
    }

    private static Vector2 PointOf(Placement p)
    {
        var i = (int)p - (int)Placement.TopLeft;
        return new Vector2(i % 3 * 0.5f, i / 3 * 0.5f);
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

    /// <summary>True when the widget belongs to an overlay canvas (drawn on the whole screen, not in the game's area).</summary>
    public bool OnOverlay
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.Canvas is { } c) return c.Overlay;
            return false;
        }
    }

    /// <summary>Where the widget is drawn on the virtual screen: its rectangle, scaled into the game's area unless on an overlay.</summary>
    public Rect DrawnRect
    {
        get
        {
            var r = ScreenRect;
            var runtime = AttachedTo?.Runtime;
            return runtime is null || OnOverlay ? r : runtime.GameToScreen(r);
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
