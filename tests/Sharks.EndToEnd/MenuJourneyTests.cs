using System.Numerics;
using System.Text.Json;
using Reef;
using Reef.Diagnostics;
using Reef.Rendering;
using Reef.Storage;
using Reef.Ui;
using Sharks.Art;
using Sharks.Progress;

namespace Sharks.EndToEnd;

/// <summary>
/// A player's first sessions in the real window, mouse and keyboard only (xdotool under Xvfb): the privacy notice,
/// the main menu, a purchase that survives the game being killed, and a dive into the shark level and back.
/// Every run ends with the back key, which quits from the menus (and pauses play, whose QUIT is reached by keys), and
/// leaves the last frame as a screenshot to check.
/// </summary>
public sealed class MenuJourneyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shark-reef-journey-" + Guid.NewGuid().ToString("N")[..8]);
    private string Data => Path.Combine(_dir, "data");

    public MenuJourneyTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Where things are on the virtual screen (the window is 1280x720, so the same in window pixels), read from the real scenes.</summary>
    private sealed record Layout(Vector2 Accept, Vector2 Play, Vector2 Card1Buy, Vector2 Yes, Vector2 Card1Play, Vector2 Pause, Vector2 Home,
        Color AcceptColor, Color PlayColor, Color BuyColor, int Price, Color PauseColor, Vector2 Quit = default, Color QuitColor = default);

    private static Layout ReadLayout()
    {
        lock (HeadlessRuns.Gate) return ReadLayoutAlone();
    }

    private static Layout ReadLayoutAlone()
    {
        Log.ToConsole = false;
        var (content, scenes) = SharksGame.Load(SharksGame.DefaultContentRoot, new SharkArt());
        using var runtime = new Runtime(new RuntimeOptions { Content = content, Scenes = scenes, ContentRoot = SharksGame.DefaultContentRoot });
        Button B(string path) => runtime.FindByPath(path)!.GetComponent<Button>()!;
        runtime.Start("Start");
        runtime.Frame();
        var accept = B("Canvas/PrivacyNotice/Box/Accept");
        var (acceptAt, acceptColor) = (accept.ScreenRect.Center, accept.Color);
        runtime.LoadScene("MainMenu");
        runtime.Frame();
        var play = B("Canvas/MainPanel/Play");
        var buy = B("Canvas/SharkShop/Cards/Card1/Locked/Panel/Buy");
        var layout = (acceptAt, play.ScreenRect.Center, buy.ScreenRect.Center, B("Canvas/ConfirmationPanel/Box/Yes").ScreenRect.Center,
            B("Canvas/SharkShop/Cards/Card1/PlayButton").ScreenRect.Center, acceptColor, play.Color, buy.Color,
            runtime.FindByPath("SharkShop")!.GetComponent<Sharks.Menus.levelUnlockSystem>()!.LevelUnlockCoinsAmount[0]);
        runtime.LoadScene("MainLevel");
        runtime.Frame();
        var pause = B("Canvas/Hud/PauseButton").ScreenRect.Center;
        var pauseColor = B("Canvas/Hud/PauseButton").Color;
        var home = B("Canvas/Pause/Panel/Card/HomeButton").ScreenRect.Center;
        var quit = B("Canvas/Pause/Panel/Card/QuitButton");
        var (quitAt, quitColor) = (quit.ScreenRect.Center, quit.Color);
        runtime.DestroyEverything();
        return new Layout(layout.acceptAt, layout.Item2, layout.Item3, layout.Item4, layout.Item5, pause, home,
            layout.acceptColor, layout.Item7, layout.Item8, layout.Item9, pauseColor, quitAt, quitColor);
    }

    /// <summary>One run of the game in a window of its own on the display.</summary>
    private sealed class Session : IDisposable
    {
        private readonly VirtualDisplay _display;
        public GameProcess Game { get; }
        public string Shot { get; }

        public Session(VirtualDisplay display, string data, string shot, params string[] more)
        {
            _display = display;
            Shot = shot;
            // No games catalogue answers here (a catalogue service running on this machine would let ads in: an
            // interstitial over the menu, a banner that moves every control).
            Game = new GameProcess(display.Name, ["--data-dir", data, "--screenshot", shot, "--seed", "7",
                "--catalogue-url", "http://127.0.0.1:9/api/games", .. more]);
            var (found, ids) = Tools.Run("xdotool", "search --sync --onlyvisible --name \"Shark Reef\"", display.Name, 60000);
            Assert.True(found == 0, $"the window did not appear: {ids}\n{Game.Log}");
        }

        /// <summary>The game's window as it is now (the display check at start may show and close a first one).</summary>
        private string Window
        {
            get
            {
                var (found, ids) = Tools.Run("xdotool", "search --onlyvisible --name \"Shark Reef\"", _display.Name);
                Assert.True(found == 0, $"no game window: {ids}\n{Game.Log}");
                return ids.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].Trim();
            }
        }

        /// <summary>Waits until the game's log has the line (counting from the <paramref name="nth"/> time it appears).</summary>
        public void WaitFor(string line, int nth = 1, int seconds = 120)
        {
            var until = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < until)
            {
                if (Count(line) >= nth) return;
                if (Game.HasExited) break;
                Thread.Sleep(50);
            }
            throw new TimeoutException($"no \"{line}\" (#{nth}) in the game's log:\n{Game.Log}");
        }

        public int Count(string line)
        {
            var log = Game.Log;
            int n = 0, at = 0;
            while ((at = log.IndexOf(line, at, StringComparison.Ordinal)) >= 0) { n++; at += line.Length; }
            return n;
        }

        /// <summary>Waits until the new scene's first frame is on screen, where a click lands on what the scene shows.</summary>
        public void WaitForScene(string scene, int nth = 1) => WaitFor($"First frame of scene \"{scene}\" drawn", nth);

        /// <summary>Clicks the button at the point and waits until the game has done what the click does.</summary>
        public void Click(Vector2 p, string button)
        {
            var line = $"Button \"{button}\" clicked";
            var before = Count(line);
            var r = Tools.Run("xdotool", $"mousemove --window {Window} {(int)p.X} {(int)p.Y} sleep 0.2 mousedown 1 sleep 0.3 mouseup 1", _display.Name);
            Assert.True(r.Code == 0, r.Output);
            WaitFor(line, before + 1);
        }

        /// <summary>Presses the back key on a panel and waits until the panel's own back button has done its work.</summary>
        public void BackOn(string backButton)
        {
            var line = $"Button \"{backButton}\" clicked";
            var before = Count(line);
            var r = Tools.Run("xdotool", $"mousemove --window {Window} 640 700 keydown Escape sleep 0.2 keyup Escape", _display.Name);
            Assert.True(r.Code == 0, r.Output);
            WaitFor(line, before + 1);
        }

        /// <summary>The back key: quits the game; the last frame is saved as the screenshot.</summary>
        public Png Back()
        {
            var r = Tools.Run("xdotool", $"mousemove --window {Window} 640 700 keydown Escape sleep 0.2 keyup Escape", _display.Name);
            Assert.True(r.Code == 0, r.Output);
            var code = Game.WaitForExit(TimeSpan.FromSeconds(60));
            Assert.True(code == 0, $"the game exited with {code}:\n{Game.Log}");
            Assert.Contains("Screenshot saved", Game.Log);
            return Png.Read(Shot);
        }

        /// <summary>Escape pauses the level; its panel's quit button ends the game, leaving the paused frame as the screenshot.</summary>
        public Png QuitFromThePause(Vector2 quit)
        {
            var paused = Count("Game paused");
            var r = Tools.Run("xdotool", $"mousemove --window {Window} 640 700 keydown Escape sleep 0.2 keyup Escape", _display.Name);
            Assert.True(r.Code == 0, r.Output);
            WaitFor("Game paused", paused + 1);
            Click(quit, "QuitButton");
            var code = Game.WaitForExit(TimeSpan.FromSeconds(60));
            Assert.True(code == 0, $"the game exited with {code}:\n{Game.Log}");
            Assert.Contains("Screenshot saved", Game.Log);
            return Png.Read(Shot);
        }

        public void Dispose() => Game.Dispose();
    }

    private static void AssertNear(Color expected, (byte R, byte G, byte B, byte A) actual, string what, int tolerance = 40)
    {
        var close = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(close, $"{what}: expected about {expected}, the screenshot has #{actual.R:X2}{actual.G:X2}{actual.B:X2}");
    }

    // A point inside a button's face but off its icon and caption.
    private static (int, int) Face(Vector2 centre, float dx) => ((int)(centre.X + dx), (int)(centre.Y + 20));

    private Dictionary<string, int> StoredInts()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, FileStore.FileName)));
        return doc.RootElement.GetProperty("ints").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    /// <summary>Where the way into the shark run and back out is, read from the real scenes.</summary>
    private static (Vector2 Arcade, Vector2 Run, Vector2 RunMenu, Vector2 Back) ReadRunLayout()
    {
        lock (HeadlessRuns.Gate)
        {
            Log.ToConsole = false;
            var (content, scenes) = SharksGame.Load(SharksGame.DefaultContentRoot, new SharkArt());
            using var runtime = new Runtime(new RuntimeOptions { Content = content, Scenes = scenes, ContentRoot = SharksGame.DefaultContentRoot });
            Vector2 At(string path) => runtime.FindByPath(path)!.GetComponent<Button>()!.ScreenRect.Center;
            runtime.Start("MainMenu");
            runtime.Frame();
            var (arcade, run) = (At("Canvas/MainPanel/Arcade"), At("Canvas/ArcadeBox/Scene5"));
            runtime.LoadScene("sharkrun");
            runtime.Frame();
            var runMenu = At("Canvas/MenuButton");
            runtime.LoadScene("menu1");
            runtime.Frame();
            var back = At("Canvas/BackToMenu");
            runtime.DestroyEverything();
            return (arcade, run, runMenu, back);
        }
    }

    [Trait("Category", "Slow")]
    [WindowFact]
    public void From_the_main_menu_into_the_shark_run_and_back_again()
    {
        var at = ReadRunLayout();
        using var display = new VirtualDisplay();
        Tools.Require("xdotool");
        {
            var store = FileStore.Open(Data);
            store.SetInt("Privacy", 1);
        }
        using var s = new Session(display, Data, Path.Combine(_dir, "run.png"));
        s.WaitForScene("MainMenu");
        s.Click(at.Arcade, "Arcade");
        s.Click(at.Run, "Scene5");
        s.WaitForScene("sharkrun");
        s.Click(at.RunMenu, "MenuButton");
        s.WaitForScene("menu1");
        s.Click(at.Back, "BackToMenu");
        s.WaitForScene("MainMenu", nth: 2);
        s.Back();
        Assert.DoesNotContain("Exception", s.Game.Log);
    }

    [Trait("Category", "Slow")]
    [WindowFact]
    public void A_recorded_window_session_replays_headless_to_the_same_frame_and_progress()
    {
        var at = ReadLayout();
        using var display = new VirtualDisplay();
        Tools.Require("xdotool");
        var recording = Path.Combine(_dir, "session.txt");
        string played;
        using (var s = new Session(display, Data, Path.Combine(_dir, "recorded.png"), "--record", recording))
        {
            // Accept the notice, open the shop, close it with the back key, quit with the back key.
            s.WaitForScene("Start");
            s.Click(at.Accept, "Accept");
            s.WaitForScene("MainMenu");
            s.Click(at.Play, "Play");
            s.BackOn("Back");
            s.Back();
            played = s.Game.Log;
        }
        var script = File.ReadAllText(recording);
        Assert.Contains("seed 7", script);
        Assert.Contains("pointer down", script);
        Assert.Contains("down escape", script);

        var replayData = Path.Combine(_dir, "replay");
        using var replay = new GameProcess((string?)null, "--headless", "--input", recording, "--data-dir", replayData, "--frames", "100000");
        Assert.Equal(0, replay.WaitForExit(TimeSpan.FromSeconds(120)));
        static string Stopped(string log) => log.Split('\n').Last(l => l.Contains("Stopped after", StringComparison.Ordinal)).Trim()[^30..];
        Assert.Equal(Stopped(played), Stopped(replay.Log));
        var progress = (string dir) => JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "progress.json"))).RootElement.ToString();
        Assert.Equal(progress(Data), progress(replayData));
    }

    [Trait("Category", "Slow")]
    [WindowFact]
    public void From_the_first_start_to_a_shark_level_and_back_to_the_main_menu()
    {
        var at = ReadLayout();
        using var display = new VirtualDisplay();
        Tools.Require("xdotool");

        // 1. First start: the notice is up (that it waits for the player is tested headless); the back key quits from it.
        using (var s = new Session(display, Data, Path.Combine(_dir, "1-notice.png")))
        {
            s.WaitForScene("Start");
            var shot = s.Back();
            Assert.DoesNotContain("Scene \"MainMenu\" loaded", s.Game.Log);
            AssertNear(at.AcceptColor, shot.Pixel(Face(at.Accept, 100).Item1, Face(at.Accept, 100).Item2), "the notice's accept button");
        }

        // 2. Accepting: the game goes on to the main menu, and remembers.
        using (var s = new Session(display, Data, Path.Combine(_dir, "2-menu.png")))
        {
            s.WaitForScene("Start");
            s.Click(at.Accept, "Accept");
            s.WaitForScene("MainMenu");
            var shot = s.Back();
            AssertNear(at.PlayColor, shot.Pixel(Face(at.Play, 150).Item1, Face(at.Play, 150).Item2), "the main menu's play button");
        }
        Assert.Equal(1, StoredInts()["Privacy"]);

        // 3. A purchase with exactly enough coins, and the game killed straight after it.
        {
            var store = FileStore.Open(Data);
            store.SetInt(StringKeys.Key_Coins, at.Price);
        }
        using (var s = new Session(display, Data, Path.Combine(_dir, "3-bought.png")))
        {
            s.WaitForScene("MainMenu");
            s.Click(at.Play, "Play");
            s.Click(at.Card1Buy, "Buy");
            s.Click(at.Yes, "Yes");
            s.Game.Dispose();
        }
        var ints = StoredInts();
        Assert.Equal(0, ints[StringKeys.Key_Coins]);
        Assert.Equal(1, ints[StringKeys.Key_Sharks[1]]);

        // 4. Diving in: the shark level is on screen; the back key pauses it, and QUIT on the pause panel quits.
        using (var s = new Session(display, Data, Path.Combine(_dir, "4-level.png")))
        {
            s.WaitForScene("MainMenu");
            s.Click(at.Play, "Play");
            s.Click(at.Card1Play, "PlayButton");
            s.WaitForScene("MainLevel");
            var shot = s.QuitFromThePause(at.Quit);
            AssertNear(at.QuitColor, shot.Pixel((int)at.Quit.X + 100, (int)at.Quit.Y + 20), "the pause panel's quit button");
            var menuPlay = shot.Pixel(Face(at.Play, 150).Item1, Face(at.Play, 150).Item2);
            Assert.False(Math.Abs(menuPlay.R - at.PlayColor.R) < 20 && Math.Abs(menuPlay.G - at.PlayColor.G) < 20 && Math.Abs(menuPlay.B - at.PlayColor.B) < 20,
                "the main menu's play button is still on screen in the level");
        }

        // 5. Playing the bought shark: 3 seconds of loading, the shark level, its pause menu's home button, the
        //    loading screen again and the main menu.
        using (var s = new Session(display, Data, Path.Combine(_dir, "5-back.png")))
        {
            s.WaitForScene("MainMenu");
            s.Click(at.Play, "Play");
            s.Click(at.Card1Play, "PlayButton");
            // (The loading screen's 3 seconds are game time; under a busy virtual display frames come slowly, so the
            // headless tests check the wait and this run only the order of scenes.)
            s.WaitForScene("loading1");
            s.WaitForScene("MainLevel");
            s.Click(at.Pause, "PauseButton");
            s.Click(at.Home, "HomeButton");
            s.WaitForScene("loading1", nth: 2);
            s.WaitForScene("MainMenu", nth: 2);
            var shot = s.Back();
            AssertNear(at.PlayColor, shot.Pixel(Face(at.Play, 150).Item1, Face(at.Play, 150).Item2), "the main menu after the level");
            Assert.Contains("player1", s.Game.Log);
        }
        ints = StoredInts();
        Assert.Equal(1, ints[StringKeys.Key_Players]);
        Assert.Equal(2, ints[StringKeys.Key_Loading]);
    }
}
