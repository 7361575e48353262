using Sharks.App;

namespace Sharks.Tests.Platform;

/// <summary>The layers of the settings: defaults beside the program, the player's own file, --settings, the command line.</summary>
public sealed class SettingsLayerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shark-reef-layers-" + Guid.NewGuid().ToString("N")[..8]);

    public SettingsLayerTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Write(string name, string json)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, json);
        return path;
    }

    [Theory]
    // setting, the player's file, --settings, command line, expected
    [InlineData("target-fps", null, null, null, "60")]
    [InlineData("target-fps", "30", null, null, "30")]
    [InlineData("target-fps", "30", "40", null, "40")]
    [InlineData("target-fps", "30", "40", "50", "50")]
    [InlineData("target-fps", "30", null, "50", "50")]
    [InlineData("target-fps", null, "40", null, "40")]
    public void Each_layer_goes_over_the_one_before_it_key_by_key(string name, string? user, string? file, string? cli, string expected)
    {
        var defaults = AppSettings.LoadDefaults();
        var userFile = Write("user.json", user is null ? "{ \"seed\": 9 }" : $"{{ \"seed\": 9, \"{name}\": {user} }}");
        var args = new List<string>();
        if (file is not null) args.AddRange(["--settings", Write("run.json", $"{{ \"{name}\": {file} }}")]);
        if (cli is not null) args.AddRange(["--" + name, cli]);

        var settings = AppSettings.Load(defaults, CommandLine.Parse(args, defaults), userFile);

        Assert.Equal(expected, settings.GetString(name));
        // What no layer above names stays as the player's file has it.
        Assert.Equal(9, settings.GetInt("seed", 0));
        Assert.Equal(1280, settings.GetInt("window-width", 0));
    }

    [Fact]
    public void The_players_file_lives_in_the_config_folder_and_the_log_in_the_state_folder()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(_dir, "cfg"));
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", Path.Combine(_dir, "st"));
            Assert.Equal(Path.Combine(_dir, "cfg", "shark-reef", "settings.json"), AppSettings.UserFile());
            var defaults = AppSettings.LoadDefaults();
            Assert.Equal(Path.Combine(_dir, "st", "shark-reef"), AppSettings.LogFolder(defaults));
            // A data folder of its own (a test, a second profile) keeps its log with it.
            defaults.Override("data-dir", Path.Combine(_dir, "d"), "--data-dir");
            Assert.Equal(Path.Combine(_dir, "d", "logs"), AppSettings.LogFolder(defaults));
            // A relative variable is no base folder: the default under home is used.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "relative/cfg");
            Assert.EndsWith(Path.Combine(".config", "shark-reef", "settings.json"), AppSettings.UserFile());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", state);
        }
    }

    [Fact]
    public void Choices_kept_in_the_players_file_are_there_at_the_next_start_under_the_command_line()
    {
        var userFile = Path.Combine(_dir, "config", "shark-reef", "settings.json");
        var first = AppSettings.LoadDefaults();
        first.Kept += (name, value, kind) => Reef.Platform.SettingsFile.Update(userFile, [(name, value, kind)]);
        // A remapped key, a volume, the full screen: as an options screen keeps them.
        first.Keep("bind.Jump", "w");
        first.Keep("bind.Vertical+", "up,space");
        first.Keep("master-volume", "0.25");
        first.Keep("fullscreen", "true");
        Assert.Throws<FormatException>(() => first.Keep("master-volume", "3"));

        var defaults = AppSettings.LoadDefaults();
        var next = AppSettings.Load(defaults, CommandLine.Parse(["--fullscreen", "false"], defaults), userFile);
        Assert.Equal("w", next.GetString("bind.Jump"));
        Assert.Equal("up,space", next.GetString("bind.Vertical+"));
        Assert.Equal(0.25f, next.GetFloat("master-volume", 1f));
        // The command line still wins for its run, and changes nothing kept.
        Assert.False(next.GetBool("fullscreen", true));
        Assert.Contains("\"fullscreen\": true", File.ReadAllText(userFile));
    }
}
