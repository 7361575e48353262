/*
 * Turns the argument list into a CommandLine object whose properties Program then reads to choose
 * between a one-off job and a run of the game. Parse builds a System.CommandLine root command from
 * fixed options plus one option per setting name, lets the library parse, and copies the results
 * out. Mistakes leave as a CommandLineException with usage set, which Program ends with exit code
 * 2. A request for help or the version returns early, with only the captured text and its flag
 * filled in. Nothing here opens a file or checks that a path exists.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Reef.Platform;

namespace Sharks.App;

/// <summary>
/// The options of the game's command line and every setting of settings.json as "--name value" (or "--name=value"),
/// parsed by System.CommandLine. A mistake is a <see cref="CommandLineException"/> naming it.
/// </summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>
    /// Null means --frames was absent, which differs from 0. Program also reads null, together with
    /// no input script, as a player's own run, and only then keeps changed settings and the
    /// window's place.
    /// </summary>
    public long? Frames { get; private set; }
    public string? InputFile { get; private set; }
    public string? Screenshot { get; private set; }
    public string? SettingsFile { get; private set; }
    public string? RecordFile { get; private set; }
    public string? IconFile { get; private set; }
    /// <summary>
    /// Stays 256 unless --icon-size is given, so it has a value even when no icon is asked for.
    /// </summary>
    public int IconSize { get; private set; } = 256;
    public string? ArtFolder { get; private set; }
    /// <summary>Check the content and exit; the folder (or null for the content-dir setting's).</summary>
    public bool CheckContent { get; private set; }
    /// <summary>
    /// Null with CheckContent true means the option came without a folder; Program then checks the
    /// content root it worked out from the settings.
    /// </summary>
    public string? CheckFolder { get; private set; }
    public string? SchemaFile { get; private set; }
    public string? TidyFolder { get; private set; }
    /// <summary>Reload a scene when its files change (also on whenever --content-dir is given to a windowed run).</summary>
    public bool Watch { get; private set; }
    /// <summary>The settings given on the command line, in their order.</summary>
    public Dictionary<string, string> Overrides { get; } = new(StringComparer.Ordinal);

    /// <summary>What --help and --version print (the parser's own output, kept for the caller to show).</summary>
    public string Output { get; private set; } = "";

    /// <summary>
    /// Also part of the --help text, through the root command's description. Codes 2 to 5 must stay
    /// in step with what Program's catch blocks return.
    /// </summary>
    public const string ExitCodes =
        "Exit codes: 0 done; 1 errors in game code; 2 a bad option, settings file or input script; 3 bad game content; " +
        "4 no window could be opened, or the display went away; 5 another copy of the game is using the data folder.";

    /// <summary>The version of this build, as --version and the log's first line give it.</summary>
    public static string BuildVersion =>
        typeof(CommandLine).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            is [System.Reflection.AssemblyInformationalVersionAttribute v, ..] ? v.InformationalVersion : "unknown";

    /// <summary>Parses the arguments; <paramref name="settings"/> (the defaults) names every setting an option may change.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args, Settings settings)
    {
        var c = new CommandLine();
        var root = new RootCommand("Shark Reef, a 2D arcade game about sharks.\n" + ExitCodes);
        var headless = new Option<bool>("--headless") { Description = "no window: fixed step, frames back to back as fast as possible" };
        var scene = new Option<string>("--scene") { Description = "start in this scene instead of the first one", HelpName = "NAME|INDEX" };
        var frames = new Option<long>("--frames")
        {
            Description = "run N frames, then exit (0, or 1 after errors in game code)",
            HelpName = "N",
            CustomParser = r => Whole(r, "--frames", 0, long.MaxValue),
        };
        var input = new Option<string>("--input") { Description = "play a script of timed input events", HelpName = "FILE" };
        var screenshot = new Option<string>("--screenshot") { Description = "save the last frame of a windowed run", HelpName = "FILE.png" };
        var settingsFile = new Option<string>("--settings") { Description = "lay this settings file over the player's settings, for this run", HelpName = "FILE" };
        var record = new Option<string>("--record") { Description = "record the session's input as an input script (F8 writes it so far)", HelpName = "FILE" };
        var icon = new Option<string>("--write-icon") { Description = "write the game's icon (256x256) and exit", HelpName = "FILE.png" };
        // A long only because it shares Whole with --frames; the range of 16 to 1024 lets Parse
        // cast it to int without loss.
        var iconSize = new Option<long>("--icon-size")
        {
            Description = "the side of the icon --write-icon writes, 16 to 1024 (default 256)",
            HelpName = "N",
            CustomParser = r => Whole(r, "--icon-size", 16, 1024),
        };
        var art = new Option<string>("--write-art") { Description = "paint the game's pictures and sounds into DIR and exit", HelpName = "DIR" };
        // ZeroOrOne lets the option stand alone, so its presence and its value are read separately
        // below.
        var check = new Option<string>("--check-content")
        {
            Description = "read every scene and template of DIR (or of the content folder), print every mistake and exit (3 when there is one)",
            HelpName = "DIR",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var schema = new Option<string>("--write-schema") { Description = "write the JSON Schema of scene and template files and exit", HelpName = "FILE" };
        var tidy = new Option<string>("--tidy-content") { Description = "rewrite the scene and template files of DIR in their tidy form and exit", HelpName = "DIR" };
        var watch = new Option<bool>("--watch") { Description = "reload the scene when a scene or template file is saved (a window on --content-dir does so anyway)" };
        // An option has to be added to the root before parsing, or its name would be reported as
        // unknown; a new one belongs in this list too.
        Option[] own = [headless, scene, frames, input, screenshot, settingsFile, record, icon, iconSize, art, check, schema, tidy, watch];
        foreach (var o in own) root.Options.Add(o);

        // Every setting is an option of its own, with what it takes and its default.
        var settingOptions = new List<(string Name, Option<string> Option)>();
        // Sorted by ordinal name, so the help lists the settings in the same order on every run.
        foreach (var name in settings.Names.Order(StringComparer.Ordinal))
        {
            // Every setting is taken as text, whatever its kind, and its value is not checked
            // here.
            var o = new Option<string>("--" + name)
            {
                Description = $"setting: {settings.Describe(name)} (default {Shown(settings.GetString(name))})",
                HelpName = "VALUE",
            };
            root.Options.Add(o);
            settingOptions.Add((name, o));
        }

        var result = root.Parse(args);
        // Must come before any value is read: past this point each number given has passed its
        // range check.
        if (result.Errors.Count > 0) throw new CommandLineException(OneLine(result), usage: true);
        // The root command is given no action of its own, so a result that carries one comes from
        // an option the library supplies.
        if (result.Action is not null)
        {
            // --help or --version: the parser writes it.
            var output = new StringWriter();
            // Both streams go to one writer, so the library prints nothing itself and Program
            // decides when to show the text.
            result.Invoke(new InvocationConfiguration { Output = output, Error = output });
            c.Output = output.ToString();
            c.Help = result.GetResult("--help") is not null;
            c.Version = !c.Help;
            return c;
        }
        c.Headless = result.GetValue(headless);
        c.Scene = Given(result, scene);
        // GetValue alone would give 0 for an absent option, the same as "--frames 0".
        c.Frames = result.GetResult(frames) is null ? null : result.GetValue(frames);
        c.InputFile = Given(result, input);
        c.Screenshot = Given(result, screenshot);
        c.SettingsFile = Given(result, settingsFile);
        c.RecordFile = Given(result, record);
        c.IconFile = Given(result, icon);
        if (result.GetResult(iconSize) is not null) c.IconSize = (int)result.GetValue(iconSize);
        c.ArtFolder = Given(result, art);
        c.CheckContent = result.GetResult(check) is not null;
        // "--check-content levels" gives "levels"; a bare "--check-content" or an empty value
        // gives null while CheckContent stays true.
        c.CheckFolder = c.CheckContent && result.GetValue(check) is { Length: > 0 } folder ? folder : null;
        c.SchemaFile = Given(result, schema);
        c.TidyFolder = Given(result, tidy);
        c.Watch = result.GetValue(watch);
        // Only settings actually given are entered, because Program takes a name's presence here
        // to mean that the command line wins over an input script's value.
        foreach (var (name, o) in settingOptions)
            if (Given(result, o) is { } value) c.Overrides[name] = value;
        return c;
    }

    /// <summary>
    /// An empty default shows as (default "") in the help, not as a blank.
    /// </summary>
    private static string Shown(string value) => value.Length == 0 ? "\"\"" : value;

    private static string? Given(ParseResult result, Option<string> option) =>
        result.GetResult(option) is null ? null : result.GetValue(option);

    /// <summary>
    /// Reads an option's number, both bounds included. Text that is no number, overflows a long or
    /// lies out of range gets the same error: "--icon-size 2000" gives "--icon-size takes a whole
    /// number 16 to 1024, not "2000"".
    /// </summary>
    private static long Whole(ArgumentResult r, string option, long min, long max)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
        r.AddError(max == long.MaxValue
            ? $"{option} takes a whole number {min} or more, not \"{text}\""
            : $"{option} takes a whole number {min} to {max}, not \"{text}\"");
        // Only a filler: the error added above makes Parse throw before the value is read.
        return 0;
    }

    /// <summary>The first mistake of a command line, in one line.</summary>
    private static string OneLine(ParseResult result)
    {
        // Returns on the first unmatched token, ahead of the library's own messages. "--foo=3"
        // becomes "unknown option --foo", and "level2" becomes "unexpected argument 'level2'".
        foreach (var t in result.UnmatchedTokens)
            return t.StartsWith('-') ? $"unknown option {t.Split('=')[0]}" : $"unexpected argument '{t}'";
        // Needs at least one error, which Parse has checked before calling. The final full stop
        // goes because Program may append "; try --help".
        var e = result.Errors[0];
        return e.Message.TrimEnd('.');
    }
}
