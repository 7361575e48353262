using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Catalogue.Service;
using Microsoft.AspNetCore.Builder;

namespace Sharks.Bench;

/// <summary>
/// Load on the catalogue service over HTTP on the loopback, as its clients see it.
/// Times: 50 clients at once for a few seconds each of reads (get by id), writes (creates and updates by turns) and a
/// mix (four reads to one write), against SQLite and, when CATALOGUE_BENCH_POSTGRES or CATALOGUE_TEST_POSTGRES names a
/// server, PostgreSQL; then, on PostgreSQL, creates alone from 64 clients spread over 1, 2 and 4 instances of the
/// service on one database, with the ratios of 2 and 4 instances to one.
/// Leaves out: starting the services and the database, the 200 records seeded before the phases, and anything past the
/// loopback (TLS, a real network, a balancer: the clients pick their instance by turns).
///   dotnet run -c Release --project bench/Sharks.Bench -- catalogue [SECONDS]
/// </summary>
public static class CatalogueScenario
{
    public const string Name = "catalogue";
    private const int Clients = 50;
    private const int CreateClients = 64;

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 && double.TryParse(args[0], out var s) ? s : 5;
        var postgres = Environment.GetEnvironmentVariable("CATALOGUE_BENCH_POSTGRES") is { Length: > 0 } b ? b
            : Environment.GetEnvironmentVariable("CATALOGUE_TEST_POSTGRES") is { Length: > 0 } t ? t : null;

        var results = new Dictionary<string, object> { ["scenario"] = Name, ["clients"] = Clients, ["seconds"] = seconds };
        results["sqlite"] = Measure(null, seconds);
        if (postgres is not null)
        {
            results["postgres"] = InSchema(postgres, pg => Measure(pg, seconds));
            var creates = new Dictionary<string, object> { ["clients"] = CreateClients };
            var rates = new Dictionary<int, double>();
            foreach (var instances in new[] { 1, 2, 4 })
            {
                var (rate, p99, failures) = InSchema(postgres, pg => Creates(pg, instances, seconds));
                rates[instances] = rate;
                creates[$"instances_{instances}"] = new Dictionary<string, object>
                {
                    ["creates_per_s"] = Math.Round(rate), ["create_p99_ms"] = Math.Round(p99, 2), ["failures"] = failures,
                };
            }
            creates["ratio_2_to_1"] = Math.Round(rates[2] / rates[1], 2);
            creates["ratio_4_to_1"] = Math.Round(rates[4] / rates[1], 2);
            results["postgres_creates"] = creates;
        }
        else results["postgres"] = "not measured: set CATALOGUE_BENCH_POSTGRES to a connection string";
        Console.WriteLine(JsonSerializer.Serialize(results));
        return 0;
    }

    private static T InSchema<T>(string postgres, Func<string, T> measure)
    {
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        Sql(postgres, $"CREATE SCHEMA {schema}");
        try { return measure(new Npgsql.NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString); }
        finally { Npgsql.NpgsqlConnection.ClearAllPools(); Sql(postgres, $"DROP SCHEMA {schema} CASCADE"); }
    }

    private static CatalogueOptions Options(string? postgres, string dir) =>
        new() { Url = "http://127.0.0.1:0", DataDir = dir, Postgres = postgres, RequestLog = false, OpenWrites = true };

    private static Dictionary<string, object> Measure(string? postgres, double seconds)
    {
        var dir = Path.Combine(Path.GetTempPath(), "catalogue-bench-" + Guid.NewGuid().ToString("N"));
        var app = CatalogueApp.Create(Options(postgres, dir));
        app.StartAsync().GetAwaiter().GetResult();
        try
        {
            var address = new Uri(CatalogueApp.Address(app));
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = Clients };
            using var http = new HttpClient(handler) { BaseAddress = address };
            for (var i = 0; i < 200; i++) http.PostAsJsonAsync("/api/games", new CatalogueGame { GameName = $"seed {i}", PackageName = $"com.bench.g{i}", Status = 1 }).GetAwaiter().GetResult();
            return new Dictionary<string, object>
            {
                ["reads"] = Phase([http], Clients, seconds, writeEvery: 0).Summary,
                ["writes"] = Phase([http], Clients, seconds, writeEvery: 1).Summary,
                ["mixed"] = Phase([http], Clients, seconds, writeEvery: 5).Summary,
            };
        }
        finally
        {
            Stop(app);
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Creates alone, the clients spread by turns over this many instances of the service on one database.</summary>
    private static (double Rate, double P99, int Failures) Creates(string postgres, int instances, double seconds)
    {
        var dir = Path.Combine(Path.GetTempPath(), "catalogue-bench-" + Guid.NewGuid().ToString("N"));
        var apps = new List<WebApplication>();
        var clients = new List<HttpClient>();
        try
        {
            for (var i = 0; i < instances; i++)
            {
                var app = CatalogueApp.Create(Options(postgres, dir));
                app.StartAsync().GetAwaiter().GetResult();
                apps.Add(app);
                clients.Add(new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = CreateClients }) { BaseAddress = new Uri(CatalogueApp.Address(app)) });
            }
            // One round of warming on every instance: connections made, code compiled.
            Phase(clients, CreateClients, Math.Min(1, seconds), writeEvery: 1, createsOnly: true);
            var phase = Phase(clients, CreateClients, seconds, writeEvery: 1, createsOnly: true);
            return (phase.WritesPerSecond, phase.WriteP99, phase.Failures);
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
            foreach (var app in apps) Stop(app);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static void Stop(WebApplication app)
    {
        app.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)app).Dispose();
    }

    private sealed record PhaseResult(Dictionary<string, object> Summary, double WritesPerSecond, double WriteP99, int Failures);

    /// <summary>
    /// Every client in a loop for the time given, client c on instance c mod the number of instances; every
    /// writeEvery-th request a write (0: none), creates and updates by turns unless createsOnly.
    /// </summary>
    private static PhaseResult Phase(IReadOnlyList<HttpClient> instances, int clients, double seconds, int writeEvery, bool createsOnly = false)
    {
        var reads = new List<double>[clients];
        var writes = new List<double>[clients];
        var failures = 0;
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var clock = Stopwatch.StartNew();
        Task.WaitAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var http = instances[c % instances.Count];
            var r = reads[c] = new List<double>(4096);
            var w = writes[c] = new List<double>(4096);
            var rng = new Random(c);
            for (var n = 1; Stopwatch.GetTimestamp() < until; n++)
            {
                var write = writeEvery > 0 && n % writeEvery == 0;
                var t0 = Stopwatch.GetTimestamp();
                HttpResponseMessage answer;
                if (!write) answer = await http.GetAsync($"/api/games/{rng.Next(1, 200)}");
                else if (createsOnly || n % 2 == 0) answer = await http.PostAsJsonAsync("/api/games", new CatalogueGame { GameName = $"c{c}-{n}", Status = 1 });
                else answer = await http.PutAsJsonAsync($"/api/games/{rng.Next(2, 200)}", new CatalogueGame { GameName = $"c{c}-{n}", Status = 2 });
                var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (!answer.IsSuccessStatusCode) Interlocked.Increment(ref failures);
                answer.Dispose();
                (write ? w : r).Add(ms);
            }
        })).ToArray());
        var elapsed = clock.Elapsed.TotalSeconds;
        var allReads = reads.SelectMany(x => x).OrderBy(x => x).ToArray();
        var allWrites = writes.SelectMany(x => x).OrderBy(x => x).ToArray();
        var result = new Dictionary<string, object>
        {
            ["requests_per_s"] = Math.Round((allReads.Length + allWrites.Length) / elapsed),
            ["failures"] = failures,
        };
        if (allReads.Length > 0) { result["reads_per_s"] = Math.Round(allReads.Length / elapsed); result["read_p99_ms"] = Math.Round(P(allReads, 0.99), 2); }
        if (allWrites.Length > 0) { result["writes_per_s"] = Math.Round(allWrites.Length / elapsed); result["write_p99_ms"] = Math.Round(P(allWrites, 0.99), 2); }
        return new PhaseResult(result, allWrites.Length / elapsed, allWrites.Length > 0 ? P(allWrites, 0.99) : 0, failures);
    }

    private static double P(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    private static void Sql(string connection, string sql)
    {
        using var c = new Npgsql.NpgsqlConnection(connection);
        c.Open();
        using var cmd = new Npgsql.NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }
}
