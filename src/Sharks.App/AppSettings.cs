using Reef.Platform;

namespace Sharks.App;

public static class AppSettings
{
    /// <summary>
    /// The settings of a run: settings.json beside the program holds every setting with its default; --settings FILE is
    /// laid over it key by key, then the command line's overrides. A bad file or value throws
    /// <see cref="CommandLineException"/> with the one line to show.
    /// </summary>
    public static Settings Load(CommandLine cli)
    {
        var defaults = Path.Combine(AppContext.BaseDirectory, "settings.json");
        try
        {
            var settings = File.Exists(defaults) ? Settings.FromJson(File.ReadAllText(defaults), defaults) : new Settings();
            if (cli.SettingsFile is { } file)
            {
                if (!File.Exists(file)) throw new CommandLineException($"no settings file {file}", usage: true);
                settings.OverrideFromJson(File.ReadAllText(file), file);
            }
            foreach (var (k, v) in cli.Overrides)
            {
                if (!settings.Has(k)) throw new CommandLineException($"unknown option --{k} (no setting of that name in {defaults})", usage: true);
                try { settings.Override(k, v, "--" + k); }
                catch (FormatException e) { throw new CommandLineException(e.Message, usage: true); }
            }
            return settings;
        }
        catch (FormatException e) { throw new CommandLineException(e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"cannot read the settings: {e.Message}");
        }
    }

    /// <summary>Where progress and logs live: the data-dir setting, else $XDG_DATA_HOME/shark-reef (~/.local/share/shark-reef).</summary>
    /// <summary>Where the painted art is kept between runs: the "cache-dir" setting, else the user's cache folder.</summary>
    public static string CacheFolder(Settings settings)
    {
        var configured = settings.GetString("cache-dir");
        if (!string.IsNullOrWhiteSpace(configured)) return Path.GetFullPath(configured);
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(baseDir, "shark-reef");
    }

    public static string DataFolder(Settings settings)
    {
        var configured = settings.GetString("data-dir");
        if (!string.IsNullOrWhiteSpace(configured)) return Path.GetFullPath(configured);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "shark-reef");
    }
}
