namespace Sharks.App;

/// <summary>The options of the game's command line. Any other "--name value" overrides the setting of that name.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public bool Help { get; private set; }
    public string? Scene { get; private set; }
    public long? Frames { get; private set; }
    public string? InputFile { get; private set; }
    public string? Screenshot { get; private set; }
    public string? SettingsFile { get; private set; }
    public string? RecordFile { get; private set; }
    public string? IconFile { get; private set; }
    public string? ArtFolder { get; private set; }
    /// <summary>Check the content and exit; the folder (or null for the content-dir setting's).</summary>
    public bool CheckContent { get; private set; }
    public string? CheckFolder { get; private set; }
    public string? SchemaFile { get; private set; }
    public string? TidyFolder { get; private set; }
    /// <summary>Reload a scene when its files change (also on whenever --content-dir is given to a windowed run).</summary>
    public bool Watch { get; private set; }
    public Dictionary<string, string> Overrides { get; } = new(StringComparer.Ordinal);

    public const string Usage = """
        usage: shark-reef [options]
          --headless             no window: fixed step, as fast as possible
          --scene NAME|INDEX     start in this scene instead of the first one
          --frames N             run N frames, then exit (0, or non-zero after an error)
          --seed S               seed of the shared random generator
          --input FILE           play a script of timed input events
          --data-dir DIR         where progress and logs are kept
          --screenshot FILE.png  save the last frame of a windowed run
          --record FILE          record the session's input (F8 writes it so far; the end of the run too)
          --settings FILE        read settings from this file instead of settings.json
          --catalogue-url URL    address of the games catalogue
          --write-icon FILE.png  write the game's icon (256 x 256) and exit (the desktop entry uses it)
          --write-art DIR        paint the game's pictures and sounds into DIR and exit (a published folder ships them)
          --content-dir DIR      read the scenes and templates from DIR (a window then reloads a scene when its files change)
          --cache-dir DIR        where the painted pictures and sounds are kept between runs
          --watch                reload the scene when a scene or template file changes (headless runs too)
          --check-content [DIR]  read every scene and template, print every mistake, and exit (3 when there are any)
          --write-schema FILE    write the JSON Schema of scene and template files and exit
          --tidy-content DIR     rewrite the scene and template files of DIR in their tidy form and exit
          --NAME VALUE           any other setting of settings.json
        exit codes: 0 done; 1 errors in game code; 2 a bad option, settings file or input script;
                    3 bad game content; 4 no window could be opened
        """;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new CommandLineException($"{a} needs a value", usage: true);
                return args[++i];
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--help": case "-h": c.Help = true; break;
                case "--scene": c.Scene = Value(); break;
                case "--frames":
                    c.Frames = long.TryParse(Value(), out var n) && n >= 0 ? n : throw new CommandLineException("--frames takes a whole number", usage: true);
                    break;
                case "--input": c.InputFile = Value(); break;
                case "--screenshot": c.Screenshot = Value(); break;
                case "--settings": c.SettingsFile = Value(); break;
                case "--record": c.RecordFile = Value(); break;
                case "--write-icon": c.IconFile = Value(); break;
                case "--write-art": c.ArtFolder = Value(); break;
                case "--check-content":
                    c.CheckContent = true;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) c.CheckFolder = args[++i];
                    break;
                case "--write-schema": c.SchemaFile = Value(); break;
                case "--tidy-content": c.TidyFolder = Value(); break;
                case "--watch": c.Watch = true; break;
                case "--seed":
                    c.Overrides["seed"] = int.TryParse(Value(), out var s) ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : throw new CommandLineException("--seed takes a whole number", usage: true);
                    break;
                default:
                    if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length < 3) throw new CommandLineException($"unknown argument '{a}'", usage: true);
                    var name = a[2..];
                    var eq = name.IndexOf('=');
                    if (eq > 0) c.Overrides[name[..eq]] = name[(eq + 1)..];
                    else c.Overrides[name] = Value();
                    break;
            }
        }
        return c;
    }
}
