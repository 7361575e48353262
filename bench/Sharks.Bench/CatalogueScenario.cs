using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Catalogue.Service;

namespace Sharks.Bench;

/// <summary>
/// Load on the catalogue service: 50 clients at once for a few seconds each of reads, writes and a mix (four reads to
/// one write), against SQLite and, when CATALOGUE_BENCH_POSTGRES or CATALOGUE_TEST_POSTGRES names a server, PostgreSQL.
///   dotnet run -c Release --project bench/Sharks.Bench -- catalogue [SECONDS]
/// </summary>
public static class CatalogueScenario
{
    public const string Name = "catalogue";
    private const int Clients = 50;

    // The first versions kept the records in one JSON file rewritten on every change.
    private const string OldFileStore = "about 1,000 requests/s mixed";

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 && double.TryParse(args[0], out var s) ? s : 5;
        var postgres = Environment.GetEnvironmentVariable("CATALOGUE_BENCH_POSTGRES") is { Length: > 0 } b ? b
            : Environment.GetEnvironmentVariable("CATALOGUE_TEST_POSTGRES") is { Length: > 0 } t ? t : null;

        var results = new Dictionary<string, object> { ["scenario"] = Name, ["clients"] = Clients, ["seconds"] = seconds, ["old_file_store"] = OldFileStore };
        results["sqlite"] = Measure(null, seconds);
        if (postgres is not null)
        {
            var schema = "bench_" + Guid.NewGuid().ToString("N");
            Sql(postgres, $"CREATE SCHEMA {schema}");
            try { results["postgres"] = Measure(new Npgsql.NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema, MaxPoolSize = 100 }.ConnectionString, seconds); }
            finally { Npgsql.NpgsqlConnection.ClearAllPools(); Sql(postgres, $"DROP SCHEMA {schema} CASCADE"); }
        }
        else results["postgres"] = "not measured: set CATALOGUE_BENCH_POSTGRES to a connection string";
        Console.WriteLine(JsonSerializer.Serialize(results));
        return 0;
    }

    private static Dictionary<string, object> Measure(string? postgres, double seconds)
    {
        var dir = Path.Combine(Path.GetTempPath(), "catalogue-bench-" + Guid.NewGuid().ToString("N"));
        var options = new CatalogueOptions { Url = "http://127.0.0.1:0", DataDir = dir, Postgres = postgres, RequestLog = false };
        var app = CatalogueApp.Create(options);
        app.StartAsync().GetAwaiter().GetResult();
        try
        {
            var address = new Uri(CatalogueApp.Address(app));
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = Clients };
            using var http = new HttpClient(handler) { BaseAddress = address };
            for (var i = 0; i < 200; i++) http.PostAsJsonAsync("/api/games", new CatalogueGame { GameName = $"seed {i}", PackageName = $"com.bench.g{i}", Status = 1 }).GetAwaiter().GetResult();
            return new Dictionary<string, object>
            {
                ["reads"] = Phase(http, seconds, writeEvery: 0),
                ["writes"] = Phase(http, seconds, writeEvery: 1),
                ["mixed"] = Phase(http, seconds, writeEvery: 5),
            };
        }
        finally
        {
            app.StopAsync().GetAwaiter().GetResult();
            ((IDisposable)app).Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Every client in a loop for the time given; every writeEvery-th request a write (0: none).</summary>
    private static Dictionary<string, object> Phase(HttpClient http, double seconds, int writeEvery)
    {
        var reads = new List<double>[Clients];
        var writes = new List<double>[Clients];
        var failures = 0;
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var clock = Stopwatch.StartNew();
        Task.WaitAll(Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
        {
            var r = reads[c] = new List<double>(4096);
            var w = writes[c] = new List<double>(4096);
            var rng = new Random(c);
            for (var n = 1; Stopwatch.GetTimestamp() < until; n++)
            {
                var write = writeEvery > 0 && n % writeEvery == 0;
                var t0 = Stopwatch.GetTimestamp();
                HttpResponseMessage answer;
                if (!write) answer = await http.GetAsync($"/api/games/{rng.Next(1, 200)}");
                else if (n % 2 == 0) answer = await http.PostAsJsonAsync("/api/games", new CatalogueGame { GameName = $"c{c}-{n}", Status = 1 });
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
        return result;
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
