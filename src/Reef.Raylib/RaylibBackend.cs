using System.Numerics;
using Raylib_cs;
using Reef.Art;
using Reef.Diagnostics;
using Reef.Hosting;
using Reef.Platform;

namespace Reef.Raylib;

/// <summary>
/// The desktop window: draws the runtime's scene on the fixed virtual screen, letterboxed into a resizable window,
/// plays its sounds, reads keyboard, mouse and gamepad. F11 switches between a window and the full screen; while
/// the window is minimised no frames run.
/// </summary>
public sealed class RaylibBackend : IBackend, IWindowControl
{
    private readonly Settings _settings;
    private readonly FontSet _fonts;
    private readonly ScenePainter _painter;
    private readonly DeviceInput _input;
    private readonly RaylibSoundDevice _sound;
    private RenderTexture2D _target;
    private Vector2 _virtualSize;
    private Letterbox _box;
    private bool _attached;
    private bool _direct;
    private Runtime? _lastRuntime;
    private bool _disposed;
    private bool _firstFrameShown;
    private Scenes.Scene? _sceneShown;
    private readonly double _frameSeconds;
    private double _nextFrameAt;
    private readonly FrameClock _clock;
    private int _openedWidth, _openedHeight, _openedX, _openedY;

    /// <summary>The smallest window the game is drawn in.</summary>
    public const int MinWidth = 320, MinHeight = 180;

    /// <param name="settings">window-width, window-height, window-x, window-y, fullscreen, target-fps, master-volume, bind.* and pad.*</param>
    /// <param name="artwork">makes the game's atlas and sounds: run on a worker thread while the window opens</param>
    /// <param name="fontFolder">the folder of fonts.json and the font files</param>
    /// <param name="icon">paints the window's icon (RGBA pixels and the side of the square) on a worker, or none</param>
    /// <param name="firstSprites">
    /// the sprites of the scene the game opens with, asked for on the art worker once the art is made: their atlas
    /// page is put together there while the window opens, and the first frame only hands it to the driver
    /// </param>
    /// <param name="settle">
    /// run on a worker once the art, the fonts, the icon and the sound device are made, while the window is still
    /// opening (a game's clean-up of what making them left behind, such as a collection); the window waits for it
    /// before it is ready
    /// </param>
    public RaylibBackend(Settings settings, Func<Artwork> artwork, string fontFolder, string title = "Shark Reef",
        Func<(byte[] Rgba, int Size)>? icon = null, Action? settle = null, Func<IReadOnlyList<int>>? firstSprites = null)
    {
        _settings = settings;
        // Set before anything reaches the library (the sound device below lowers it for a moment of its own).
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The art is painted (or read from its cache), the fonts rasterised and the icon painted while the window
        // library loads and opens the window; the window waits only for the display to have answered. The sound
        // device needs nothing of the window: it opens, and takes the sounds, as soon as they are made. Of the art
        // only the atlas is kept from then on (the sounds are the device's, and what it does not keep goes).
        var art = Task.Run(() =>
        {
            var made = artwork();
            var sound = MakeSound(made, settings);
            // Before the clean-up: put together beside it, the page's pixels raised the peak by about 2 MB.
            return (made.Atlas, Sound: sound, FirstPage: firstSprites is null ? null : FirstPage(made.Atlas, firstSprites));
        });
        // The engine's own two font names (texts and labels, buttons' captions) are ready for the first frame; the
        // faces of other names are read when text first asks for them.
        var fonts = Task.Run(() => FontSet.Bake(fontFolder, ["main", "bold"]));
        var iconPainted = icon is null ? null : Task.Run(icon);
        // The connection that hears every mouse button is a connection of its own: it is opened meanwhile too.
        var buttons = Task.Run(() => RawButtons.TryOpen(Environment.GetEnvironmentVariable("DISPLAY")));
        // The clean-up runs while the window library is busy opening the window, not after it.
        var settled = settle is null ? Task.CompletedTask
            : Task.WhenAll(art, fonts, iconPainted ?? Task.CompletedTask).ContinueWith(_ => settle(), TaskScheduler.Default);
        EnsureDisplay();

        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var width = Math.Max(MinWidth, settings.GetInt("window-width", 1280));
        var height = Math.Max(MinHeight, settings.GetInt("window-height", 720));
        LibrariesAhead.WindowOpening();
        Raylib_cs.Raylib.InitWindow(width, height, title);
        DisplayCheck.ReleaseHeld();
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new NoDisplayException("Cannot open the game's window (no OpenGL context). Run with --headless.");
        // Where the player left the window last time (-1: where the window system puts it).
        var (wx, wy) = (settings.GetInt("window-x", -1), settings.GetInt("window-y", -1));
        if (wx >= 0 && wy >= 0) Raylib_cs.Raylib.SetWindowPosition(wx, wy);
        Raylib_cs.Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if (iconPainted is not null)
        {
            var (rgba, size) = iconPainted.GetAwaiter().GetResult();
            SetIcon(rgba, size);
        }
        // Escape is the game's back key, not a way to close the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        // 60 frames a second; 0 runs as fast as the machine draws (the benchmark). The backend waits for the next
        // frame itself, reading the devices every millisecond meanwhile (see WaitForNextFrame).
        var fps = Math.Max(0, settings.GetInt("target-fps", 60));
        _frameSeconds = fps > 0 ? 1.0 / fps : 0;
        _clock = new FrameClock(paced: fps > 0);
        Raylib_cs.Raylib.SetTargetFPS(0);
        (_openedWidth, _openedHeight, _openedX, _openedY) = (width, height, wx, wy);
        if (settings.GetBool("fullscreen", false))
        {
            _windowed = Current();
            (_openedX, _openedY) = (_windowed.Value.X, _windowed.Value.Y);
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
        }

        _fonts = new FontSet(fonts.GetAwaiter().GetResult());
        (Atlas Atlas, RaylibSoundDevice Sound, AtlasPage.Pixels? FirstPage) painted;
        try { painted = art.GetAwaiter().GetResult(); }
        catch
        {
            Raylib_cs.Raylib.CloseWindow();
            buttons.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result?.Dispose(); }, TaskScheduler.Default);
            throw;
        }
        _painter = new ScenePainter(painted.Atlas, _fonts, painted.FirstPage);
        _input = new DeviceInput(buttons.GetAwaiter().GetResult());
        _sound = painted.Sound;
        settled.GetAwaiter().GetResult();
        if (settings.GetBool("vsync", false)) Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
        Log.Info($"Window open: {width}x{height}{(_sound.Ready ? ", sound on" : "")}{(_input.HearsEveryButton ? "" : ", mouse buttons polled")}");
    }

    /// <summary>The first scene's atlas page put together (on the art worker), or none when it cannot be read.</summary>
    private static AtlasPage.Pixels? FirstPage(Atlas atlas, Func<IReadOnlyList<int>> firstSprites)
    {
        var ids = firstSprites();
        if (ids.Count == 0) return null;
        try { return new AtlasPage.Pixels(atlas, ids); }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            // The first frame puts the page together itself, and says what went wrong if it does again.
            Log.Info($"The first scene's atlas page could not be put together ahead ({e.Message})");
            return null;
        }
    }

    private static RaylibSoundDevice MakeSound(Artwork art, Settings settings) => new(art.Sounds)
    {
        UserVolume = settings.GetFloat("master-volume", 1f),
        MusicVolume = settings.GetFloat("music-volume", 1f),
        EffectsVolume = settings.GetFloat("effects-volume", 1f),
    };

    private static unsafe void SetIcon(byte[] rgba, int size)
    {
        if (rgba.Length < size * size * 4) return;
        fixed (byte* pixels = rgba)
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib_cs.Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>Throws <see cref="NoDisplayException"/> when there is no display to open the window on (call it early: it is quick).</summary>
    public static void EnsureDisplay()
    {
        // Asked once a run: opening a connection to the X server to see that it accepts one costs tens of milliseconds.
        if (_displayAccepted) return;
        // The usual case first: the X client library connects at once. Only when it does not is the display looked at
        // more closely, for what to tell the player (and a busy server is given a few more tries).
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || (!string.IsNullOrEmpty(display) && DisplayCheck.XOpens(display) == true))
        {
            _displayAccepted = true;
            return;
        }
        var problem = DisplayCheck.Problem();
        if (problem is null) problem = DisplayCheck.RefusedClient(display!, DisplayCheck.XAccepts);
        if (problem is not null)
            throw new NoDisplayException($"Cannot open the game's window: {problem}. Run with --headless, or under a virtual display (xvfb-run -a ...).");
        _displayAccepted = true;
    }

    private static bool _displayAccepted;

    /// <summary>The sound device to hand to the runtime.</summary>
    public RaylibSoundDevice Sound => _sound;

    /// <summary>
    /// True once a close request (the close button, Alt+F4 through the window manager) came in. The window library
    /// copies its close flag at every poll of the window's events and clears it again, and this backend polls many
    /// times a frame: a request is kept here from the poll that saw it until the game acts on it.
    /// </summary>
    public bool ShouldClose => _closeRequested || Raylib_cs.Raylib.WindowShouldClose();

    private bool _closeRequested;
    // Counted as away until the window first has the focus: a window that never had it has lost nothing.
    private bool _away = true;
    private bool _focusSaid;

    /// <summary>Keeps what the last poll of the window's events saw and would lose at the next one.</summary>
    private void KeepPolled()
    {
        if (Raylib_cs.Raylib.WindowShouldClose()) _closeRequested = true;
    }

    /// <summary>Sprites drawn in the last frame.</summary>
    public int LastSpriteCount => _painter.LastSpriteCount;

    /// <summary>What the last frame drew, as the engine listed it.</summary>
    public Rendering.DrawList LastDrawList => _painter.List;

    /// <summary>The atlas as the window library holds it, and where each sprite's picture is on it (for the benchmarks).</summary>
    public Texture2D AtlasTexture => _painter.AtlasTexture;

    public IReadOnlyList<AtlasRegion> AtlasRegions => _painter.Regions;

    /// <summary>Puts these sprites on the scene's atlas page too (a benchmark drawing sprites of its own).</summary>
    public void AddToAtlasPage(IEnumerable<int> spriteIds) => _painter.AddToPage(spriteIds);

    /// <summary>A font of the game by name (the "main" font for an unknown name).</summary>
    public Font FontNamed(string name) => _fonts.Get(name);

    public float BeginFrame(Runtime runtime)
    {
        if (!_attached) Attach(runtime);

        // Losing the focus or being minimised is told to the game (play pauses), once each time.
        var away = Raylib_cs.Raylib.IsWindowMinimized() || !Raylib_cs.Raylib.IsWindowFocused();
        if (away && !_away) runtime.NoteFocusLost();
        // Said at the first frame and at each change (a script driving the window waits for the focus before keys).
        if (away != _away || !_focusSaid)
        {
            _focusSaid = true;
            Log.Info(away ? "Window away: minimised or without the focus" : "Window has the focus");
        }
        _away = away;
        // Minimised: keep the window alive, run no frames.
        while (Raylib_cs.Raylib.IsWindowMinimized() && !ShouldClose)
        {
            _input.LetGo(runtime.Input);
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.EndDrawing();
            KeepPolled();
            Raylib_cs.Raylib.WaitTime(0.05);
            _clock.Restart();
        }

        _box = Letterbox.Fit(_virtualSize, new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
        _input.Read(runtime.Input, _box);
        // F11 pressed at any poll since the last frame (the reader keeps every press it saw).
        if (_input.TakeFullscreenPress()) ToggleFullscreen();
        _sound.Update();
        return _clock.Delta(Raylib_cs.Raylib.GetTime());
    }

    private void Attach(Runtime runtime)
    {
        _attached = true;
        runtime.Window = this;
        _virtualSize = runtime.VirtualSize;
    }

    /// <summary>
    /// The virtual screen as a texture, made the first time it is needed: a window of exactly the virtual size draws
    /// straight into itself and needs it only for a screenshot (its pixels are several megabytes).
    /// </summary>
    private RenderTexture2D Target()
    {
        if (_target.Id != 0) return _target;
        _target = ColorTarget.Load((int)_virtualSize.X, (int)_virtualSize.Y);
        Raylib_cs.Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        return _target;
    }

    /// <summary>The window's size and place on the desktop while windowed, and whether it is full screen now.</summary>
    public readonly record struct WindowPlace(int Width, int Height, int X, int Y, bool Fullscreen);

    private WindowPlace? _startPlace;
    private WindowPlace? _windowed;

    private static bool IsFullscreen => Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static WindowPlace Current()
    {
        var at = Raylib_cs.Raylib.GetWindowPosition();
        return new WindowPlace(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), (int)at.X, (int)at.Y, IsFullscreen);
    }

    /// <summary>
    /// The window as the player leaves it, when it differs from how it opened (resized, moved, full screen switched):
    /// the size and place are those of the last time it was windowed. Call it before the window closes.
    /// </summary>
    public WindowPlace? ChangedPlace()
    {
        if (_startPlace is not { } start) return null;
        var full = IsFullscreen;
        var windowed = full ? _windowed ?? start : Current();
        var now = windowed with { Fullscreen = full };
        return now == start ? null : now;
    }

    bool IWindowControl.VSync
    {
        get => Raylib_cs.Raylib.IsWindowState(ConfigFlags.VSyncHint);
        set
        {
            if (value) Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    bool IWindowControl.Fullscreen
    {
        get => IsFullscreen;
        set { if (value != IsFullscreen) ToggleFullscreen(); }
    }

    (int Width, int Height) IWindowControl.Size
    {
        get => IsFullscreen && _windowed is { } w ? (w.Width, w.Height) : (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        set
        {
            var (width, height) = (Math.Max(MinWidth, value.Width), Math.Max(MinHeight, value.Height));
            if (IsFullscreen) { _windowed = (_windowed ?? Current()) with { Width = width, Height = height }; return; }
            Raylib_cs.Raylib.SetWindowSize(width, height);
        }
    }

    private void ToggleFullscreen()
    {
        // The windowed size and place are kept for the next start before the window fills the screen.
        var leaving = IsFullscreen;
        if (!leaving) _windowed = Current();
        Raylib_cs.Raylib.ToggleBorderlessWindowed();
        // A size chosen while the screen was full is the window's when it comes back.
        if (leaving && _windowed is { } w && (w.Width, w.Height) != (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()))
            Raylib_cs.Raylib.SetWindowSize(w.Width, w.Height);
        Log.Info(Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Full screen" : "Windowed");
    }

    public void EndFrame(Runtime runtime)
    {
        if (!_attached) Attach(runtime);
        _lastRuntime = runtime;
        var (x, y, w, h) = _box.Target;
        _direct = x == 0f && y == 0f && w == Raylib_cs.Raylib.GetScreenWidth() && h == Raylib_cs.Raylib.GetScreenHeight() && _box.Scale == 1f;
        _painter.Prepare(runtime);
        if (_direct)
        {
            // The window is exactly the virtual screen: the same picture, drawn straight into the window.
            Raylib_cs.Raylib.BeginDrawing();
            _painter.Paint();
            Raylib_cs.Raylib.EndDrawing();
            WaitForNextFrame(runtime);
            return;
        }

        // ---- the scene, on the virtual screen ----
        PaintIntoTarget();

        // ---- the virtual screen, letterboxed into the window ----
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        var source = new Rectangle(0, 0, _virtualSize.X, -_virtualSize.Y);
        ScenePainter.CopyOpaque(_target.Texture, source, new Rectangle(x, y, w, h));
        Raylib_cs.Raylib.EndDrawing();
        WaitForNextFrame(runtime);
    }

    /// <summary>
    /// Waits out the rest of the frame, polling the window's events every millisecond. The window library keeps only
    /// the state of a button at each poll, so a click whose press and release both fall between two polls once a
    /// frame (a quick tap, a scripted click) would vanish; polled this often, each press and release is seen and
    /// queued, and the next frame gets them both.
    /// </summary>
    private void WaitForNextFrame(Runtime runtime)
    {
        if (!_firstFrameShown)
        {
            _firstFrameShown = true;
            _startPlace = IsFullscreen ? new WindowPlace(_openedWidth, _openedHeight, _openedX, _openedY, true) : Current();
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Log.Info($"First frame drawn {since.TotalMilliseconds:0} ms after start");
        }
        // Once a scene load: what a script driving the window waits for before it clicks into the new scene.
        if (runtime.ActiveScene is { } scene && !ReferenceEquals(scene, _sceneShown))
        {
            _sceneShown = scene;
            Log.Info($"First frame of scene \"{scene.Name}\" drawn");
        }
        // What the poll at the end of the drawing brought in, before the next poll replaces it.
        KeepPolled();
        _input.Read(runtime.Input, _box);
        if (_frameSeconds <= 0) return;
        var now = Raylib_cs.Raylib.GetTime();
        // A frame that ran late starts the count again instead of hurrying the next ones.
        _nextFrameAt = _nextFrameAt + _frameSeconds < now ? now : _nextFrameAt + _frameSeconds;
        while (true)
        {
            var left = _nextFrameAt - Raylib_cs.Raylib.GetTime();
            if (left <= 0) break;
            Raylib_cs.Raylib.WaitTime(Math.Min(left, 0.001));
            Raylib_cs.Raylib.PollInputEvents();
            KeepPolled();
            _input.Read(runtime.Input, _box);
        }
    }

    private void PaintIntoTarget()
    {
        Raylib_cs.Raylib.BeginTextureMode(Target());
        _painter.Paint();
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>Writes the last frame, at the virtual resolution, as a PNG.</summary>
    public bool SaveScreenshot(string path)
    {
        if (!_attached || _lastRuntime is null) { Log.Error($"No frame drawn yet for the screenshot {path}"); return false; }
        // A frame drawn straight into the window is drawn again into the virtual screen: the scene has not moved since.
        if (_direct) PaintIntoTarget();
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            var image = Raylib_cs.Raylib.LoadImageFromTexture(_target.Texture);
            // The picture as it is seen: opaque (what blending leaves in the alpha channel is not part of it).
            unsafe
            {
                Raylib_cs.Raylib.ImageFlipVertical(&image);
                Raylib_cs.Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8);
            }
            var ok = Raylib_cs.Raylib.ExportImage(image, full);
            Raylib_cs.Raylib.UnloadImage(image);
            if (ok) Log.Info($"Screenshot saved to {full}");
            else Log.Error($"Could not write the screenshot {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _sound.Dispose();
        _input.Dispose();
        _painter.Dispose();
        _fonts.Dispose();
        if (_target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_target);
        Raylib_cs.Raylib.CloseWindow();
    }
}
