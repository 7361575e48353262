using System.Diagnostics;

namespace Sharks.EndToEnd;

/// <summary>
/// The window answers its close request and F11 at every frame rate, under a real window manager (openbox, which
/// turns Alt+F4 into a close request as a desktop does): the game polls the window's events many times a frame,
/// and a request seen by any poll must reach the frame.
/// </summary>
[Trait("Category", "Slow")]
public sealed class WindowManagerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shark-reef-wm-" + Guid.NewGuid().ToString("N")[..8]);

    public WindowManagerTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private const int Tries = 10;

    /// <summary>A window manager of its own on the display, stopped when disposed.</summary>
    private sealed class WindowManager : IDisposable
    {
        private readonly Process _wm;

        public WindowManager(string display)
        {
            Tools.Require("openbox");
            var psi = new ProcessStartInfo("openbox", "--sm-disable") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.Environment["DISPLAY"] = display;
            _wm = Process.Start(psi)!;
            _wm.ErrorDataReceived += (_, _) => { };
            _wm.OutputDataReceived += (_, _) => { };
            _wm.BeginErrorReadLine();
            _wm.BeginOutputReadLine();
            // The manager is there once it has named its check window on the root window.
            var until = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < until)
            {
                var (code, output) = Tools.Run("xdotool", "search --name Openbox", display);
                if (code == 0 && output.Trim().Length > 0) return;
                if (_wm.HasExited) break;
                Thread.Sleep(100);
            }
            Thread.Sleep(500);
        }

        public void Dispose()
        {
            try { if (!_wm.HasExited) { _wm.Kill(); _wm.WaitForExit(5000); } }
            catch (InvalidOperationException) { }
            _wm.Dispose();
        }
    }

    private GameProcess Start(VirtualDisplay display, int fps, int run) =>
        new(display.Name, "--scene", "MainMenu", "--target-fps", fps.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(_dir, $"data-{fps}-{run}"), "--catalogue-url", "http://127.0.0.1:9/api/games");

    /// <summary>The game's window, shown and given the focus by the window manager.</summary>
    private static string Activate(VirtualDisplay display, GameProcess game)
    {
        Assert.True(game.WaitForLog("First frame drawn", TimeSpan.FromSeconds(90)), $"no first frame:\n{game.Log}");
        var (found, ids) = Tools.Run("xdotool", "search --sync --onlyvisible --name \"Shark Reef\"", display.Name, 60000);
        Assert.True(found == 0, $"the window did not appear: {ids}\n{game.Log}");
        var window = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].Trim();
        var (activated, said) = Tools.Run("xdotool", $"windowactivate --sync {window}", display.Name);
        Assert.True(activated == 0, said);
        // Frames are running and the game has seen that its window has the keyboard.
        Assert.True(game.WaitForLog("Window has the focus", TimeSpan.FromSeconds(30)), $"the window never had the focus:\n{game.Log}");
        return window;
    }

    [WindowManagerTheory]
    [InlineData(10)]
    [InlineData(60)]
    [InlineData(0)]
    public void Alt_F4_closes_the_game_every_time(int fps)
    {
        using var display = new VirtualDisplay();
        Tools.Require("xdotool");
        using var wm = new WindowManager(display.Name);
        var closed = 0;
        var failures = new List<string>();
        for (var run = 0; run < Tries; run++)
        {
            using var game = Start(display, fps, run);
            Activate(display, game);
            var (code, said) = Tools.Run("xdotool", "key alt+F4", display.Name);
            Assert.True(code == 0, said);
            var until = DateTime.UtcNow.AddSeconds(5);
            while (!game.HasExited && DateTime.UtcNow < until) Thread.Sleep(20);
            if (game.HasExited && game.WaitForExit(TimeSpan.FromSeconds(5)) == 0 && game.Log.Contains("Stopped after", StringComparison.Ordinal)) closed++;
            else failures.Add(game.Log.Length > 2000 ? game.Log[^2000..] : game.Log);
        }
        Assert.True(closed == Tries, $"{closed} of {Tries} close requests ended the game at --target-fps {fps}:\n{string.Join("\n----\n", failures)}");
    }

    [WindowManagerTheory]
    [InlineData(10)]
    [InlineData(60)]
    [InlineData(0)]
    public void F11_switches_the_full_screen_every_time(int fps)
    {
        using var display = new VirtualDisplay();
        Tools.Require("xdotool");
        using var wm = new WindowManager(display.Name);
        using var game = Start(display, fps, 0);
        Activate(display, game);
        for (var press = 1; press <= Tries; press++)
        {
            var (code, said) = Tools.Run("xdotool", "key F11", display.Name);
            Assert.True(code == 0, said);
            var expected = press % 2 == 1 ? "Full screen" : "Windowed";
            var until = DateTime.UtcNow.AddSeconds(5);
            while (Switches(game.Log) < press && DateTime.UtcNow < until) Thread.Sleep(20);
            Assert.True(Switches(game.Log) == press, $"press {press} of F11 at --target-fps {fps}: {Switches(game.Log)} switches, expected the {press}th to say \"{expected}\":\n{game.Log}");
            // The window manager settles the new size before the next press.
            Thread.Sleep(400);
        }
    }

    [WindowManagerFact]
    public void Two_presses_of_F11_within_one_slow_frame_leave_the_window_as_it_was()
    {
        // At 2 frames a second both presses (10 ms apart) land in one frame: two switches, there and back, not one.
        using var display = new VirtualDisplay();
        Tools.Require("xdotool");
        using var wm = new WindowManager(display.Name);
        using var game = Start(display, 2, 0);
        Activate(display, game);
        var (code, said) = Tools.Run("xdotool", "key --delay 10 F11 F11", display.Name);
        Assert.True(code == 0, said);
        // A switch, if any, shows within a few frames.
        Thread.Sleep(2500);
        Assert.True(Switches(game.Log) % 2 == 0, $"two presses of F11 left the window switched:\n{game.Log}");
    }

    [WindowManagerFact]
    public void A_key_let_go_and_pressed_again_while_the_game_was_held_up_counts_again()
    {
        // A loaded machine holds the game up in the middle of a frame: F11's release, its next press and that
        // press's release all come in with one poll of the window, while the game still holds F11 from before.
        using var display = new VirtualDisplay();
        Tools.Require("xdotool");
        using var wm = new WindowManager(display.Name);
        using var game = Start(display, 60, 0);
        Activate(display, game);
        void Keys(string keys)
        {
            var (code, said) = Tools.Run("xdotool", keys, display.Name);
            Assert.True(code == 0, said);
        }
        void WaitForSwitches(int n)
        {
            var until = DateTime.UtcNow.AddSeconds(5);
            while (Switches(game.Log) < n && DateTime.UtcNow < until) Thread.Sleep(20);
        }
        Keys("keydown F11");
        WaitForSwitches(1);
        Assert.True(Switches(game.Log) == 1, $"F11 held down did not switch once:\n{game.Log}");
        Thread.Sleep(400);
        game.Signal(19);
        try
        {
            Keys("keyup F11 key F11");
            Thread.Sleep(300);
        }
        finally { game.Signal(18); }
        WaitForSwitches(2);
        Thread.Sleep(1000);
        Assert.True(Switches(game.Log) == 2, $"the press that came in with its key's release was lost ({Switches(game.Log)} switches):\n{game.Log}");
    }

    private static int Switches(string log)
    {
        var n = 0;
        foreach (var line in log.Split('\n'))
            if (line.TrimEnd().EndsWith("Full screen", StringComparison.Ordinal) || line.TrimEnd().EndsWith("Windowed", StringComparison.Ordinal)) n++;
        return n;
    }
}
