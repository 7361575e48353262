using System.Numerics;
using Reef.Scenes;
using Reef.Ui;

namespace Reef.Rendering;

// Filling the list from a running game: the camera's background, the world's renderers in layer order, then every
// canvas and its widgets. While strips of the screen are kept free (an ad banner's), the game's picture is drawn
// scaled into its area and the overlay canvases on the whole screen.
public sealed partial class DrawList
{
    private struct WorldEntry
    {
        public Renderer Renderer;
        public int Layer;
        public int Order;
        public int Index;
    }

    private WorldEntry[] _world = new WorldEntry[256];
    private readonly List<Canvas> _canvases = new();
    private static readonly Comparison<WorldEntry> ByLayerOrderIndex = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index);

    /// <summary>What shows in the strips and beside the game's picture while it is drawn smaller.</summary>
    public static readonly Color StripColor = new(6, 12, 22);

    /// <summary>Fills the list with what the game shows now. It only reads the scene.</summary>
    public void Fill(Runtime runtime)
    {
        Clear();
        Hovered = runtime.HoveredButton;
        var screen = runtime.VirtualSize;
        _screen = new Rect(0, 0, screen.X, screen.Y);
        var camera = runtime.MainCamera;
        var background = camera?.Background ?? Color.Black;
        if (runtime.GameFillsScreen)
        {
            AddClear(background);
            if (camera is not null && camera.IsActiveAndEnabled) AddWorld(runtime, camera, screen);
            AddCanvases(runtime, overlays: true, game: true);
        }
        else
        {
            var area = runtime.GameArea;
            AddClear(StripColor);
            AddRectangle(area, background);
            ref var begin = ref Add(DrawKind.BeginArea, area, default);
            begin.Width = runtime.GameScale;
            if (camera is not null && camera.IsActiveAndEnabled) AddWorld(runtime, camera, screen);
            AddCanvases(runtime, overlays: false, game: true);
            From(DrawPass.Screen, 0, 0, null);
            Add(DrawKind.EndArea, area, default);
            AddCanvases(runtime, overlays: true, game: false);
        }
        From(DrawPass.Screen, 0, 0, null);
        AddNotices(runtime, screen);
        Hovered = null;
        MarkStill();
    }

    /// <summary>The line shown over every scene while progress cannot reach the disk.</summary>
    public const string CannotSaveNotice = "Progress cannot be saved (is the disk full?): the game keeps trying";

    /// <summary>The engine's own notices, over everything the game draws.</summary>
    private void AddNotices(Runtime runtime, Vector2 screen)
    {
        if (!runtime.Store.CannotSave) return;
        var box = new Rect((screen.X - 780f) / 2f, 8f, 780f, 40f);
        AddRoundedRectangle(box, 12f, new Color(150, 24, 24, 235));
        AddText(CannotSaveNotice, "bold", 20f, box, 0, Color.White);
    }

    // ---- the world ------------------------------------------------------------------------------

    private void AddWorld(Runtime runtime, Camera camera, Vector2 screen)
    {
        var renderers = runtime.WorldRenderers;
        var count = renderers.Count;
        if (_world.Length < count) _world = new WorldEntry[Math.Max(count, _world.Length * 2)];
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var r = renderers[i];
            if (!r.Visible) continue;
            _world[n++] = new WorldEntry { Renderer = r, Layer = r.SortingLayer, Order = r.Order, Index = i };
        }
        var span = _world.AsSpan(0, n);
        span.Sort(ByLayerOrderIndex);

        var ppu = camera.PixelsPerUnit(screen);
        var xz = camera.Plane == ViewPlane.XZ;
        for (var i = 0; i < n; i++)
        {
            var r = span[i].Renderer;
            span[i].Renderer = null!;
            if (!r.IsActiveAndEnabled) continue;
            var t = r.Transform;
            var centre = camera.WorldToScreen(t.Position, screen);
            var scale3 = t.LossyScale;
            var scale = xz ? new Vector2(scale3.X, scale3.Z) : new Vector2(scale3.X, scale3.Y);
            var euler = t.EulerAngles;
            var rotation = xz ? euler.Y : -euler.Z;
            From(DrawPass.World, r.SortingLayer, r.Order, r);
            r.Draw(this, new WorldView(camera, screen, ppu, centre, scale, rotation, xz ? euler.Z : 0f));
        }
    }

    // ---- the interface --------------------------------------------------------------------------

    private void AddCanvases(Runtime runtime, bool overlays, bool game)
    {
        var all = runtime.ScreenCanvases;
        _canvases.Clear();
        for (var i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled && (all[i].Overlay ? overlays : game)) _canvases.Add(all[i]);
        // Canvases of equal order keep the order they were switched on in (insertion sort: stable and allocation-free).
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        foreach (var canvas in _canvases)
        {
            _widgetOrder = 0;
            AddTree(canvas.Transform, 1f, canvas.Overlay ? DrawPass.Overlay : DrawPass.Canvas, canvas.SortOrder);
        }
        _canvases.Clear();
        AddFocusRing(runtime, overlays, game);
    }

    /// <summary>
    /// The keyboard's and pad's focus: a rounded ring around the focused control with a soft glow that breathes,
    /// over every canvas of its own kind (see <see cref="FocusNavigator"/>).
    /// </summary>
    private void AddFocusRing(Runtime runtime, bool overlays, bool game)
    {
        var focus = runtime.Focus;
        if (!focus.RingVisible || !(focus.RingOnOverlay ? overlays : game)) return;
        From(focus.RingOnOverlay ? DrawPass.Overlay : DrawPass.Canvas, int.MaxValue, 0, null);
        var r = focus.RingRect;
        var pad = focus.RingPadding;
        var ring = new Rect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var t = focus.RingThickness;
        var edge = new Rect(ring.X - t, ring.Y - t, ring.Width + 2 * t, ring.Height + 2 * t);
        const float g = FocusNavigator.RingGlowGap;
        var glow = new Rect(edge.X - g, edge.Y - g, edge.Width + 2 * g, edge.Height + 2 * g);
        var breathe = 0.85f + 0.15f * MathF.Sin((float)runtime.Clock.UnscaledTime * 5f);
        var c = focus.RingColor;
        AddRoundedOutline(glow, focus.RingRadius + t + g, FocusNavigator.RingGlowWidth, c.WithAlpha(c.A / 255f * 0.35f * breathe));
        AddRoundedOutline(edge, focus.RingRadius + t, t + 2f, focus.RingEdge);
        AddRoundedOutline(ring, focus.RingRadius, t, c.WithAlpha(c.A / 255f * breathe));
    }

    private int _widgetOrder;

    private void AddTree(Transform t, float parentAlpha, DrawPass pass, int layer)
    {
        var alpha = parentAlpha;
        if (t.GameObject.Widget is { } w)
        {
            if (!w.Enabled) return;
            alpha *= w.Alpha;
            if (alpha <= 0.003f) return;
            From(pass, layer, _widgetOrder++, w);
            w.Draw(this, alpha);
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            AddTree(child, alpha, pass, layer);
        }
    }

    /// <summary>A colour faded by a widget's alpha.</summary>
    internal static Color Faded(Color c, float alpha) => c with { A = (byte)Math.Clamp(c.A * alpha, 0f, 255f) };
}
