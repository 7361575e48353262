namespace Catalogue.Service;

/// <summary>The service's settings, each also a command-line option (see <see cref="Parse"/>).</summary>
public sealed class CatalogueOptions
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>Where the service listens (port 0: a free port).</summary>
    public string Url { get; set; } = DefaultUrl;

    /// <summary>The folder of the embedded database (catalogue.db) and of an old records file to import.</summary>
    public string DataDir { get; set; } = AppContext.BaseDirectory;

    /// <summary>A records file of the old JSON kind, imported once into a new database (default: games.json in the data folder).</summary>
    public string? ImportFile { get; set; }

    /// <summary>A PostgreSQL connection string; empty for the embedded SQLite database.</summary>
    public string? Postgres { get; set; }

    public long MaxBodyBytes { get; set; } = 16 * 1024;
    public int MaxFieldLength { get; set; } = 256;

    /// <summary>One log line per request.</summary>
    public bool RequestLog { get; set; } = true;

    /// <summary>How long a stop waits for the requests in flight.</summary>
    public TimeSpan ShutdownTimeout { get; set; } = TimeSpan.FromSeconds(10);

    public string DatabaseFile => Path.Combine(DataDir, "catalogue.db");
    public string EffectiveImportFile => ImportFile ?? Path.Combine(DataDir, "games.json");

    public const string Usage =
        "usage: catalogue-service [--urls URL] [--data-dir DIR] [--import FILE.json] [--postgres CONNECTION] "
        + "[--max-body-bytes N] [--max-field-length N] [--quiet]";

    /// <summary>
    /// Reads the command line; the connection string may also come from CATALOGUE_POSTGRES, so that it need not show
    /// in a process list. Throws <see cref="ArgumentException"/> with the one line to print.
    /// </summary>
    public static CatalogueOptions Parse(string[] args, Func<string, string?>? environment = null)
    {
        var o = new CatalogueOptions { Postgres = (environment ?? Environment.GetEnvironmentVariable)("CATALOGUE_POSTGRES") };
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{name} needs a value");
            switch (name)
            {
                case "--urls": o.Url = Value(); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--import": o.ImportFile = Value(); break;
                // The first versions took the records file itself: its folder holds the database now.
                case "--data":
                    var file = Path.GetFullPath(Value());
                    o.ImportFile = file;
                    o.DataDir = Path.GetDirectoryName(file)!;
                    break;
                case "--postgres": o.Postgres = Value(); break;
                case "--max-body-bytes": o.MaxBodyBytes = Positive(name, Value()); break;
                case "--max-field-length": o.MaxFieldLength = (int)Math.Min(int.MaxValue, Positive(name, Value())); break;
                case "--quiet": o.RequestLog = false; break;
                default: throw new ArgumentException($"unknown option {name}");
            }
        }
        if (!Uri.TryCreate(o.Url, UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https"))
            throw new ArgumentException($"--urls {o.Url} is not an http address");
        return o;
    }

    private static long Positive(string name, string value) =>
        long.TryParse(value, out var n) && n > 0 ? n : throw new ArgumentException($"{name} {value} is not a positive whole number");
}
