using System.Numerics;
using Reef.Scenes;
using Reef.Ui;

namespace Reef.Rendering;

/// <summary>
/// What one frame draws, in the order it is drawn: plain items (pictures of the atlas, shapes, texts) filled from the
/// world's renderers and the canvases by <see cref="Fill"/>, for a backend to submit as they are. Kept between frames
/// and filled again in place, so a frame allocates nothing once the list has grown to the scene.
/// The Add methods append one item under the part of the frame being filled (its pass, layer, order and source):
/// renderers and widgets draw themselves with them, and so can engine code that draws over the interface.
/// </summary>
public sealed partial class DrawList
{
    private DrawItem[] _items = new DrawItem[256];
    private int _count;
    private int _lastCount;
    private readonly List<string> _fontNames = new() { "main" };

    // The part of the frame being filled: every item added takes these.
    private DrawPass _pass;
    private int _layer;
    private int _order;
    private Behaviour? _source;

    /// <summary>
    /// Changes whenever the still picture changes: the items marked <see cref="DrawItem.Still"/> are not the same as
    /// the last frame's. A backend that keeps the still picture draws it again only then.
    /// </summary>
    public int StillVersion { get; private set; }

    /// <summary>How many items are part of the still picture (0: there is none this frame).</summary>
    public int StillCount { get; private set; }

    /// <summary>The items of the frame, in drawing order.</summary>
    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, _count);

    public int Count => _count;

    public ref readonly DrawItem this[int index] => ref _items[index];

    /// <summary>The names of the fonts the items' <see cref="DrawItem.Font"/> index; only ever grows.</summary>
    public IReadOnlyList<string> FontNames => _fontNames;

    /// <summary>Pictures and particles of the world in the list (for the benchmarks).</summary>
    public int WorldSprites { get; private set; }

    /// <summary>The button under the pointer while the list is filled (widgets draw their hover state from it).</summary>
    public Button? Hovered { get; private set; }

    /// <summary>Empties the list for a new frame.</summary>
    public void Clear()
    {
        // What the last frame left past this one's end lets go of its objects.
        if (_lastCount > _count) Array.Clear(_items, _count, _lastCount - _count);
        _lastCount = Math.Max(_lastCount, _count);
        _count = 0;
        WorldSprites = 0;
        _pass = DrawPass.Screen; _layer = 0; _order = 0; _source = null;
    }

    /// <summary>
    /// Where an item's rectangle lands on the virtual screen: items of the game's picture drawn while strips are kept
    /// free are scaled into the game's area.
    /// </summary>
    public Rect ScreenRectOf(int index)
    {
        var r = _items[index].Rect;
        for (var i = index - 1; i >= 0; i--)
        {
            ref readonly var item = ref _items[i];
            if (item.Kind == DrawKind.EndArea) break;
            if (item.Kind != DrawKind.BeginArea) continue;
            var a = item.Rect;
            var s = item.Width;
            return new Rect(a.X + r.X * s, a.Y + r.Y * s, r.Width * s, r.Height * s);
        }
        return r;
    }

    /// <summary>The index of a font by name, for <see cref="DrawItem.Font"/>.</summary>
    public int FontIndex(string name)
    {
        // Texts come in runs of one font (a label's shadow and its face, a panel's lines): the name of the last text is
        // the same string object most of the time, and needs no search.
        if (ReferenceEquals(name, _lastFont)) return _lastFontIndex;
        var found = -1;
        // A handful of fonts: the same string object is found at once, an equal one a few comparisons later.
        for (var i = 0; i < _fontNames.Count && found < 0; i++) if (ReferenceEquals(_fontNames[i], name)) found = i;
        for (var i = 0; i < _fontNames.Count && found < 0; i++) if (string.Equals(_fontNames[i], name, StringComparison.Ordinal)) found = i;
        if (found < 0)
        {
            _fontNames.Add(name);
            found = _fontNames.Count - 1;
        }
        (_lastFont, _lastFontIndex) = (name, found);
        return found;
    }

    private string? _lastFont;
    private int _lastFontIndex;

    private ref DrawItem Add(DrawKind kind, Rect rect, Color color)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[_count++];
        item = default;
        item.Kind = kind;
        item.Pass = _pass;
        item.Layer = _layer;
        item.Order = _order;
        item.Source = _source;
        item.Rect = rect;
        item.Color = color;
        return ref item;
    }

    /// <summary>Paints the whole target one colour.</summary>
    public void AddClear(Color color) => Add(DrawKind.Clear, default, color);

    /// <summary>
    /// A picture of the atlas over <paramref name="rect"/>, turned by <paramref name="rotation"/> degrees about the
    /// point <paramref name="origin"/> pixels from its top-left corner.
    /// </summary>
    public void AddPicture(Sprite sprite, Rect rect, Color color, Vector2 origin = default, float rotation = 0f, bool flipX = false, bool flipY = false)
    {
        ref var item = ref Add(DrawKind.Quad, rect, color);
        item.Region = sprite.Id;
        item.Origin = origin;
        item.Pivot = new Vector2(rect.X + origin.X, rect.Y + origin.Y);
        item.Rotation = rotation;
        item.FlipX = flipX;
        item.FlipY = flipY;
        if (_pass == DrawPass.World) WorldSprites++;
    }

    /// <summary>A picture whose pivot sits at <paramref name="at"/>: exactly where the picture turns about.</summary>
    internal void AddPictureAt(Sprite sprite, Vector2 at, float width, float height, Vector2 origin, float rotation, bool flipX, bool flipY, Color color)
    {
        ref var item = ref Add(DrawKind.Quad, new Rect(at.X - origin.X, at.Y - origin.Y, width, height), color);
        item.Region = sprite.Id;
        item.Origin = origin;
        item.Pivot = at;
        item.Rotation = rotation;
        item.FlipX = flipX;
        item.FlipY = flipY;
        if (_pass == DrawPass.World) WorldSprites++;
    }

    public void AddRectangle(Rect rect, Color color, float rotation = 0f, Vector2 pivot = default)
    {
        if (color.A == 0) return;
        ref var item = ref Add(DrawKind.Rectangle, rect, color);
        item.Rotation = rotation;
        item.Pivot = pivot;
    }

    /// <summary>A vertical gradient on whole pixels (the rectangle is rounded to them).</summary>
    public void AddRectangleGradient(Rect rect, Color top, Color bottom, float rotation = 0f, Vector2 pivot = default)
    {
        ref var item = ref Add(DrawKind.RectangleGradient, rect, top);
        item.Color2 = bottom;
        item.Rotation = rotation;
        item.Pivot = pivot;
    }

    /// <summary>
    /// A slice of a shape (see <see cref="DrawKind.Slice"/>): <paramref name="rect"/> with its top edge narrower by
    /// <paramref name="topInset"/> at each side and its bottom edge by <paramref name="bottomInset"/>, shaded from
    /// <paramref name="top"/> to <paramref name="bottom"/>.
    /// </summary>
    public void AddSlice(Rect rect, float topInset, float bottomInset, Color top, Color bottom, float rotation = 0f, Vector2 pivot = default)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || (top.A == 0 && bottom.A == 0)) return;
        ref var item = ref Add(DrawKind.Slice, rect, top);
        item.Color2 = bottom;
        item.Origin = new Vector2(topInset, bottomInset);
        item.Rotation = rotation;
        item.Pivot = pivot;
    }

    public void AddRectangleOutline(Rect rect, float width, Color color, float rotation = 0f, Vector2 pivot = default)
    {
        if (color.A == 0) return;
        ref var item = ref Add(DrawKind.RectangleOutline, rect, color);
        item.Width = width;
        item.Rotation = rotation;
        item.Pivot = pivot;
    }

    /// <summary>A filled rectangle with rounded corners (square ones below half a pixel of radius).</summary>
    public void AddRoundedRectangle(Rect rect, float radius, Color color, float rotation = 0f, Vector2 pivot = default)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0) return;
        if (radius <= 0.5f) { AddRectangle(rect, color, rotation, pivot); return; }
        ref var item = ref Add(DrawKind.RoundedRectangle, rect, color);
        item.Radius = radius;
        item.Rotation = rotation;
        item.Pivot = pivot;
    }

    /// <summary>The outline of a rounded rectangle, <paramref name="width"/> pixels wide (a focus ring, a panel's edge).</summary>
    public void AddRoundedOutline(Rect rect, float radius, float width, Color color, float rotation = 0f, Vector2 pivot = default)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0) return;
        if (radius <= 0.5f) { AddRectangleOutline(rect, width, color, rotation, pivot); return; }
        ref var item = ref Add(DrawKind.RoundedOutline, rect, color);
        item.Radius = radius;
        item.Width = width;
        item.Rotation = rotation;
        item.Pivot = pivot;
    }

    /// <summary>The ellipse inside <paramref name="rect"/>, centred on the whole pixel nearest <paramref name="centre"/>.</summary>
    public void AddEllipse(Rect rect, Vector2 centre, Color color, float rotation = 0f)
    {
        ref var item = ref Add(DrawKind.Ellipse, rect, color);
        item.Pivot = centre;
        item.Rotation = rotation;
    }

    public void AddEllipseOutline(Rect rect, Vector2 centre, Color color, float rotation = 0f)
    {
        if (color.A == 0) return;
        ref var item = ref Add(DrawKind.EllipseOutline, rect, color);
        item.Pivot = centre;
        item.Rotation = rotation;
    }

    /// <summary>A disc of <paramref name="radius"/> about <paramref name="centre"/>.</summary>
    public void AddCircle(Vector2 centre, float radius, Color color)
    {
        ref var item = ref Add(DrawKind.Circle, new Rect(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f), color);
        item.Pivot = centre;
        item.Radius = radius;
        if (_pass == DrawPass.World) WorldSprites++;
    }

    /// <summary>A text of one or more lines in a box: each line aligned on its own (-1 left, 0 centre, 1 right), the block centred in the box's height.</summary>
    public void AddText(string text, string font, float size, Rect box, int align, Color color)
    {
        if (text.Length == 0) return;
        ref var item = ref Add(DrawKind.Text, box, color);
        item.Text = text;
        item.Font = FontIndex(font);
        item.Width = size;
        item.Align = align;
    }

    /// <summary>What the frame draws from here on stands for this source (a renderer, a widget), at this layer and order.</summary>
    internal void From(DrawPass pass, int layer, int order, Behaviour? source)
    {
        _pass = pass; _layer = layer; _order = order; _source = source;
    }
}
