/*
 * Plays the showcase scene in the real game process and judges it by its saved screenshot. Layout
 * first runs the same scene inside the test process to learn where the button, swatch and bar are
 * and which colours the swatch takes. A test then starts the game, sends input with xdotool once
 * the scene is drawn, waits for the process to end, and compares pixels. The last test has no
 * display and checks the exit code and log instead.
 */
using System.Globalization;
using System.Numerics;
using Reef;
using Reef.Diagnostics;
using Reef.Raylib;
using Reef.Rendering;
using Reef.Ui;
using Sharks.Art;
using Sharks.Showcase;

namespace Sharks.EndToEnd;

/// <summary>
/// The real window under a virtual X display: the showcase is clicked with xdotool as a player would click it, and
/// the saved screenshot must show what the click did.
/// </summary>
public sealed class ShowcaseWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shark-reef-e2e-" + Guid.NewGuid().ToString("N")[..8]);

    public ShowcaseWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Where the showcase's button and swatch are on the virtual screen, and the swatch's colours, read from the real scene.</summary>
    private static (Vector2 Button, Vector2 Swatch, List<Color> Colors, Rect Progress) Layout()
    {
        // LayoutAlone switches the static Log.ToConsole and runs a scene in this process, so it
        // holds the gate against other code that takes the same lock.
        lock (HeadlessRuns.Gate) return LayoutAlone();
    }

    private static (Vector2 Button, Vector2 Swatch, List<Color> Colors, Rect Progress) LayoutAlone()
    {
        Log.ToConsole = false;
        var (content, scenes) = SharksGame.Load(SharksGame.DefaultContentRoot, new SharkArt());
        using var runtime = new Runtime(new RuntimeOptions { Content = content, Scenes = scenes, ContentRoot = SharksGame.DefaultContentRoot });
        runtime.Start("Showcase");
        // The rectangles are read after one frame has run, and before DestroyEverything takes the
        // scene apart.
        runtime.Frame();
        var button = runtime.FindByPath("Canvas/Panel/Button")!.GetComponent<Button>()!;
        var swatch = runtime.FindByPath("Canvas/Panel/Swatch")!.GetComponent<Image>()!;
        var progress = runtime.FindByPath("Canvas/Panel/Progress")!.GetComponent<Slider>()!;
        var counter = runtime.FindByPath("Showcase")!.GetComponent<ShowcaseCounter>()!;
        var result = (button.ScreenRect.Center, swatch.ScreenRect.Center, counter.Colors, progress.ScreenRect);
        runtime.DestroyEverything();
        return result;
    }

    private static void AssertNear(Color expected, (byte R, byte G, byte B, byte A) actual, string what)
    {
        // Each channel may be off by up to 12, so 200 against 212 passes and 213 fails. Alpha is
        // not compared.
        var close = Math.Abs(expected.R - actual.R) <= 12 && Math.Abs(expected.G - actual.G) <= 12 && Math.Abs(expected.B - actual.B) <= 12;
        Assert.True(close, $"{what}: expected about {expected}, the screenshot has #{actual.R:X2}{actual.G:X2}{actual.B:X2}");
    }

    /// <summary>
    /// The cases are a window of the picture's own size, one of another aspect ratio, and a press
    /// and release with no pause between them.
    /// </summary>
    [Trait("Category", "Slow")]
    [WindowTheory]
    [InlineData(1280, 720, false)]
    [InlineData(900, 700, false)]
    [InlineData(1280, 720, true)]
    public void A_click_on_the_showcase_button_shows_in_the_screenshot(int windowWidth, int windowHeight, bool quick)
    {
        var (button, swatch, colors, progress) = Layout();
        var shot = Path.Combine(_dir, "showcase.png");
        using var display = new VirtualDisplay();
        Tools.Require("xdotool");
        // The frame limit makes the game end by itself, so the input has to arrive before frame
        // 480. Numbers are written in the invariant culture so that the arguments don't vary with
        // the machine's settings.
        using var game = new GameProcess(display.Name, "--scene", "Showcase", "--frames", "480", "--screenshot", shot,
            "--data-dir", Path.Combine(_dir, "data"), "--window-width", windowWidth.ToString(CultureInfo.InvariantCulture),
            "--window-height", windowHeight.ToString(CultureInfo.InvariantCulture));

        var (found, ids) = Tools.Run("xdotool", "search --sync --name \"Shark Reef\"", display.Name, 60000);
        Assert.True(found == 0, $"the window did not appear: {ids}\n{game.Log}");
        var window = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        // Click once the scene runs, and hold the button longer than a frame, as a player does.
        Assert.True(game.WaitForLog("First frame of scene \"Showcase\" drawn", TimeSpan.FromSeconds(60)), $"the scene was not drawn:\n{game.Log}");

        // The button's place in the window goes through the same letterbox as the picture.
        var box = Letterbox.Fit(new Vector2(1280, 720), new Vector2(windowWidth, windowHeight));
        // The button's centre is known in 1280x720 units, while xdotool wants window pixels; in
        // the 900x700 case the two differ.
        var at = box.VirtualToWindow(button);
        // A quick click presses and releases within a few milliseconds, well inside one frame.
        var click = Tools.Run("xdotool", quick
            ? $"mousemove --window {window} {(int)at.X} {(int)at.Y} sleep 0.2 click 1"
            : $"mousemove --window {window} {(int)at.X} {(int)at.Y} sleep 0.2 mousedown 1 sleep 0.15 mouseup 1", display.Name);
        Assert.True(click.Code == 0, click.Output);
        // A game that had already ended would miss the click and fail later on the swatch's
        // colour; this names the real cause.
        Assert.False(game.HasExited, $"the game ended before the click:\n{game.Log}");

        // The screenshot is opened only after the process has exited and logged the save.
        var code = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"the game exited with {code}:\n{game.Log}");
        Assert.Contains("Screenshot saved", game.Log);

        var png = Png.Read(shot);
        // The picture is 1280x720 whatever the window's size, so the virtual coordinates from
        // Layout serve directly as pixel positions below.
        Assert.Equal((1280, 720), (png.Width, png.Height));
        AssertNear(colors[1], png.Pixel((int)swatch.X, (int)swatch.Y), $"the swatch after one click (log:\n{game.Log})");
        // One click of five fills the first fifth of the bar.
        var inFill = png.Pixel((int)(progress.X + progress.Width * 0.12f), (int)(progress.Y + progress.Height * 0.7f));
        // One click fills 0 to 0.2 of the width: the sample at 0.12 lies inside that and this one
        // at 0.6 well past it. On a bar 300 wide they are 36 and 180 from its left edge.
        var pastFill = png.Pixel((int)(progress.X + progress.Width * 0.6f), (int)(progress.Y + progress.Height * 0.7f));
        Assert.True(inFill.R > 200 && inFill.G > 180 && inFill.B < 140, $"the bar's first fifth is not filled: {inFill}");
        Assert.True(pastFill.R < 150, $"the bar is filled past one fifth: {pastFill}");
    }

    /// <summary>
    /// The two presses must move the swatch on to colors[2]; if the short tap were lost, it would
    /// stay at colors[1]. The window gets the focus first because the key events name no window and
    /// go to whichever has it.
    /// </summary>
    [Trait("Category", "Slow")]
    [WindowFact]
    public void Two_presses_of_space_count_twice_even_a_tap_shorter_than_a_frame()
    {
        var (_, swatch, colors, _) = Layout();
        var shot = Path.Combine(_dir, "keys.png");
        using var display = new VirtualDisplay();
        Tools.Require("xdotool");
        using var game = new GameProcess(display.Name, "--scene", "Showcase", "--frames", "480", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"));
        var (found, ids) = Tools.Run("xdotool", "search --sync --name \"Shark Reef\"", display.Name, 60000);
        Assert.True(found == 0, $"the window did not appear: {ids}\n{game.Log}");
        var window = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        Assert.True(game.WaitForLog("First frame of scene \"Showcase\" drawn", TimeSpan.FromSeconds(60)), $"the scene was not drawn:\n{game.Log}");
        // A held press, then a tap with no pause at all between its press and release.
        var keys = Tools.Run("xdotool", $"windowfocus --sync {window} keydown space sleep 0.1 keyup space sleep 0.3 keydown --delay 0 space keyup --delay 0 space", display.Name);
        Assert.True(keys.Code == 0, keys.Output);
        Assert.False(game.HasExited, $"the game ended before the keys:\n{game.Log}");
        var code = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"the game exited with {code}:\n{game.Log}");
        AssertNear(colors[2], Png.Read(shot).Pixel((int)swatch.X, (int)swatch.Y), $"the swatch after two presses (log:\n{game.Log})");
    }

    /// <summary>
    /// The baseline for the input tests: with nothing sent, the swatch shows colors[0], so a later
    /// colour there comes from the input. No xdotool is needed, and 60 frames are enough.
    /// </summary>
    [WindowFact]
    public void Without_any_click_the_swatch_keeps_its_first_colour()
    {
        var (_, swatch, colors, _) = Layout();
        var shot = Path.Combine(_dir, "still.png");
        using var display = new VirtualDisplay();
        using var game = new GameProcess(display.Name, "--scene", "Showcase", "--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"));
        var code = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"the game exited with {code}:\n{game.Log}");
        AssertNear(colors[0], Png.Read(shot).Pixel((int)swatch.X, (int)swatch.Y), "the swatch before any click");
    }

    [Fact]
    public void With_no_display_the_game_says_so_and_suggests_headless()
    {
        // The cast chooses the constructor that takes a display name, as GameProcess can also be
        // given a VirtualDisplay. Null stands for no display, which has to end in exit code 4 with
        // the cause and the --headless hint in the log.
        using var game = new GameProcess((string?)null, "--scene", "Showcase", "--frames", "10", "--data-dir", Path.Combine(_dir, "data"));
        var code = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.Equal(4, code);
        Assert.Contains("--headless", game.Log);
        Assert.Contains("DISPLAY is not set", game.Log);
    }
}
