namespace Sharks.EndToEnd;

/// <summary>The X server going away under a running game: our own line, exit code 4, the progress on disk.</summary>
public sealed class DisplayLossTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shark-reef-e2e-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Trait("Category", "Slow")]
    [WindowFact]
    public void A_display_that_goes_away_ends_the_game_with_its_own_line_and_exit_code_4_the_progress_written()
    {
        var data = Path.Combine(_dir, "data");
        var display = new VirtualDisplay();
        int code;
        string log;
        // The shark level marks the game as played in the progress as it starts.
        using (var game = new GameProcess(display, "--scene", "MainLevel", "--data-dir", data, "--cache-dir", Path.Combine(_dir, "cache")))
        {
            try { Assert.True(game.WaitForLog("First frame drawn", TimeSpan.FromSeconds(90)), game.Log); }
            finally { display.Dispose(); }
            code = game.WaitForExit(TimeSpan.FromSeconds(30));
            log = game.Log;
        }
        Assert.True(code == 4, $"exit {code}:\n{log}");
        Assert.Contains("shark-reef: the display went away; the game ended (exit code 4)", log);
        Assert.Contains("Progress saved", log);
        Assert.DoesNotContain("X connection to", log);
        Assert.DoesNotContain("   at ", log);
        Assert.Contains("\"ints\"", File.ReadAllText(Path.Combine(data, "progress.json")));
    }
}
