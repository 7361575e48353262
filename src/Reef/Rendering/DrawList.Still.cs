using Reef.Ui;

namespace Reef.Rendering;

// The still picture. Most of a menu, and the water behind a level, looks the same frame after frame: blending it all
// again every frame is most of what a software renderer spends. An item is still when it is the same as the last
// frame's item at its place; the still items are drawn once, in their order, into an opaque picture of their own
// (it starts with the frame's opaque clear), and each frame copies that picture and draws over it in one of two ways:
// - where only a few small places change (a fish swimming under a menu's logo), every still item can be in the
//   picture, and only in those places (the regions) is the whole frame drawn again, clipped to them: the picture is
//   right everywhere else, because nothing that changed leaves a pixel there;
// - or only the still items that have nothing changing drawn under them are in the picture (their bounds do
//   not meet, taken generously), and the rest of the frame is drawn over it in its order, which gives the same
//   pixels. Only the first few changing items are looked at: past them the rest of the frame is drawn as it comes.
// Each frame takes the way that draws fewer pixels over the picture: a fish in open water is cheaper drawn alone
// than with the water under it drawn again, a fish under a large logo the other way about.
// An item that its renderer or widget changed joins the picture again only once it has looked the same for a few
// frames: a counter that ticks every other frame (a loading bar's percent) would otherwise take the picture out and in,
// and have it drawn again, at each tick. What only moved along the list, because items before it came or went, joins
// as soon as it is the same again, like what a scene starts with.
public sealed partial class DrawList
{
    private const int MaxChanged = 64;
    /// <summary>At most this many places are drawn again over a picture that holds every still item.</summary>
    public const int MaxRegions = 8;
    /// <summary>An item changed by its renderer or widget is part of the still picture again after this many frames the same.</summary>
    public const int SettleFrames = 10;
    private int[] _settled = new int[256];
    private int[] _previousSettled = new int[256];
    private DrawItem[] _previous = new DrawItem[256];
    private Rect[] _previousBounds = new Rect[256];
    private int _previousCount;
    private bool _previousFramed;
    private bool _previousHeldAll;
    private bool[] _same = new bool[256];
    private readonly Rect[] _changed = new Rect[MaxChanged];
    private Rect[] _bounds = new Rect[256];
    private readonly Rect[] _regions = new Rect[MaxRegions];
    private int _regionCount;
    private Rect _screen;

    /// <summary>
    /// True when the still picture holds every item that looks as it did in the last frame, and the frame is that
    /// picture with only its <see cref="Regions"/> drawn again (every item whose <see cref="BoundsOf"/> meets a region,
    /// in order, clipped to it). False: the frame is the picture and then every item that is not still, in order.
    /// </summary>
    public bool StillHoldsAll { get; private set; }

    /// <summary>
    /// The places of the screen where this frame differs from the still picture, in whole pixels, apart from each
    /// other (see <see cref="StillHoldsAll"/>).
    /// </summary>
    public ReadOnlySpan<Rect> Regions => _regions.AsSpan(0, _regionCount);

    /// <summary>Where on the screen an item may leave pixels, taken generously (known once the list is filled).</summary>
    public Rect BoundsOf(int index) => _bounds[index];

    /// <summary>
    /// False for an item that leaves no pixel on the screen (wholly beside it): a backend need not draw it. The marks
    /// of the game's area always show.
    /// </summary>
    public bool Shows(int index) =>
        _items[index].Kind is DrawKind.Clear or DrawKind.BeginArea or DrawKind.EndArea || Overlap(_bounds[index], _screen);

    private void MarkStill()
    {
        var items = _items.AsSpan(0, _count);
        var still = 0;
        var pictureChanged = false;
        _regionCount = 0;
        StillHoldsAll = false;
        if (_bounds.Length < items.Length) Array.Resize(ref _bounds, _items.Length);
        if (_settled.Length < items.Length) Array.Resize(ref _settled, _items.Length);
        if (_previousSettled.Length < items.Length) Array.Resize(ref _previousSettled, _items.Length);
        var shift = items.Length - _previousCount;
        var framed = false;
        var areaScale = 1f;
        var area = default(Rect);
        var inArea = false;
        for (var i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            if (item.Kind == DrawKind.BeginArea) { inArea = true; framed = true; area = item.Rect; areaScale = item.Width; }
            else if (item.Kind == DrawKind.EndArea) inArea = false;
            // The last frame's item at this place, or, when items came or went before it, at the same place from the
            // end (a particle more under the interface moves every widget one place along).
            var was = i;
            var same = i < _previousCount && item.SameAs(_previous[i]);
            if (!same && shift != 0 && i - shift >= 0 && i - shift < _previousCount && item.SameAs(_previous[i - shift]))
            {
                was = i - shift;
                same = true;
            }
            // An item drawn as before lands where it did (unless the game's area came or went around it): a text's
            // lines are not measured again.
            _bounds[i] = same && !framed && !_previousFramed ? _previousBounds[was] : Bounds(item, inArea, area, areaScale);
            // How many frames in a row the item has looked the same; an item new at its place counts as settled.
            if (same) _settled[i] = Math.Min(_previousSettled[was] + 1, SettleFrames);
            else _settled[i] = i < _previousCount && ReferenceEquals(item.Source, _previous[i].Source) ? 0 : SettleFrames - 1;
            item.Still = same && _settled[i] == SettleFrames;
        }
        if (items.Length > 0 && items[0].Kind == DrawKind.Clear && items[0].Color.A == 255)
        {
            // Of the two ways, the one that draws fewer pixels over the picture (by the items' bounds); the way of the
            // last frame is kept unless the other is clearly cheaper, since each change of way makes the picture again.
            var regions = !framed && GatherRegions(items) ? RegionsCost(items) : float.PositiveInfinity;
            if (_same.Length < items.Length) Array.Resize(ref _same, _items.Length);
            for (var i = 0; i < items.Length; i++) _same[i] = items[i].Still;
            still = MarkStillUnderNothingChanged(items);
            var over = 0f;
            for (var i = 0; i < items.Length; i++) if (!items[i].Still) over += Area(Intersection(_bounds[i], _screen));
            if (regions < (_previousHeldAll ? over : 0.8f * over))
            {
                StillHoldsAll = true;
                still = 0;
                for (var i = 0; i < items.Length; i++) if (items[i].Still = _same[i]) still++;
            }
            else _regionCount = 0;
        }
        else foreach (ref var item in items) item.Still = false;
        // The picture is its still items drawn in order: it changed unless they are the last frame's, one for one.
        for (int i = 0, j = 0; !pictureChanged; i++, j++)
        {
            while (i < items.Length && !items[i].Still) i++;
            while (j < _previousCount && !_previous[j].Still) j++;
            if (i == items.Length || j == _previousCount) { pictureChanged = i < items.Length || j < _previousCount; break; }
            pictureChanged = !items[i].SameAs(_previous[j]);
        }
        if (pictureChanged) StillVersion++;
        StillCount = still;

        if (_previous.Length < items.Length)
        {
            _previous = new DrawItem[_items.Length];
            _previousBounds = new Rect[_items.Length];
        }
        if (_previousCount > items.Length) Array.Clear(_previous, items.Length, _previousCount - items.Length);
        items.CopyTo(_previous);
        _bounds.AsSpan(0, items.Length).CopyTo(_previousBounds);
        (_settled, _previousSettled) = (_previousSettled, _settled);
        _previousCount = items.Length;
        _previousFramed = framed;
        _previousHeldAll = StillHoldsAll;
    }

    /// <summary>The pixels drawn again in the regions: every item that meets one, clipped to it.</summary>
    private float RegionsCost(ReadOnlySpan<DrawItem> items)
    {
        var cost = 0f;
        for (var k = 0; k < _regionCount; k++)
            for (var i = 0; i < items.Length; i++) cost += Area(Intersection(_bounds[i], _regions[k]));
        return cost;
    }

    private static float Area(Rect r) => r.Width > 0 && r.Height > 0 ? r.Width * r.Height : 0f;

    /// <summary>
    /// The places where the frame changed (the bounds of its items that are not the same as last frame's, on the
    /// screen, near ones taken together), when they are few and small enough to draw the frame again in them only.
    /// </summary>
    private bool GatherRegions(ReadOnlySpan<DrawItem> items)
    {
        var area = 0f;
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].Still) continue;
            var r = Intersection(_bounds[i], _screen);
            // Wholly off the screen: it changes nothing that shows.
            if (r.Width <= 0 || r.Height <= 0) continue;
            if (!AddRegion(WholePixels(r))) { _regionCount = 0; return false; }
        }
        for (var k = 0; k < _regionCount; k++) area += _regions[k].Width * _regions[k].Height;
        // Drawing the frame again in the regions costs about as much as drawing those pixels once more each: worth it
        // over a small part of the screen only.
        var fits = area <= _screen.Width * _screen.Height / 3f;
        if (!fits) _regionCount = 0;
        return fits;
    }

    private bool AddRegion(Rect r)
    {
        // Places that meet or nearly meet become one: fewer, larger places are drawn with fewer switches of the clip.
        const float Near = 8f;
        for (var k = 0; k < _regionCount; k++)
        {
            var o = _regions[k];
            if (!Overlap(new Rect(o.X - Near, o.Y - Near, o.Width + 2 * Near, o.Height + 2 * Near), r)) continue;
            r = Union(r, o);
            _regions[k] = _regions[--_regionCount];
            k = -1;
        }
        if (_regionCount == MaxRegions) return false;
        _regions[_regionCount++] = r;
        return true;
    }

    /// <summary>Marks still the items that are the same as last frame's and have nothing that changed drawn under them.</summary>
    private int MarkStillUnderNothingChanged(Span<DrawItem> items)
    {
        var changed = 0;
        var still = 0;
        var looked = true;
        for (var i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            if (!looked) { item.Still = false; continue; }
            var same = item.Still;
            for (var c = 0; c < changed && same; c++) same = !Overlap(_bounds[i], _changed[c]);
            item.Still = same;
            if (same) still++;
            else if (changed == MaxChanged) looked = false;
            else _changed[changed++] = _bounds[i];
        }
        // Area marks only frame other items, and a picture of the clear alone would be copied over the whole screen
        // where clearing it costs next to nothing: there is no picture unless something else is still.
        if (still > 0)
        {
            var drawn = 0;
            foreach (ref readonly var item in items) if (item.Still && item.Kind is not (DrawKind.BeginArea or DrawKind.EndArea or DrawKind.Clear)) drawn++;
            if (drawn == 0) { foreach (ref var item in items) item.Still = false; still = 0; }
            else { still = 0; foreach (ref readonly var item in items) if (item.Still && item.Kind is not (DrawKind.BeginArea or DrawKind.EndArea)) still++; }
        }
        return still;
    }

    /// <summary>Where on the screen an item may leave pixels, taken generously.</summary>
    private static Rect Bounds(in DrawItem item, bool inArea, Rect area, float scale)
    {
        const float Everywhere = 1e7f;
        if (item.Kind == DrawKind.Clear) return new Rect(-Everywhere, -Everywhere, 2 * Everywhere, 2 * Everywhere);
        var r = item.Rect;
        var pad = 2f + item.Width;
        if (item.Kind == DrawKind.Text)
        {
            // A line wider than its box runs out of it (on the side its alignment leaves open): no glyph is wider
            // than the text's size. The block of lines sits centred in the box's height, each line a size high with
            // glyphs that may reach a quarter of it beyond.
            var text = item.Text!;
            var size = item.Width;
            var longest = 0;
            var lines = 1;
            for (int i = 0, run = 0; i < text.Length; i++)
            {
                if (text[i] == '\n') { lines++; run = 0; continue; }
                longest = Math.Max(longest, ++run);
            }
            var w = MathF.Max(r.Width, longest * size * 1.1f);
            var x = item.Align < 0 ? r.X : item.Align > 0 ? r.X + r.Width - w : r.X + (r.Width - w) / 2f;
            var block = (lines - 1) * size * 1.15f + size;
            var top = r.Y + (r.Height - block) / 2f - size * 0.25f;
            r = new Rect(x, top, w, block + size * 0.5f);
            pad = 2f;
        }
        else if (item.Rotation != 0f)
        {
            // Turned about its pivot: somewhere within the reach of its farthest corner.
            var dx = MathF.Max(MathF.Abs(r.X - item.Pivot.X), MathF.Abs(r.X + r.Width - item.Pivot.X));
            var dy = MathF.Max(MathF.Abs(r.Y - item.Pivot.Y), MathF.Abs(r.Y + r.Height - item.Pivot.Y));
            var reach = MathF.Sqrt(dx * dx + dy * dy);
            r = new Rect(item.Pivot.X - reach, item.Pivot.Y - reach, 2 * reach, 2 * reach);
        }
        r = new Rect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        return inArea ? new Rect(area.X + r.X * scale, area.Y + r.Y * scale, r.Width * scale, r.Height * scale) : r;
    }

    /// <summary>True when the two rectangles share some area.</summary>
    public static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static Rect Union(Rect a, Rect b)
    {
        var x = MathF.Min(a.X, b.X); var y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.X + a.Width, b.X + b.Width) - x, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }

    private static Rect Intersection(Rect a, Rect b)
    {
        var x = MathF.Max(a.X, b.X); var y = MathF.Max(a.Y, b.Y);
        return new Rect(x, y, MathF.Min(a.X + a.Width, b.X + b.Width) - x, MathF.Min(a.Y + a.Height, b.Y + b.Height) - y);
    }

    private static Rect WholePixels(Rect r)
    {
        var x = MathF.Floor(r.X); var y = MathF.Floor(r.Y);
        return new Rect(x, y, MathF.Ceiling(r.X + r.Width) - x, MathF.Ceiling(r.Y + r.Height) - y);
    }
}
