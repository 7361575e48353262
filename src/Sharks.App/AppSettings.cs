using Reef.Platform;

namespace Sharks.App;

public static class AppSettings
{
    /// <summary>Reads settings.json beside the program (or --settings FILE), then applies the command line's overrides.</summary>
    public static Settings Load(CommandLine cli)
    {
        var file = cli.SettingsFile ?? Path.Combine(AppContext.BaseDirectory, "settings.json");
        var settings = File.Exists(file) ? Settings.FromJson(File.ReadAllText(file), file)
            : cli.SettingsFile is null ? new Settings() : throw new CommandLineException($"no settings file {file}");
        foreach (var (k, v) in cli.Overrides)
        {
            if (!settings.Has(k)) throw new CommandLineException($"unknown option --{k} (no setting of that name in {file})");
            settings.Set(k, v);
        }
        return settings;
    }

    /// <summary>Where progress and logs live: the data-dir setting, else $XDG_DATA_HOME/shark-reef (~/.local/share/shark-reef).</summary>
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
