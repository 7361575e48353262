using System.Net;

namespace Catalogue.Service;

/// <summary>
/// The service's settings. Each is a command-line option and an environment variable of the same name
/// (<c>--max-records</c> is <c>CATALOGUE_MAX_RECORDS</c>); the command line wins. See <see cref="Parse"/>.
/// </summary>
public sealed class CatalogueOptions
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>Where the service listens (port 0: a free port).</summary>
    public string Url { get; set; } = DefaultUrl;

    /// <summary>The folder of the embedded database (catalogue.db) and of an old records file to import.</summary>
    public string DataDir { get; set; } = DefaultDataDir(Environment.GetEnvironmentVariable);

    /// <summary>A records file of the old JSON kind, imported once into a new database (default: games.json in the data folder).</summary>
    public string? ImportFile { get; set; }

    /// <summary>A PostgreSQL connection string; empty for the embedded SQLite database.</summary>
    public string? Postgres { get; set; }

    /// <summary>The most connections one instance keeps to PostgreSQL.</summary>
    public int PoolSize { get; set; } = 20;

    public long MaxBodyBytes { get; set; } = 16 * 1024;
    public int MaxFieldLength { get; set; } = 256;

    /// <summary>The most records the catalogue takes; a create beyond answers 507.</summary>
    public long MaxRecords { get; set; } = 1_000_000;

    /// <summary>The most client connections served at once; more wait in the system's queue.</summary>
    public long MaxConnections { get; set; } = 1000;

    /// <summary>Records in a page of the list when the request names no limit, and the most it may name.</summary>
    public int PageSize { get; set; } = 100;
    public int MaxPageSize { get; set; } = 1000;

    /// <summary>The bearer token that writes must carry (null: none set).</summary>
    public string? WriteKey { get; set; }

    /// <summary>Writes without a key, allowed only while the service listens on the loopback alone.</summary>
    public bool OpenWrites { get; set; }

    /// <summary>The host names served (the Host header); others are answered 400.</summary>
    public List<string> Hosts { get; set; } = ["localhost", "127.0.0.1", "[::1]"];

    /// <summary>How long the full check of the database at start may take (zero: only the quick check).</summary>
    public TimeSpan IntegrityCheckTime { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>One log line per request.</summary>
    public bool RequestLog { get; set; } = true;

    /// <summary>How long a stop waits for the requests in flight.</summary>
    public TimeSpan ShutdownTimeout { get; set; } = TimeSpan.FromSeconds(10);

    public string DatabaseFile => Path.Combine(DataDir, "catalogue.db");
    public string EffectiveImportFile => ImportFile ?? Path.Combine(DataDir, "games.json");

    /// <summary>
    /// The folder of the records when none is named: catalogue-service in the user's data folder
    /// ($XDG_DATA_HOME, else ~/.local/share), or in the working folder when there is no home.
    /// </summary>
    public static string DefaultDataDir(Func<string, string?> environment)
    {
        if (environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "catalogue-service");
        if (environment("HOME") is { Length: > 0 } home) return Path.Combine(home, ".local", "share", "catalogue-service");
        return Path.Combine(Directory.GetCurrentDirectory(), "catalogue-service");
    }

    public const string Usage =
        "usage: catalogue-service [--urls URL] [--data-dir DIR] [--import FILE.json] [--postgres CONNECTION] [--pool-size N] "
        + "[--write-key-file FILE] [--open-writes] [--hosts NAME,NAME] [--max-records N] [--max-connections N] "
        + "[--page-size N] [--max-page-size N] [--max-body-bytes N] [--max-field-length N] "
        + "[--integrity-check-seconds N] [--quiet]  (each also CATALOGUE_NAME, e.g. CATALOGUE_MAX_RECORDS; the key CATALOGUE_WRITE_KEY)";

    private static readonly string[] Flags = ["--open-writes", "--quiet"];

    private static readonly string[] Valued =
    [
        "--urls", "--data-dir", "--import", "--data", "--postgres", "--pool-size", "--write-key-file", "--hosts", "--max-records",
        "--max-connections", "--page-size", "--max-page-size", "--max-body-bytes", "--max-field-length", "--integrity-check-seconds",
    ];

    /// <summary>The environment variable of an option: "--max-records" is CATALOGUE_MAX_RECORDS.</summary>
    public static string VariableOf(string option) => "CATALOGUE_" + option[2..].Replace('-', '_').ToUpperInvariant();

    /// <summary>
    /// Reads the environment, then the command line over it. The write key comes only from CATALOGUE_WRITE_KEY or
    /// from a file (--write-key-file), never from the command line, where every user of the machine could read it.
    /// Throws <see cref="ArgumentException"/> with the one line to print.
    /// </summary>
    public static CatalogueOptions Parse(string[] args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var o = new CatalogueOptions { DataDir = DefaultDataDir(environment) };
        var given = new List<(string Name, string? Value, string From)>();
        foreach (var name in Flags.Concat(Valued))
            if (environment(VariableOf(name)) is { Length: > 0 } v) given.Add((name, v, VariableOf(name)));
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (Flags.Contains(name)) given.Add((name, null, name));
            else if (Valued.Contains(name)) given.Add((name, i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{name} needs a value"), name));
            else if (name == "--write-key") throw new ArgumentException("--write-key is not taken on the command line, which others can read: set CATALOGUE_WRITE_KEY or --write-key-file");
            else throw new ArgumentException($"unknown option {name}");
        }
        foreach (var (name, value, from) in given) Apply(o, name, value, from);
        if (environment("CATALOGUE_WRITE_KEY") is { Length: > 0 } key) o.WriteKey = key;

        if (!Uri.TryCreate(o.Url, UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https"))
            throw new ArgumentException($"--urls {o.Url} is not an http address");
        if (o.PageSize > o.MaxPageSize) throw new ArgumentException($"--page-size {o.PageSize} is larger than --max-page-size {o.MaxPageSize}");
        if (o.WriteKey is null && o.OpenWrites && !ListensOnLoopbackOnly(o.Url))
            throw new ArgumentException($"--open-writes is for a service on the loopback alone, not {o.Url}: set CATALOGUE_WRITE_KEY instead");
        return o;
    }

    private static void Apply(CatalogueOptions o, string name, string? value, string from)
    {
        string V() => value!;
        switch (name)
        {
            case "--urls": o.Url = V(); break;
            case "--data-dir": o.DataDir = V(); break;
            case "--import": o.ImportFile = V(); break;
            // The first versions took the records file itself: its folder holds the database now.
            case "--data":
                var file = Path.GetFullPath(V());
                o.ImportFile = file;
                o.DataDir = Path.GetDirectoryName(file)!;
                break;
            case "--postgres": o.Postgres = V(); break;
            case "--pool-size": o.PoolSize = (int)Math.Min(10_000, Positive(from, V())); break;
            case "--write-key-file": o.WriteKey = ReadKey(from, V()); break;
            case "--hosts":
                o.Hosts = V().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
                if (o.Hosts.Count == 0) throw new ArgumentException($"{from} names no host");
                break;
            case "--max-records": o.MaxRecords = Positive(from, V()); break;
            case "--max-connections": o.MaxConnections = Positive(from, V()); break;
            case "--page-size": o.PageSize = (int)Math.Min(int.MaxValue, Positive(from, V())); break;
            case "--max-page-size": o.MaxPageSize = (int)Math.Min(int.MaxValue, Positive(from, V())); break;
            case "--max-body-bytes": o.MaxBodyBytes = Positive(from, V()); break;
            case "--max-field-length": o.MaxFieldLength = (int)Math.Min(int.MaxValue, Positive(from, V())); break;
            case "--integrity-check-seconds":
                o.IntegrityCheckTime = long.TryParse(V(), out var s) && s >= 0 ? TimeSpan.FromSeconds(s)
                    : throw new ArgumentException($"{from} {V()} is not a whole number of seconds");
                break;
            case "--open-writes": o.OpenWrites = Flag(from, value); break;
            case "--quiet": o.RequestLog = !Flag(from, value); break;
        }
    }

    private static bool Flag(string from, string? value) => value switch
    {
        null or "1" or "true" or "yes" => true,
        "0" or "false" or "no" => false,
        _ => throw new ArgumentException($"{from} {value} is neither 1 nor 0"),
    };

    private static string ReadKey(string from, string path)
    {
        string key;
        try { key = File.ReadAllText(path).Trim(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ArgumentException($"{from} {path} cannot be read: {e.Message}"); }
        return key.Length > 0 ? key : throw new ArgumentException($"{from} {path} is empty");
    }

    /// <summary>True when every address of the URL list is a loopback one (127.0.0.0/8, ::1, localhost).</summary>
    public static bool ListensOnLoopbackOnly(string urls) => urls.Split(';', StringSplitOptions.RemoveEmptyEntries).All(url =>
        Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)
        && (u.Host == "localhost" || (IPAddress.TryParse(u.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip))));

    private static long Positive(string name, string value) =>
        long.TryParse(value, out var n) && n > 0 ? n : throw new ArgumentException($"{name} {value} is not a positive whole number");
}
