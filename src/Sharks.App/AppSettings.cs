using Reef.Platform;

namespace Sharks.App;

public static class AppSettings
{
    /// <summary>The largest settings file read; a real one is a few kilobytes.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public const string FileName = "settings.json";

    /// <summary>The ranges of the number settings: a value outside is refused wherever it comes from.</summary>
    private static readonly (string Name, double Min, double Max)[] Ranges =
    [
        ("window-width", Reef.Raylib.RaylibBackend.MinWidth, 16384),
        ("window-height", Reef.Raylib.RaylibBackend.MinHeight, 16384),
        ("window-x", -1, 65535),
        ("window-y", -1, 65535),
        ("target-fps", 0, 1000),
        ("catalogue-timeout", 0.1, 600),
        ("catalogue-max-bytes", 1024, 64 * 1024 * 1024),
        ("master-volume", 0, 1),
        ("music-volume", 0, 1),
        ("effects-volume", 0, 1),
        ("ads-fill-rate", 0, 1),
        ("ads-load-delay", 0, 600),
        ("ads-video-seconds", 1, 600),
        ("ads-close-delay", 0, 600),
    ];

    /// <summary>The text settings that take one of a few values.</summary>
    private static readonly (string Name, string[] Values)[] Choices =
    [
        ("ads-load-failure", ["", "network", "never"]),
    ];

    /// <summary>
    /// Settings that say where the game keeps things and which services it talks to: never taken from an input script
    /// (a recorded session passed around must not choose where a player's game writes or what it reaches).
    /// </summary>
    public static bool IsPlace(string name) =>
        name is "data-dir" or "cache-dir" or "content-dir" || name.EndsWith("-url", StringComparison.Ordinal);

    /// <summary>The defaults beside the program: every setting with its kind, range and default.</summary>
    public static Settings LoadDefaults() => LoadDefaults(Path.Combine(AppContext.BaseDirectory, FileName));

    public static Settings LoadDefaults(string path)
    {
        if (!File.Exists(path))
            throw new CommandLineException($"no {FileName} beside the program ({path}): it holds every setting with its default; reinstall the game");
        var settings = Settings.FromJson(ReadSettingsFile(path), path);
        try
        {
            foreach (var (name, min, max) in Ranges) settings.Limit(name, min, max, path);
            foreach (var (name, values) in Choices) settings.OneOf(name, values, path);
        }
        catch (FormatException e) { throw new CommandLineException(e.Message); }
        return settings;
    }

    /// <summary>
    /// The settings of a run, each layer over the one before, key by key: the defaults beside the program, the player's
    /// own choices (<see cref="UserFile"/>), then for this run only --settings FILE and the command line. A bad file
    /// or value throws <see cref="CommandLineException"/> with the one line to show.
    /// </summary>
    public static Settings Load(Settings defaults, CommandLine cli, string? userFile = null)
    {
        var settings = defaults;
        try
        {
            var user = userFile ?? UserFile();
            if (File.Exists(user)) settings.OverrideFromJson(ReadSettingsFile(user), user);
            if (cli.SettingsFile is { } file)
            {
                if (!File.Exists(file)) throw new CommandLineException($"--settings {file}: no such file", usage: true);
                settings.OverrideFromJson(ReadSettingsFile(file), file);
            }
            foreach (var (k, v) in cli.Overrides)
            {
                try { settings.Override(k, v, "--" + k); }
                catch (FormatException e) { throw new CommandLineException(e.Message, usage: true); }
            }
            return settings;
        }
        catch (FormatException e) { throw new CommandLineException(e.Message); }
    }

    /// <summary>A settings file, read whole within <see cref="MaxFileBytes"/>.</summary>
    public static string ReadSettingsFile(string path)
    {
        try { return CappedFile.ReadAllText(path, MaxFileBytes); }
        catch (FileTooLargeException e) { throw new CommandLineException($"{path}: {e.Message}; a settings file is a few kilobytes"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"cannot read the settings file {path}: {e.Message}");
        }
    }

    /// <summary>The player's own settings: $XDG_CONFIG_HOME/shark-reef/settings.json (~/.config/shark-reef/settings.json).</summary>
    public static string UserFile() => Path.Combine(BaseFolder("XDG_CONFIG_HOME", ".config"), "shark-reef", FileName);

    /// <summary>Where the log lives: $XDG_STATE_HOME/shark-reef (~/.local/state/shark-reef), or the data-dir setting's logs/.</summary>
    public static string LogFolder(Settings settings)
    {
        var configured = settings.GetString("data-dir");
        if (!string.IsNullOrWhiteSpace(configured)) return Path.Combine(Path.GetFullPath(configured), "logs");
        return Path.Combine(BaseFolder("XDG_STATE_HOME", Path.Combine(".local", "state")), "shark-reef");
    }

    /// <summary>Where the painted art is kept between runs: the "cache-dir" setting, else the user's cache folder.</summary>
    public static string CacheFolder(Settings settings)
    {
        var configured = settings.GetString("cache-dir");
        if (!string.IsNullOrWhiteSpace(configured)) return Path.GetFullPath(configured);
        return Path.Combine(BaseFolder("XDG_CACHE_HOME", ".cache"), "shark-reef");
    }

    /// <summary>Where progress lives: the data-dir setting, else $XDG_DATA_HOME/shark-reef (~/.local/share/shark-reef).</summary>
    public static string DataFolder(Settings settings)
    {
        var configured = settings.GetString("data-dir");
        if (!string.IsNullOrWhiteSpace(configured)) return Path.GetFullPath(configured);
        return Path.Combine(BaseFolder("XDG_DATA_HOME", Path.Combine(".local", "share")), "shark-reef");
    }

    /// <summary>A base folder of the XDG convention: the variable when it holds an absolute path, else its default under home.</summary>
    private static string BaseFolder(string variable, string underHome)
    {
        var xdg = Environment.GetEnvironmentVariable(variable);
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), underHome);
    }
}
