using Reef.Ui;

namespace Reef.Rendering;

// The still picture. Most of a menu, and the water behind a level, looks the same frame after frame: blending it all
// again every frame is most of what a software renderer spends. An item is still when it is the same as the last
// frame's item at its place and nothing that changed is drawn under it (their bounds do not meet, taken generously);
// the still items can then be drawn once, in their order, into a picture of their own, and each frame draws that
// opaque picture and then the rest in their order, which gives the same pixels. The picture starts with the frame's
// opaque clear, so it needs no blending. Only the first few changing items are looked at: past them the rest of the
// frame is drawn as it comes.
public sealed partial class DrawList
{
    private const int MaxChanged = 64;
    private DrawItem[] _previous = new DrawItem[256];
    private int _previousCount;
    private readonly Rect[] _changed = new Rect[MaxChanged];

    private void MarkStill()
    {
        var items = _items.AsSpan(0, _count);
        var still = 0;
        var pictureChanged = false;
        if (items.Length > 0 && items[0].Kind == DrawKind.Clear && items[0].Color.A == 255)
        {
            var changed = 0;
            var areaScale = 1f;
            var area = default(Rect);
            var inArea = false;
            for (var i = 0; i < items.Length; i++)
            {
                ref var item = ref items[i];
                if (item.Kind == DrawKind.BeginArea) { inArea = true; area = item.Rect; areaScale = item.Width; }
                else if (item.Kind == DrawKind.EndArea) inArea = false;
                var bounds = Bounds(item, inArea, area, areaScale);
                var same = i < _previousCount && item.SameAs(_previous[i]);
                if (same)
                    for (var c = 0; c < changed && same; c++) same = !Overlap(bounds, _changed[c]);
                if (same) { item.Still = true; still++; }
                else if (changed == MaxChanged) break;
                else _changed[changed++] = bounds;
            }
            // Area marks only frame other items: the picture is still without them.
            if (still > 0)
            {
                still = 0;
                foreach (ref readonly var item in items) if (item.Still && item.Kind is not (DrawKind.BeginArea or DrawKind.EndArea)) still++;
                if (still == 0) foreach (ref var item in items) item.Still = false;
            }
        }
        for (var i = 0; i < items.Length && !pictureChanged; i++)
            pictureChanged = items[i].Still != (i < _previousCount && _previous[i].Still);
        if (!pictureChanged && items.Length < _previousCount)
            for (var i = items.Length; i < _previousCount && !pictureChanged; i++) pictureChanged = _previous[i].Still;
        if (pictureChanged) StillVersion++;
        StillCount = still;

        if (_previous.Length < items.Length) _previous = new DrawItem[_items.Length];
        if (_previousCount > items.Length) Array.Clear(_previous, items.Length, _previousCount - items.Length);
        items.CopyTo(_previous);
        _previousCount = items.Length;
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

    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
