using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Reef.Art;
using Reef.Diagnostics;
using Reef.Rendering;
using Reef.Ui;
using Color = Reef.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Reef.Raylib;

/// <summary>
/// Draws one frame of the runtime on the virtual screen: the engine fills its draw list from the scene, and the list
/// is submitted item by item. It allocates nothing per frame.
/// </summary>
internal sealed unsafe class ScenePainter : IDisposable
{
    private readonly Atlas _source;
    private readonly FontSet _fonts;
    private AtlasPage? _page;
    private Scenes.Scene? _pageScene;
    private readonly HashSet<string> _missSaid = new(StringComparer.Ordinal);

    /// <param name="atlas">every sprite of the game; a scene's page of it is uploaded when the scene is first drawn</param>
    /// <param name="firstPage">
    /// a page put together ahead for the scene drawn first: handed to the driver when that scene shows and the page
    /// holds all it names (else let go)
    /// </param>
    public ScenePainter(Atlas atlas, FontSet fonts, AtlasPage.Pixels? firstPage = null)
    {
        _fonts = fonts;
        _source = atlas;
        _firstPage = firstPage;
        // Shapes are drawn with the library's one white pixel: filtered as the atlas is, it reads the same white, and
        // a software renderer compiles one pixel program for both instead of one each (some milliseconds of the
        // first frame).
        Raylib_cs.Raylib.SetTextureFilter(Raylib_cs.Raylib.GetShapesTexture(), TextureFilter.Bilinear);
    }

    /// <summary>
    /// Puts the sprites the scene can draw on the graphics card, as a page of their own, and lets the last scene's
    /// page go; a scene that draws nothing beyond the page there is keeps it. A scene that came unannounced draws at
    /// once from the last page and a small one of what that lacks, while its own is put together on a worker (and
    /// swapped in at a later frame). Sprites drawn that its content does not name (picked by code) go on the small
    /// page the first time, with a line in the log.
    /// </summary>
    private void ShowPage(Runtime runtime)
    {
        if (runtime.ActiveScene is { } scene && !ReferenceEquals(scene, _pageScene))
        {
            _pageScene = scene;
            _compactFor = -1;
            var ids = IdsOf(runtime, scene.BuildIndex);
            if (_page is null || !_page.HoldsAll(ids))
            {
                // The page made ready while the scene was expected, when it is the one.
                if (_comingIndex == scene.BuildIndex) TakeComing(wait: true);
                if (_ready is { } ready && _comingIndex == scene.BuildIndex && ready.HoldsAll(ids))
                {
                    _ready = null;
                    _comingIndex = -1;
                    SwapIn(ready);
                    Log.Info($"Atlas page for \"{scene.Name}\": {ready.Count} sprites, {ready.Texture.Width}x{ready.Texture.Height}, made ahead");
                }
                else if (_page is null && TakeFirstPage(ids) is { } first)
                {
                    SwapIn(first);
                    Log.Info($"Atlas page for \"{scene.Name}\": {first.Count} sprites, {first.Texture.Width}x{first.Texture.Height}, put together while the window opened");
                }
                else if (_page is null) UsePage(ids, $"\"{scene.Name}\"");
                else
                {
                    var lacking = ids.Where(id => !_page.Holds(id)).ToList();
                    UseExtra(lacking, $"\"{scene.Name}\" (what the last page lacks)");
                    _compactFor = scene.BuildIndex;
                }
            }
            else
            {
                _extra?.Dispose();
                _extra = null;
            }
        }
        Expect(runtime);
        if (_page is null) UsePage([], "no scene");
        // A first scene that drew from a page of its own leaves nothing for the one put together ahead.
        if (_firstPage is not null && _pageScene is not null) { _firstPage.Dispose(); _firstPage = null; }
        List<int>? missing = null;
        var items = List.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Kind != DrawKind.Quad || _page!.Holds(item.Region) || (_extra?.Holds(item.Region) ?? false)) continue;
            (missing ??= _extra?.Sprites() ?? new List<int>()).Add(item.Region);
        }
        if (missing is null) return;
        var names = runtime.Content.Sprites.All;
        foreach (var id in missing)
            if (!(_extra?.Holds(id) ?? false) && (uint)id < (uint)names.Count && _missSaid.Add(names[id].Name))
                Log.Info($"Sprite '{names[id].Name}' is drawn in \"{runtime.ActiveScene?.Name}\" but not named by its content: added to the scene's atlas pages");
        UseExtra(missing, "sprites picked by code");
    }

    // The page put together while the window opened, until the first scene shows.
    private AtlasPage.Pixels? _firstPage;

    /// <summary>The page put together ahead, given to the driver, when it holds all these sprites; it is let go either way.</summary>
    private AtlasPage? TakeFirstPage(IReadOnlyList<int> ids)
    {
        if (_firstPage is not { } pixels) return null;
        _firstPage = null;
        if (!pixels.HoldsAll(ids))
        {
            pixels.Dispose();
            return null;
        }
        return pixels.Upload();
    }

    // A small page beside the scene's own: what it lacks until its own is swapped in, and sprites picked by code.
    private AtlasPage? _extra;
    // The scene whose own page is being put together on the worker while it draws from the last one (-1: none).
    private int _compactFor = -1;

    /// <summary>Makes this the scene's page; what the small page holds beyond it stays on a small page.</summary>
    private void SwapIn(AtlasPage page)
    {
        _page?.Dispose();
        _page = page;
        if (_extra is not { } extra) return;
        var left = extra.Sprites().Where(id => !page.Holds(id)).ToList();
        _extra = null;
        if (left.Count > 0) UseExtra(left, "sprites picked by code");
        extra.Dispose();
    }

    private void UseExtra(IReadOnlyList<int> ids, string what)
    {
        var clock = Stopwatch.StartNew();
        var page = AtlasPage.Make(_source, ids);
        _extra?.Dispose();
        _extra = page;
        Log.Info($"Atlas page for {what}: {page.Count} sprites, {page.Texture.Width}x{page.Texture.Height}, made in {clock.Elapsed.TotalMilliseconds:0.0} ms");
    }

    private static List<int> IdsOf(Runtime runtime, int buildIndex)
    {
        var ids = new List<int>();
        foreach (var sprite in runtime.SpritesOf(buildIndex)) ids.Add(sprite.Id);
        return ids;
    }

    // The page of the scene said to load soon: put together on a worker, then given to the driver at the next frame.
    private Task<AtlasPage.Pixels>? _coming;
    private AtlasPage? _ready;
    private int _comingIndex = -1;

    /// <summary>
    /// Starts putting together the page of the scene the runtime expects, gives it to the driver once it is put
    /// together (a frame of the screen that waits, not of the scene that comes), and lets go of one no longer expected.
    /// </summary>
    private void Expect(Runtime runtime)
    {
        var expected = runtime.ExpectedScene >= 0 ? runtime.ExpectedScene : _compactFor;
        if (expected != _comingIndex)
        {
            DropComing();
            if (expected < 0) return;
            _comingIndex = expected;
            var ids = IdsOf(runtime, expected);
            if (_page is not null && _page.HoldsAll(ids) && expected != _compactFor) return;
            var source = _source;
            _coming = Task.Run(() => new AtlasPage.Pixels(source, ids));
        }
        TakeComing(wait: false);
        // The scene's own page, put together while it drew from the last one, takes their place.
        if (_compactFor >= 0 && _comingIndex == _compactFor && _ready is { } own)
        {
            _ready = null;
            _comingIndex = -1;
            _compactFor = -1;
            SwapIn(own);
        }
    }

    /// <summary>Gives the page put together on the worker to the driver, when it is there (or, with <paramref name="wait"/>, once it is).</summary>
    private void TakeComing(bool wait)
    {
        if (_coming is not { } coming || (!wait && !coming.IsCompleted)) return;
        _coming = null;
        try
        {
            var clock = Stopwatch.StartNew();
            _ready = coming.GetAwaiter().GetResult().Upload();
            Log.Info($"Atlas page made ahead: {_ready.Count} sprites, {_ready.Texture.Width}x{_ready.Texture.Height}, given to the driver in {clock.Elapsed.TotalMilliseconds:0.0} ms");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            Log.Info($"The atlas page made ahead could not be read ({e.Message})");
        }
    }

    private void DropComing()
    {
        // Its pixels are let go once they are there, without waiting for them.
        _coming?.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskScheduler.Default);
        _coming = null;
        _ready?.Dispose();
        _ready = null;
        _comingIndex = -1;
    }

    private void UsePage(IReadOnlyList<int> ids, string what)
    {
        var clock = Stopwatch.StartNew();
        var page = AtlasPage.Make(_source, ids);
        SwapIn(page);
        Log.Info($"Atlas page for {what}: {page.Count} sprites, {page.Texture.Width}x{page.Texture.Height}, made in {clock.Elapsed.TotalMilliseconds:0.0} ms");
    }

    /// <summary>What the last frame drew.</summary>
    public DrawList List { get; } = new();

    /// <summary>Sprites drawn in the last frame (for the benchmark).</summary>
    public int LastSpriteCount => List.WorldSprites;

    /// <summary>The atlas page of the scene last drawn.</summary>
    public Texture2D AtlasTexture => _page?.Texture ?? default;

    /// <summary>Where each sprite is on <see cref="AtlasTexture"/> (an empty region for one not on it).</summary>
    public AtlasRegion[] Regions => _page?.Regions ?? [];

    /// <summary>Puts these sprites on the page too (for a benchmark that draws sprites of its own).</summary>
    public void AddToPage(IEnumerable<int> spriteIds)
    {
        var ids = _page?.Sprites() ?? new List<int>();
        if (_extra is not null) ids.AddRange(_extra.Sprites());
        ids.AddRange(spriteIds);
        if (_page is null || _extra is not null || !_page.HoldsAll(ids)) UsePage(ids, "a benchmark's sprites");
    }

    /// <summary>
    /// Fills the list from the scene and, when its still picture changed, draws that again into its own texture.
    /// Call it before drawing starts (a texture cannot be drawn into while another is).
    /// </summary>
    public void Prepare(Runtime runtime)
    {
        List.Fill(runtime);
        ShowPage(runtime);
        _contentError = runtime.ContentError;
        _width = runtime.VirtualSize.X;
        var size = runtime.VirtualSize;
        var fits = _stillDrawn && _still.Texture.Width == (int)size.X && _still.Texture.Height == (int)size.Y;
        if (List.StillCount == 0 || (fits && _stillVersion == List.StillVersion)) return;
        if (!fits)
        {
            if (_still.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_still);
            _still = ColorTarget.Load((int)size.X, (int)size.Y);
            // Copied pixel for pixel: nothing of a neighbour may bleed in.
            Raylib_cs.Raylib.SetTextureFilter(_still.Texture, TextureFilter.Point);
        }
        Raylib_cs.Raylib.BeginTextureMode(_still);
        Submit(List, still: true);
        Raylib_cs.Raylib.EndTextureMode();
        _stillDrawn = true;
        _stillVersion = List.StillVersion;
    }

    private RenderTexture2D _still;
    private bool _stillDrawn;
    private int _stillVersion;

    /// <summary>Draws the prepared frame: the still picture (when there is one), then the rest of the list.</summary>
    public void Paint()
    {
        if (List.StillCount > 0 && _stillDrawn)
        {
            BlitWhole(_still);
            if (!List.StillHoldsAll) Submit(List, still: false);
            else
                foreach (var region in List.Regions)
                {
                    // The frame again, in this place only: every item that may leave a pixel in it, clipped to it.
                    Raylib_cs.Raylib.BeginScissorMode((int)region.X, (int)region.Y, (int)region.Width, (int)region.Height);
                    Submit(List, still: null, region);
                    Raylib_cs.Raylib.EndScissorMode();
                }
        }
        else Submit(List, still: null);
        if (_contentError is { } error) PaintContentError(error, _width);
    }

    /// <summary>
    /// Copies an opaque picture (a texture drawn into, hence <paramref name="source"/> upside down) without blending:
    /// the renderer never reads what is under it, which software renderers would otherwise read back.
    /// </summary>
    public static void CopyOpaque(Texture2D texture, Rectangle source, Rectangle dest)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Copies a drawn texture of the target's size onto the target being drawn, pixel for pixel, as a blit of one
    /// framebuffer into the other: no shading and no blending, which a software renderer does as a plain copy of
    /// memory where a textured quad would be shaded pixel by pixel. Whatever was batched is drawn first.
    /// </summary>
    public static void BlitWhole(RenderTexture2D source)
    {
        const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
        const int ColorBuffer = 0x4000;
        Rlgl.DrawRenderBatchActive();
        var target = Rlgl.GetActiveFramebuffer();
        Rlgl.BindFramebuffer(ReadFramebuffer, source.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, target);
        var (w, h) = (source.Texture.Width, source.Texture.Height);
        rlBlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBuffer);
        Rlgl.BindFramebuffer(Framebuffer, target);
    }

    // The library's own wrapper of this call takes no arguments.
    [DllImport(Raylib_cs.Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private string? _contentError;
    private float _width;

    // The error's lines as last wrapped: a new message (or a new width) is wrapped again, not every frame.
    private readonly List<string> _errorLines = new();
    private string? _errorWrapped;
    private float _errorWidth;

    /// <summary>A content file saved with a mistake: its line across the top of the game, until a good save.</summary>
    private void PaintContentError(string error, float width)
    {
        const int size = 20, margin = 12;
        var lines = _errorLines;
        if (!ReferenceEquals(error, _errorWrapped) || width != _errorWidth)
        {
            (_errorWrapped, _errorWidth) = (error, width);
            lines.Clear();
            var rest = error;
            while (rest.Length > 0 && lines.Count < 4)
            {
                var n = rest.Length;
                while (n > 1 && Raylib_cs.Raylib.MeasureText(rest[..n], size) > width - 2 * margin) n = rest.LastIndexOf(' ', n - 1) is var sp and > 0 ? sp : n - 1;
                lines.Add(rest[..n]);
                rest = rest[n..].TrimStart();
            }
        }
        Raylib_cs.Raylib.DrawRectangle(0, 0, (int)width, margin * 2 + lines.Count * (size + 4), new RColor(140, 16, 24, 235));
        for (var i = 0; i < lines.Count; i++)
            Raylib_cs.Raylib.DrawText(lines[i], margin, margin + i * (size + 4), size, RColor.White);
    }

    /// <summary>
    /// Draws the items of a list, in order, each as the one call of the window library it stands for: all of them
    /// (<paramref name="still"/> null), or only the still ones or only the others (the marks of the game's area with both);
    /// with a <paramref name="place"/>, only those that may leave a pixel in it; never one wholly beside the screen.
    /// </summary>
    public void Submit(DrawList list, bool? still, Rect? place = null)
    {
        var names = list.FontNames;
        if (_fontsByIndex.Length < names.Count)
        {
            var fonts = new Font[names.Count];
            for (var i = 0; i < fonts.Length; i++) fonts[i] = _fonts.Get(names[i]);
            _fontsByIndex = fonts;
        }
        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (still is { } only && item.Still != only && item.Kind is not (DrawKind.BeginArea or DrawKind.EndArea)) continue;
            if (place is { } clip ? !DrawList.Overlap(list.BoundsOf(i), clip) : !list.Shows(i)) continue;
            var turned = item.Rotation != 0f && item.Kind is not (DrawKind.Quad or DrawKind.Text);
            if (turned)
            {
                Rlgl.PushMatrix();
                Rlgl.Translatef(item.Pivot.X, item.Pivot.Y, 0f);
                Rlgl.Rotatef(item.Rotation, 0f, 0f, 1f);
                Rlgl.Translatef(-item.Pivot.X, -item.Pivot.Y, 0f);
            }
            var r = item.Rect;
            switch (item.Kind)
            {
                case DrawKind.Clear:
                    Raylib_cs.Raylib.ClearBackground(ToR(item.Color));
                    break;
                case DrawKind.BeginArea:
                    Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                    Raylib_cs.Raylib.BeginMode2D(new Camera2D(new Vector2(r.X, r.Y), Vector2.Zero, 0f, item.Width));
                    break;
                case DrawKind.EndArea:
                    Raylib_cs.Raylib.EndMode2D();
                    Raylib_cs.Raylib.EndScissorMode();
                    break;
                case DrawKind.Quad:
                    // Only the painted part of the sprite's frame is drawn, where the whole frame would show it.
                    var page = _page!.Holds(item.Region) || _extra is null ? _page : _extra;
                    var (source, size, origin) = page.Regions[item.Region].Place(new Vector2(r.Width, r.Height), item.Origin, item.FlipX, item.FlipY);
                    Raylib_cs.Raylib.DrawTexturePro(page.Texture, ToR(source), new Rectangle(item.Pivot.X, item.Pivot.Y, size.X, size.Y), origin, item.Rotation, ToR(item.Color));
                    break;
                case DrawKind.Rectangle:
                    Raylib_cs.Raylib.DrawRectangleRec(ToR(r), ToR(item.Color));
                    break;
                case DrawKind.RectangleGradient:
                    Raylib_cs.Raylib.DrawRectangleGradientV((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height), ToR(item.Color), ToR(item.Color2));
                    break;
                case DrawKind.RectangleOutline:
                    Raylib_cs.Raylib.DrawRectangleLinesEx(ToR(r), item.Width, ToR(item.Color));
                    break;
                case DrawKind.RoundedRectangle:
                    Raylib_cs.Raylib.DrawRectangleRounded(ToR(r), Roundness(r, item.Radius), Segments(item.Radius), ToR(item.Color));
                    break;
                case DrawKind.RoundedOutline:
                    Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(ToR(r), Roundness(r, item.Radius), Segments(item.Radius), item.Width, ToR(item.Color));
                    break;
                case DrawKind.Ellipse:
                    RawShapes.Ellipse((int)MathF.Round(item.Pivot.X), (int)MathF.Round(item.Pivot.Y), r.Width / 2f, r.Height / 2f, ToR(item.Color));
                    break;
                case DrawKind.EllipseOutline:
                    Raylib_cs.Raylib.DrawEllipseLines((int)MathF.Round(item.Pivot.X), (int)MathF.Round(item.Pivot.Y), r.Width / 2f, r.Height / 2f, ToR(item.Color));
                    break;
                case DrawKind.Circle:
                    Raylib_cs.Raylib.DrawCircleSector(item.Pivot, item.Radius, 0f, 360f, RawShapes.CircleSegments(item.Radius), ToR(item.Color));
                    break;
                case DrawKind.Slice:
                    RawShapes.Slice(ToR(r), item.Origin.X, item.Origin.Y, ToR(item.Color), ToR(item.Color2));
                    break;
                case DrawKind.Text:
                    FontSet.DrawBlock(_fontsByIndex[item.Font], item.Text!, r.X, r.Y, r.Width, r.Height, item.Width, item.Align, ToR(item.Color));
                    break;
            }
            if (turned) Rlgl.PopMatrix();
        }
    }

    private Font[] _fontsByIndex = [];


    /// <summary>Raylib's roundness is the corner radius as a fraction of half the shorter side.</summary>
    public static float Roundness(Rect rect, float radius) => Math.Clamp(radius / (MathF.Min(rect.Width, rect.Height) / 2f), 0f, 1f);

    public static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 6, 24);

    private static Rectangle ToR(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private static RColor ToR(Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        if (_still.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_still);
        if (_coming is { } coming)
        {
            try { coming.GetAwaiter().GetResult().Dispose(); }
            catch (Exception e) when (e is IOException or InvalidOperationException) { }
            _coming = null;
        }
        _ready?.Dispose();
        _extra?.Dispose();
        _page?.Dispose();
        _firstPage?.Dispose();
        _source.ReleaseSource();
    }
}
