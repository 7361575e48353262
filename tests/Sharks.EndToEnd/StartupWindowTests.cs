namespace Sharks.EndToEnd;

/// <summary>
/// The start in the window: the content is read while the window opens, and a broken content file found then still
/// ends the start with one line naming the file and the content's exit code, the window closed again; the display is
/// asked first, without turning the window away. The first scene is read, and its atlas page put together, while the
/// window opens.
/// </summary>
public sealed class StartupWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shark-reef-e2e-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A broken template, or a first scene with a mistake, read while the window opens.</summary>
    [WindowTheory]
    [InlineData("templates/level-hud.json", "{ \"templates\": { \"Broken\": [ ", "level-hud.json")]
    [InlineData("scenes/MainLevel.json", "{ \"objects\": [ { \"copy\": \"NoSuchTemplate\" } ] }", "MainLevel.json")]
    public void A_content_mistake_found_while_the_window_opens_ends_the_start_with_its_file_named(string file, string text, string named)
    {
        var content = Path.Combine(_dir, "content");
        ContentCopy.Make(content);
        File.WriteAllText(Path.Combine(content, file), text);

        using var display = new VirtualDisplay();
        using var game = new GameProcess(display.Name, "--content-dir", content, "--scene", "MainLevel", "--frames", "30",
            "--data-dir", Path.Combine(_dir, "data"), "--cache-dir", Path.Combine(_dir, "cache"));
        var code = game.WaitForExit(TimeSpan.FromSeconds(90));

        Assert.True(code == 3, $"the game exited with {code}:\n{game.Log}");
        Assert.Contains(named, game.Log);
        Assert.DoesNotContain("   at ", game.Log);
        Assert.DoesNotContain("First frame drawn", game.Log);
    }

    [WindowFact]
    public void The_first_scene_draws_from_the_atlas_page_put_together_while_the_window_opened()
    {
        using var display = new VirtualDisplay();
        using var game = new GameProcess(display, "--scene", "MainLevel", "--frames", "5",
            "--data-dir", Path.Combine(_dir, "data"), "--cache-dir", Path.Combine(_dir, "cache"));
        var code = game.WaitForExit(TimeSpan.FromSeconds(90));

        Assert.True(code == 0, $"the game exited with {code}:\n{game.Log}");
        Assert.Matches("Atlas page for \"MainLevel\": \\d+ sprites, \\d+x\\d+, put together while the window opened", game.Log);
        // Nothing of the scene's was missing from it: no page was made in a frame.
        Assert.DoesNotContain("made in", game.Log);
    }

    [Trait("Category", "Slow")]
    [WindowFact]
    public void The_window_opens_every_time_on_a_virtual_display_that_resets_when_its_last_client_leaves()
    {
        // The game asks the display with a connection of its own before the window library connects. Were that
        // connection closed first, this server would reset itself in between and turn the window away (the window
        // library then takes the process down); a start compiled ahead of time met that in one start of ten.
        using var display = new VirtualDisplay(resetWhenEmpty: true);
        for (var run = 0; run < 30; run++)
        {
            using var game = new GameProcess(display, "--scene", "Start", "--frames", "5",
                "--data-dir", Path.Combine(_dir, "data" + run), "--cache-dir", Path.Combine(_dir, "cache"));
            var code = game.WaitForExit(TimeSpan.FromSeconds(90));
            Assert.True(code == 0, $"start {run + 1} exited with {code}:\n{game.Log}");
        }
    }
}
