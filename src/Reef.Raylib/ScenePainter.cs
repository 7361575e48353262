using System.Numerics;
using Raylib_cs;
using Reef.Art;
using Reef.Effects;
using Reef.Rendering;
using Reef.Scenes;
using Reef.Ui;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;
using Color = Reef.Rendering.Color;
using Image = Reef.Ui.Image;
using Transform = Reef.Scenes.Transform;
using Canvas = Reef.Ui.Canvas;

namespace Reef.Raylib;

/// <summary>
/// Draws one frame of the runtime on the virtual screen: the camera's background, the world's renderers in layer
/// order, then every canvas and its widgets. It only reads the scene, and it allocates nothing per frame.
/// </summary>
internal sealed unsafe class ScenePainter : IDisposable
{
    private readonly Texture2D _atlas;
    private readonly AtlasRegion[] _regions;
    private readonly FontSet _fonts;

    private struct Item
    {
        public Renderer Renderer;
        public int Layer;
        public int Order;
        public int Index;
    }

    private Item[] _items = new Item[256];
    private readonly List<Canvas> _canvases = new();
    private static readonly Comparison<Item> ByLayerOrderIndex = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index);
    private static readonly Comparison<Canvas> BySortOrder = static (a, b) => a.SortOrder.CompareTo(b.SortOrder);
    private readonly List<int> _canvasIndex = new();

    public ScenePainter(Atlas atlas, FontSet fonts)
    {
        _fonts = fonts;
        _regions = atlas.Regions;
        _atlas = Upload(atlas);
        Raylib_cs.Raylib.SetTextureFilter(_atlas, TextureFilter.Bilinear);
    }

    /// <summary>
    /// The atlas as a texture, its pixels handed over a band of rows at a time (an atlas read from the cache keeps
    /// them in the file), so that the driver's copy is the only whole one; the atlas lets go of its file afterwards.
    /// </summary>
    private static Texture2D Upload(Atlas atlas)
    {
        const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, atlas.Width, atlas.Height, format, 1),
            Width = atlas.Width,
            Height = atlas.Height,
            Mipmaps = 1,
            Format = format,
        };
        var rows = Math.Max(1, (1 << 20) / atlas.RowBytes);
        var band = new byte[rows * atlas.RowBytes];
        fixed (byte* pixels = band)
        {
            for (var y = 0; y < atlas.Height; y += rows)
            {
                var n = Math.Min(rows, atlas.Height - y);
                atlas.CopyRows(y, band.AsSpan(0, n * atlas.RowBytes));
                Raylib_cs.Raylib.UpdateTextureRec(texture, new Rectangle(0, y, atlas.Width, n), pixels);
            }
        }
        atlas.ReleaseSource();
        return texture;
    }

    /// <summary>Sprites drawn in the last frame (for the benchmark).</summary>
    public int LastSpriteCount { get; private set; }

    public void Paint(Runtime runtime)
    {
        var screen = runtime.VirtualSize;
        var camera = runtime.MainCamera;
        var background = ToR(camera?.Background ?? Color.Black);
        if (runtime.GameFillsScreen)
        {
            Raylib_cs.Raylib.ClearBackground(background);
            if (camera is not null && camera.IsActiveAndEnabled) PaintWorld(runtime, camera, screen);
            PaintCanvases(runtime, overlays: true, game: true);
            PaintNotices(runtime, screen);
            return;
        }
        // Strips are kept free: the game's picture is drawn scaled into its area, the overlays on the whole screen.
        var a = runtime.GameArea;
        Raylib_cs.Raylib.ClearBackground(StripColor);
        Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(a.X, a.Y, a.Width, a.Height), background);
        Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(a.X), (int)MathF.Floor(a.Y), (int)MathF.Ceiling(a.Width), (int)MathF.Ceiling(a.Height));
        Raylib_cs.Raylib.BeginMode2D(new Camera2D(new Vector2(a.X, a.Y), Vector2.Zero, 0f, runtime.GameScale));
        if (camera is not null && camera.IsActiveAndEnabled) PaintWorld(runtime, camera, screen);
        PaintCanvases(runtime, overlays: false, game: true);
        Raylib_cs.Raylib.EndMode2D();
        Raylib_cs.Raylib.EndScissorMode();
        PaintCanvases(runtime, overlays: true, game: false);
        PaintNotices(runtime, screen);
    }

    /// <summary>The line shown over everything while progress cannot reach the disk.</summary>
    public const string CannotSaveNotice = "Progress cannot be saved (is the disk full?): the game keeps trying";

    /// <summary>The engine's own notices, over every scene: for now the one that says progress is not being saved.</summary>
    private void PaintNotices(Runtime runtime, Vector2 screen)
    {
        if (!runtime.Store.CannotSave) return;
        var font = _fonts.Get("bold");
        const float size = 20f;
        var text = FontSet.Measure(font, CannotSaveNotice, size);
        var box = new Rectangle((screen.X - text.X) / 2f - 14f, 8f, text.X + 28f, text.Y + 12f);
        FillRounded(box, 10f, new RColor(150, 24, 24, 230));
        FontSet.DrawLine(font, CannotSaveNotice, new Vector2(box.X + 14f, box.Y + 6f), size, new RColor(255, 255, 255, 255));
    }

    /// <summary>What shows in the strips and beside the game's picture while it is drawn smaller.</summary>
    private static readonly RColor StripColor = new(6, 12, 22, 255);

    // ---- the world ------------------------------------------------------------------------------

    private void PaintWorld(Runtime runtime, Camera camera, Vector2 screen)
    {
        var renderers = runtime.WorldRenderers;
        var count = renderers.Count;
        if (_items.Length < count) _items = new Item[Math.Max(count, _items.Length * 2)];
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var r = renderers[i];
            if (!r.Visible) continue;
            _items[n++] = new Item { Renderer = r, Layer = r.SortingLayer, Order = r.Order, Index = i };
        }
        var span = _items.AsSpan(0, n);
        span.Sort(ByLayerOrderIndex);

        var ppu = camera.PixelsPerUnit(screen);
        var xz = camera.Plane == ViewPlane.XZ;
        var sprites = 0;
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
            // Seen from above, a ship that banks (rolls about z) narrows as it turns.
            if (xz && euler.Z != 0f && r is SpriteRenderer { Banks: true })
                scale = new Vector2(scale.X * MathF.Cos(euler.Z * (MathF.PI / 180f)), scale.Y);
            switch (r)
            {
                case SpriteRenderer s:
                    if (DrawSprite(s, centre, scale, rotation, ppu, screen)) sprites++;
                    break;
                case ShapeRenderer sh:
                    DrawShape(sh, centre, scale, rotation, ppu);
                    break;
                case TextRenderer tx:
                    DrawWorldText(tx, centre, scale, ppu);
                    break;
                case ParticleSystem ps:
                    sprites += DrawParticles(ps, camera, ppu, screen);
                    break;
            }
        }
        LastSpriteCount = sprites;
    }

    private bool DrawSprite(SpriteRenderer s, Vector2 centre, Vector2 scale, float rotation, float ppu, Vector2 screen)
    {
        if (s.Sprite is not { } sprite || s.Color.A == 0) return false;
        var size = s.Size is { X: > 0, Y: > 0 } custom ? custom : sprite.WorldSize;
        var w = size.X * scale.X * ppu;
        var h = size.Y * scale.Y * ppu;
        var flipX = s.FlipX ^ (w < 0);
        var flipY = s.FlipY ^ (h < 0);
        w = MathF.Abs(w); h = MathF.Abs(h);
        if (w < 0.01f || h < 0.01f) return false;
        // Off-screen sprites cost nothing (the radius covers any rotation).
        var reach = w + h;
        if (centre.X + reach < 0 || centre.Y + reach < 0 || centre.X - reach > screen.X || centre.Y - reach > screen.Y) return false;
        var region = _regions[sprite.Id];
        var source = new Rectangle(region.X, region.Y, flipX ? -region.Width : region.Width, flipY ? -region.Height : region.Height);
        var pivot = sprite.Pivot;
        if (flipX) pivot.X = 1f - pivot.X;
        if (flipY) pivot.Y = 1f - pivot.Y;
        Raylib_cs.Raylib.DrawTexturePro(_atlas, source, new Rectangle(centre.X, centre.Y, w, h), new Vector2(pivot.X * w, pivot.Y * h), rotation, ToR(s.Color));
        return true;
    }

    /// <summary>
    /// Every live particle of a system, one after another: with a sprite they all come from the atlas, without one
    /// they are dots of the default texture, so each system is one run of the draw batch.
    /// </summary>
    private int DrawParticles(ParticleSystem ps, Camera camera, float ppu, Vector2 screen)
    {
        var particles = ps.Particles;
        if (particles.Length == 0) return 0;
        var depth = ps.Depth;
        var xy = ps.Plane == ViewPlane.XY;
        var sprite = ps.Sprite;
        var region = sprite is not null ? _regions[sprite.Id] : default;
        var source = new Rectangle(region.X, region.Y, region.Width, region.Height);
        var drawn = 0;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var (color, size) = ps.Look(p);
            if (color.A == 0) continue;
            var world = xy ? new Vector3(p.Position.X, p.Position.Y, depth) : new Vector3(p.Position.X, depth, p.Position.Y);
            var at = camera.WorldToScreen(world, screen);
            var px = size * ppu;
            if (px < 0.5f || at.X + px < 0 || at.Y + px < 0 || at.X - px > screen.X || at.Y - px > screen.Y) continue;
            if (sprite is not null)
                Raylib_cs.Raylib.DrawTexturePro(_atlas, source, new Rectangle(at.X, at.Y, px, px), new Vector2(px / 2f, px / 2f), 0f, ToR(color));
            else
                Raylib_cs.Raylib.DrawCircleV(at, px / 2f, ToR(color));
            drawn++;
        }
        return drawn;
    }

    private static void DrawShape(ShapeRenderer sh, Vector2 centre, Vector2 scale, float rotation, float ppu)
    {
        var w = MathF.Abs(sh.Size.X * scale.X * ppu);
        var h = MathF.Abs(sh.Size.Y * scale.Y * ppu);
        if (w < 0.01f || h < 0.01f) return;
        var rect = new Rectangle(centre.X - w / 2f, centre.Y - h / 2f, w, h);
        var top = sh.Color;
        var hasGradient = sh.BottomColor is { } bottomColor && bottomColor != top;
        var bottom = sh.BottomColor ?? top;
        // Every kind of shape turns with its object: drawn upright about its centre, under a turned transform.
        var turned = rotation != 0f;
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(centre.X, centre.Y, 0f);
            Rlgl.Rotatef(rotation, 0f, 0f, 1f);
            Rlgl.Translatef(-centre.X, -centre.Y, 0f);
        }
        switch (sh.Shape)
        {
            case ShapeKind.Rectangle:
                if (hasGradient) Raylib_cs.Raylib.DrawRectangleGradientV((int)MathF.Round(rect.X), (int)MathF.Round(rect.Y), (int)MathF.Round(w), (int)MathF.Round(h), ToR(top), ToR(bottom));
                else Raylib_cs.Raylib.DrawRectangleRec(rect, ToR(top));
                if (sh.Outline.A > 0) Raylib_cs.Raylib.DrawRectangleLinesEx(rect, 2f, ToR(sh.Outline));
                break;
            case ShapeKind.Ellipse:
                if (hasGradient) GradientStrips(rect, top, bottom, ellipse: true, radius: 0);
                else Raylib_cs.Raylib.DrawEllipse((int)MathF.Round(centre.X), (int)MathF.Round(centre.Y), w / 2f, h / 2f, ToR(top));
                if (sh.Outline.A > 0) Raylib_cs.Raylib.DrawEllipseLines((int)MathF.Round(centre.X), (int)MathF.Round(centre.Y), w / 2f, h / 2f, ToR(sh.Outline));
                break;
            case ShapeKind.RoundedRectangle:
                var radius = MathF.Min(w, h) * 0.25f;
                if (hasGradient) GradientStrips(rect, top, bottom, ellipse: false, radius);
                else FillRounded(rect, radius, ToR(top));
                if (sh.Outline.A > 0) StrokeRounded(rect, radius, 2f, ToR(sh.Outline));
                break;
        }
        if (turned) Rlgl.PopMatrix();
    }

    /// <summary>A vertical gradient clipped to an ellipse or a rounded rectangle, as thin horizontal bands.</summary>
    private static void GradientStrips(Rectangle rect, Color top, Color bottom, bool ellipse, float radius)
    {
        var bands = Math.Clamp((int)(rect.Height / 1.5f), 8, 160);
        var bandH = rect.Height / bands;
        for (var i = 0; i < bands; i++)
        {
            var y0 = rect.Y + i * bandH;
            var mid = (i + 0.5f) / bands;
            float inset;
            if (ellipse)
            {
                var dy = mid * 2f - 1f;
                inset = rect.Width / 2f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - dy * dy)));
            }
            else
            {
                var fromEdge = MathF.Min(mid * rect.Height, (1f - mid) * rect.Height);
                inset = fromEdge >= radius ? 0f : radius - MathF.Sqrt(MathF.Max(0f, radius * radius - (radius - fromEdge) * (radius - fromEdge)));
            }
            Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(rect.X + inset, y0, rect.Width - 2f * inset, bandH + 0.5f), ToR(Color.Lerp(top, bottom, mid)));
        }
    }

    private void DrawWorldText(TextRenderer tx, Vector2 centre, Vector2 scale, float ppu)
    {
        if (tx.Text.Length == 0 || tx.Color.A == 0) return;
        var size = tx.Height * MathF.Abs(scale.Y) * ppu;
        if (size < 1f) return;
        var font = _fonts.Get(tx.Font);
        FontSet.DrawBlock(font, tx.Text, centre.X - 4000f, centre.Y - size, 8000f, size * 2f, size, 0, ToR(tx.Color));
    }

    // ---- the interface --------------------------------------------------------------------------

    private void PaintCanvases(Runtime runtime, bool overlays, bool game)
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
            while (j >= 0 && BySortOrder(_canvases[j], c) > 0) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        var hovered = runtime.HoveredButton;
        foreach (var canvas in _canvases) PaintTree(canvas.Transform, 1f, hovered);
        _canvases.Clear();
    }

    private void PaintTree(Transform t, float parentAlpha, Button? hovered)
    {
        var alpha = parentAlpha;
        if (t.GameObject.Widget is { } w)
        {
            if (!w.Enabled) return;
            alpha *= w.Alpha;
            if (alpha <= 0.003f) return;
            switch (w)
            {
                case Button b: DrawButton(b, alpha, ReferenceEquals(b, hovered)); break;
                case Image im: DrawImage(im, im.ScreenRect, im.Color, alpha); break;
                case Label l: DrawLabel(l, alpha); break;
                case Slider s: DrawSlider(s, alpha); break;
            }
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            PaintTree(child, alpha, hovered);
        }
    }

    private void DrawImage(Image im, Rect r, Color color, float alpha)
    {
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (im.Sprite is { } sprite)
        {
            var dest = rect;
            if (im.PreserveAspect && sprite.Width > 0 && sprite.Height > 0)
            {
                var k = MathF.Min(r.Width / sprite.Width, r.Height / sprite.Height);
                var w = sprite.Width * k; var h = sprite.Height * k;
                dest = new Rectangle(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
            }
            var region = _regions[sprite.Id];
            Raylib_cs.Raylib.DrawTexturePro(_atlas, new Rectangle(region.X, region.Y, region.Width, region.Height), dest, Vector2.Zero, 0f, ToR(color, alpha));
        }
        else if (color.A > 0) FillRounded(rect, im.CornerRadius, ToR(color, alpha));
        if (im.Outline.A > 0 && im.OutlineWidth > 0) StrokeRounded(rect, im.CornerRadius, im.OutlineWidth, ToR(im.Outline, alpha));
    }

    private void DrawButton(Button b, float alpha, bool hovered)
    {
        var r = b.ScreenRect;
        var tint = !b.Interactable ? b.DisabledColor : b.IsPressed ? b.PressedColor : hovered ? b.HoverColor : Color.White;
        var face = b.Color * tint;
        var pressedShift = b.IsPressed && b.Interactable ? 3f : 0f;
        if (b.Sprite is null && face.A > 0)
        {
            // A darker lip under the face makes a flat button read as something to press.
            var lip = new Color((byte)(face.R * 0.62f), (byte)(face.G * 0.62f), (byte)(face.B * 0.62f), face.A);
            FillRounded(new Rectangle(r.X, r.Y + 5f, r.Width, r.Height), b.CornerRadius, ToR(lip, alpha));
        }
        var faceRect = new Rect(r.X, r.Y + pressedShift, r.Width, r.Height);
        DrawImage(b, faceRect, face, alpha);
        if (b.Caption.Length > 0)
        {
            var font = _fonts.Get("bold");
            var captionAlpha = alpha * (b.Interactable ? 1f : 0.6f);
            FontSet.DrawBlock(font, b.Caption, faceRect.X + 1.5f, faceRect.Y + 2.5f, faceRect.Width, faceRect.Height, b.CaptionSize, 0, ToR(new Color(0, 0, 0, 90), captionAlpha));
            FontSet.DrawBlock(font, b.Caption, faceRect.X, faceRect.Y, faceRect.Width, faceRect.Height, b.CaptionSize, 0, ToR(b.CaptionColor, captionAlpha));
        }
    }

    private void DrawLabel(Label l, float alpha)
    {
        if (l.Text.Length == 0 || l.Color.A == 0) return;
        var r = l.ScreenRect;
        var font = _fonts.Get(l.Font);
        var align = l.Align switch { TextAlign.Left => -1, TextAlign.Right => 1, _ => 0 };
        if (l.Shadow)
        {
            var off = MathF.Max(1.5f, l.FontSize * 0.06f);
            FontSet.DrawBlock(font, l.Text, r.X + off * 0.6f, r.Y + off, r.Width, r.Height, l.FontSize, align, ToR(new Color(0, 20, 40, 120), alpha * l.Color.A / 255f));
        }
        FontSet.DrawBlock(font, l.Text, r.X, r.Y, r.Width, r.Height, l.FontSize, align, ToR(l.Color, alpha));
    }

    private void DrawSlider(Slider s, float alpha)
    {
        var r = s.ScreenRect;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        FillRounded(rect, s.CornerRadius, ToR(s.BackColor, alpha));
        var v = Math.Clamp(s.NormalizedValue, 0f, 1f);
        if (v > 0f)
        {
            var fill = s.Direction switch
            {
                SliderDirection.RightToLeft => new Rectangle(r.X + r.Width * (1f - v), r.Y, r.Width * v, r.Height),
                SliderDirection.BottomToTop => new Rectangle(r.X, r.Y + r.Height * (1f - v), r.Width, r.Height * v),
                SliderDirection.TopToBottom => new Rectangle(r.X, r.Y, r.Width, r.Height * v),
                _ => new Rectangle(r.X, r.Y, r.Width * v, r.Height),
            };
            FillRounded(fill, MathF.Min(s.CornerRadius, MathF.Min(fill.Width, fill.Height) / 2f), ToR(s.FillColor, alpha));
            // A soft highlight along the top of the fill.
            var shine = new Rectangle(fill.X + 3f, fill.Y + 2f, MathF.Max(0f, fill.Width - 6f), fill.Height * 0.3f);
            if (shine.Width > 4f && shine.Height > 2f) FillRounded(shine, MathF.Min(s.CornerRadius, shine.Height / 2f), ToR(new Color(255, 255, 255, 60), alpha));
        }
        if (s.Outline.A > 0) StrokeRounded(rect, s.CornerRadius, 2f, ToR(s.Outline, alpha));
        if (s.Icon is { } icon)
        {
            var side = r.Height * 1.5f;
            var dest = new Rectangle(r.X - side * 0.45f, r.Y + r.Height / 2f - side / 2f, side, side);
            var region = _regions[icon.Id];
            Raylib_cs.Raylib.DrawTexturePro(_atlas, new Rectangle(region.X, region.Y, region.Width, region.Height), dest, Vector2.Zero, 0f, ToR(Color.White, alpha));
        }
    }

    // ---- helpers --------------------------------------------------------------------------------

    private static void FillRounded(Rectangle rect, float radius, RColor color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0) return;
        if (radius <= 0.5f) { Raylib_cs.Raylib.DrawRectangleRec(rect, color); return; }
        Raylib_cs.Raylib.DrawRectangleRounded(rect, Roundness(rect, radius), Segments(radius), color);
    }

    private static void StrokeRounded(Rectangle rect, float radius, float width, RColor color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0) return;
        if (radius <= 0.5f) { Raylib_cs.Raylib.DrawRectangleLinesEx(rect, width, color); return; }
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(rect, Roundness(rect, radius), Segments(radius), width, color);
    }

    /// <summary>Raylib's roundness is the corner radius as a fraction of half the shorter side.</summary>
    private static float Roundness(Rectangle rect, float radius) => Math.Clamp(radius / (MathF.Min(rect.Width, rect.Height) / 2f), 0f, 1f);

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 6, 24);

    private static RColor ToR(Color c) => new(c.R, c.G, c.B, c.A);

    private static RColor ToR(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));

    public void Dispose() => Raylib_cs.Raylib.UnloadTexture(_atlas);
}
