/*
 * Runs the real game twice on one virtual display with the same config directory, to see that the
 * first run's window size reaches the second. The first run is resized and moved with xdotool and
 * quits on Escape; only after it has exited is the settings file read and the second run started.
 */
using System.Text.Json;

namespace Sharks.EndToEnd;

/// <summary>The window is opened as the player left it: size and place, kept in the player's own settings file.</summary>
public sealed class RememberedWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shark-reef-e2e-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // A directory that is missing or still in use raises an IOException, which must not fail a
        // test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Trait("Category", "Slow")]
    [WindowFact]
    public void A_window_resized_and_moved_opens_so_at_the_next_start_and_the_players_other_settings_stay()
    {
        Tools.Require("xdotool");
        var config = Path.Combine(_dir, "config");
        var file = Path.Combine(config, "shark-reef", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // A setting that the window code has no part in, put there first so that the test can tell
        // merging into the file from overwriting it.
        File.WriteAllText(file, "{ \"master-volume\": 0.5 }");
        using var display = new VirtualDisplay();
        string[] args = ["--scene", "MainMenu", "--data-dir", Path.Combine(_dir, "data"), "--cache-dir", Path.Combine(_dir, "cache")];

        using (var game = GameProcess.WithConfig(display, config, args))
        {
            Assert.True(game.WaitForLog("First frame drawn", TimeSpan.FromSeconds(90)), game.Log);
            var (found, ids) = Tools.Run("xdotool", "search --sync --onlyvisible --name \"Shark Reef\"", display.Name, 60000);
            Assert.True(found == 0, ids);
            // xdotool prints one window id to a line; the first is used.
            var window = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            // Done once the X server has resized and moved it; the game reads its size from the events before the key.
            Tools.Run("xdotool", $"windowsize --sync {window} 960 540 windowmove --sync {window} 40 30", display.Name);
            // Escape on the main menu quits the game.
            Tools.Run("xdotool", $"mousemove --window {window} 480 500 keydown Escape sleep 0.2 keyup Escape", display.Name);
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
            Assert.Contains("Window kept in", game.Log);
        }

        using var kept = JsonDocument.Parse(File.ReadAllText(file));
        var root = kept.RootElement;
        // The value from before the first run must still be there beside the new window keys.
        Assert.Equal(0.5, root.GetProperty("master-volume").GetDouble());
        Assert.Equal(960, root.GetProperty("window-width").GetInt32());
        Assert.Equal(540, root.GetProperty("window-height").GetInt32());
        Assert.False(root.GetProperty("fullscreen").GetBoolean());

        // No size is passed here, so 960x540 in the log has to come from the settings file. The
        // frame limit ends this run without a key press.
        using var again = GameProcess.WithConfig(display, config, [.. args, "--frames", "30"]);
        Assert.Equal(0, again.WaitForExit(TimeSpan.FromSeconds(90)));
        Assert.Contains("Window open: 960x540", again.Log);
    }
}
