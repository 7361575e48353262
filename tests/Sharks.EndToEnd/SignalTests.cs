namespace Sharks.EndToEnd;

/// <summary>SIGTERM and SIGINT end the game as quitting does: the recording is written to its last frame and the log ends with "Stopped".</summary>
public sealed class SignalTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shark-reef-signal-" + Guid.NewGuid().ToString("N")[..8]);

    public SignalTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(15)]
    [InlineData(2)]
    public void A_signal_writes_the_recording_to_its_end_and_logs_the_stop(int signal)
    {
        var script = Path.Combine(_dir, "taps.txt");
        File.WriteAllText(script, "f10 tap space\nf20 tap down\n");
        var record = Path.Combine(_dir, "session.txt");
        // No frame limit: the game would run until something ends it.
        using var game = new GameProcess((string?)null, "--headless", "--scene", "MainMenu", "--seed", "3", "--input", script,
            "--record", record, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(game.WaitForLog("Scene \"MainMenu\" loaded", TimeSpan.FromSeconds(60)), game.Log);
        Thread.Sleep(500);
        game.Signal(signal);
        var code = game.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.True(code == 0, $"exit {code}:\n{game.Log}");
        Assert.Contains("Session recorded to", game.Log);
        Assert.Contains("Stopped after", game.Log);
        // The sound setting is written when its behaviour goes with the scene: a signal lets the scene go as a quit does.
        var progress = File.ReadAllText(Path.Combine(_dir, "data", Reef.Storage.FileStore.FileName));
        Assert.Contains(Sharks.Progress.StringKeys.Key_Loop_Sound, progress);
        var text = File.ReadAllText(record);
        Assert.Contains("seed 3", text);
        Assert.Contains("down space", text);
        Assert.Contains("up down", text);
    }
}
