/*
 * Tests how the catalogue service behaves when several instances share one database, when an
 * instance is killed or stopped, and when the database is out of reach. Tests that need a database
 * first open a Place, which gives them their own folder or schema, and then run the service in
 * this process or as child processes. Requests go over real HTTP, and the checks read the answers,
 * the stored records or the processes' output. Services are shut down before their Place is
 * disposed, because disposing it removes the data under them. The last test needs no database and
 * checks only how settings are parsed.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Catalogue.Service;
using Npgsql;

namespace Catalogue.Tests;

/// <summary>Many instances of the service on one PostgreSQL database, and what each says about itself.</summary>
public class InstancesTests
{
    /// <summary>
    /// MemberData looks the name up on the test class, hence this forwarding property. It yields
    /// SQLite, plus PostgreSQL when a server is named, and throws if a server is required but
    /// missing.
    /// </summary>
    public static TheoryData<string> Kinds => Databases.Kinds();

    /// <summary>
    /// With id 0 the record brings no id and the service hands one out. Without a key no
    /// Idempotency-Key header is sent, so each call is a create of its own. The status is left for
    /// the caller to check.
    /// </summary>
    private static HttpResponseMessage Create(HttpClient http, string name, string? key = null, int id = 0)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/api/games") { Content = new StringContent(Service.Record(id, name), Encoding.UTF8, "application/json") };
        if (key is not null) request.Headers.Add("Idempotency-Key", key);
        return http.Send(request);
    }

    // SQLite is for one instance, but two started by mistake on one folder must not make two catalogues either.
    [Theory, MemberData(nameof(Kinds))]
    public void Four_instances_starting_at_once_on_a_new_database_all_start_and_import_once(string kind)
    {
        using var place = new Place(kind);
        var file = Path.Combine(place.Dir, "old.json");
        File.WriteAllText(file, """[{"GameID":1,"GameName":"Shark Reef","Status":1},{"GameID":5,"GameName":"Meg Rush","Status":2},{"GameID":9,"GameName":"Jelly","Status":1}]""");
        // ToList creates the four processes here, one after another without waiting for any to be
        // ready, so their start-ups overlap. A lazy sequence would create new processes each time
        // it was enumerated.
        var services = Enumerable.Range(0, 4).Select(i => new ServiceProcess(
            ["--urls", "http://127.0.0.1:0", "--data-dir", place.Dir, "--quiet", "--import", file], place.Postgres)).ToList();
        try
        {
            // Every instance must be listening before any is questioned, so that the output
            // examined below covers all four start-ups.
            var addresses = services.Select(s => s.WaitUntilListening(TimeSpan.FromSeconds(60))).ToList();
            foreach (var address in addresses)
            {
                using var http = new HttpClient { BaseAddress = new Uri(address) };
                var list = http.Send(new HttpRequestMessage(HttpMethod.Get, "/api/games")).Content.ReadAsStream();
                // The ids are compared in order, and a second import under new ids would show as
                // extra entries.
                Assert.Equal([1, 5, 9], System.Text.Json.JsonSerializer.Deserialize<CatalogueGame[]>(list)!.Select(g => g.GameID));
            }
            var said = string.Join('\n', services.Select(s => s.Output));
            // Exactly one line among the output of all four may report a new catalogue; two would
            // mean that two instances both believed they were first.
            Assert.Single(said.Split('\n'), line => line.Contains("Made a new catalogue"));
            Assert.Contains("with the 3 records of " + file, said);
            // The others say why they did not import.
            Assert.Equal(3, said.Split('\n').Count(line => line.Contains(file + " was not imported")));
        }
        finally { foreach (var s in services) s.Dispose(); }
    }

    /// <summary>
    /// Sixteen clients, four to an instance, make 40 records each: 640 in all. The ids in the
    /// answers are split into those the records brought and those handed out, and the second group
    /// is checked for holes.
    /// </summary>
    [PostgresFact]
    public async Task Four_instances_creating_at_once_share_no_id_and_leave_no_gap()
    {
        using var place = new Place(Databases.Postgres);
        var services = Enumerable.Range(0, 4).Select(_ => new Service(place.Options())).ToList();
        try
        {
            var made = new ConcurrentBag<int>();
            var own = new ConcurrentBag<int>();
            await Task.WhenAll(Enumerable.Range(0, 16).Select(client => Task.Run(() =>
            {
                using var http = new HttpClient { BaseAddress = new Uri(services[client % 4].Address) };
                // The 10th, 20th, 30th and 40th record of a client brings an id: client 2 brings
                // 320, 321, 322 and 323. The ranges of different clients never overlap, so no two
                // records bring the same id.
                for (var i = 0; i < 40; i++)
                {
                    // Now and then a record brings an id of its own, ahead of the ones handed out.
                    var bring = i % 10 == 9 ? 300 + client * 10 + i / 10 : 0;
                    var answer = Create(http, $"c{client}-{i}", id: bring);
                    Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
                    // A brought id counts as the record's own only if the answer carries it. Any
                    // other id in the answer was handed out and belongs in the sequence checked
                    // below.
                    var id = Service.Game(answer).GameID;
                    (bring > 0 && id == bring ? own : made).Add(id);
                }
            })));
            var all = services[0].All().Select(g => g.GameID).ToList();
            Assert.Equal(all.Count, all.Distinct().Count());
            // The extra one is the record with id 1 that a new catalogue starts with.
            Assert.Equal(1 + 640, all.Count);
            // Handed-out ids run on from 2 with no hole, stepping over the ids records brought.
            var handed = made.Order().ToList();
            // If all 64 brought ids are kept, 576 are handed out. Counting from 2 and skipping 300
            // to 303, 310 to 313 and so on, the last one expected is 641.
            var expected = Enumerable.Range(2, 2000).Where(id => !own.Contains(id)).Take(handed.Count);
            Assert.Equal(expected, handed);
        }
        finally { foreach (var s in services) s.Dispose(); }
    }

    [PostgresFact, Trait("Category", "Slow")]
    public void An_instance_killed_while_four_create_loses_no_acknowledged_record_and_few_ids()
    {
        using var place = new Place(Databases.Postgres);
        var services = Enumerable.Range(0, 4).Select(_ => new ServiceProcess(["--urls", "http://127.0.0.1:0", "--quiet", "--open-writes"], place.Postgres)).ToList();
        // Clients 0, 4 and 8 talk to instance 0, the one that is killed. Each waits for its answer
        // before the next create, so at most three creates are in flight there.
        const int ClientsEach = 3;
        try
        {
            var addresses = services.Select(s => s.WaitUntilListening(TimeSpan.FromSeconds(60))).ToList();
            var acknowledged = new ConcurrentBag<int>();
            using var stop = new CancellationTokenSource();
            var writers = Enumerable.Range(0, 4 * ClientsEach).Select(client => Task.Run(() =>
            {
                using var http = new HttpClient { BaseAddress = new Uri(addresses[client % 4]), Timeout = TimeSpan.FromSeconds(10) };
                for (var i = 0; !stop.IsCancellationRequested; i++)
                {
                    try
                    {
                        var answer = Create(http, $"c{client}-{i}");
                        // Only a 201 that reached the client counts as acknowledged. A record may
                        // be stored although its answer was lost, so the test asks only that
                        // acknowledged ids exist, not the reverse.
                        if (answer.StatusCode == HttpStatusCode.Created) acknowledged.Add(Service.Game(answer).GameID);
                    }
                    catch (HttpRequestException) when (client % 4 == 0) { return; }
                    catch (TaskCanceledException) when (client % 4 == 0) { return; }
                }
            })).ToArray();
            // The first pause lets all instances create under load before the kill; the second
            // lets the other three carry on without the killed one. Only then are the writers told
            // to stop.
            Thread.Sleep(1500);
            services[0].Kill();
            Thread.Sleep(1000);
            stop.Cancel();
            // Failures are excused only for clients of the killed instance. An exception in
            // another writer faults its task and is thrown here, failing the test.
            Task.WaitAll(writers);

            // Read through a surviving instance. The loop follows the next-page links until there
            // is none, and Add returns false if an id turns up on two pages.
            using var http = new HttpClient { BaseAddress = new Uri(addresses[1]) };
            var all = new HashSet<int>();
            for (var next = "/api/games?limit=1000"; next is not null;)
            {
                using var page = http.Send(new HttpRequestMessage(HttpMethod.Get, next));
                foreach (var g in page.Content.ReadFromJsonAsync<CatalogueGame[]>().GetAwaiter().GetResult()!) Assert.True(all.Add(g.GameID));
                next = Service.NextPage(page);
            }
            Assert.All(acknowledged, id => Assert.Contains(id, all));
            // The ids lost are those the killed instance had drawn for creates still in flight: one a client at most.
            var holes = Enumerable.Range(1, all.Max()).Count(id => !all.Contains(id));
            // A hole is an unused number below the highest stored id: with 1 to 500 stored except
            // 120 and 121, there are two, within the limit of three.
            Assert.True(holes <= ClientsEach, $"{holes} ids lost");
            // Guards against passing on next to no traffic, when the checks above would prove
            // little.
            Assert.True(acknowledged.Count > 100, $"only {acknowledged.Count} creates");
        }
        finally { foreach (var s in services) s.Dispose(); }
    }

    /// <summary>
    /// The same key must return the first record, marked as replayed, while a new key makes a new
    /// record even under the same name. Two services on one place then show that keys are shared
    /// through the database and not held by one instance.
    /// </summary>
    [Theory, MemberData(nameof(Kinds))]
    public async Task A_create_sent_again_with_its_key_makes_no_second_record(string kind)
    {
        using var place = new Place(kind);
        using var a = new Service(place.Options());
        using var b = new Service(place.Options());

        var first = Create(a.Client, "Coral Crush", "key-1");
        Assert.Equal(HttpStatusCode.Created, first.StatusCode);
        var again = Create(a.Client, "Coral Crush", "key-1");
        Assert.Equal(HttpStatusCode.Created, again.StatusCode);
        var firstId = Service.Game(first).GameID;
        Assert.Equal(firstId, Service.Game(again).GameID);
        Assert.True(again.Headers.Contains("Idempotent-Replayed"));
        Assert.NotEqual(firstId, Service.Game(Create(a.Client, "Coral Crush", "key-2")).GameID);

        // Retries racing on two instances (both on one SQLite file is no setup anyone runs, but it must hold too).
        var ids = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Task.Run(() => Service.Game(Create((i % 2 == 0 ? a : b).Client, "Jelly", "key-3")).GameID)));
        Assert.Single(ids.Distinct());
        // The four are the starting record and one each for key-1, key-2 and key-3.
        Assert.Equal(4, a.All().Length);
    }

    [Fact]
    public async Task While_it_starts_the_service_is_alive_and_not_ready()
    {
        using var place = new Place(Databases.Sqlite);
        // Build and StartAsync only bring up the web server. The catalogue is opened by OpenAsync
        // further down, so the state in between can be examined for as long as needed.
        var app = CatalogueApp.Build(place.Options());
        await app.StartAsync();
        try
        {
            // The options ask for port 0, so the real address is known only after the start.
            using var http = new HttpClient { BaseAddress = new Uri(CatalogueApp.Address(app)) };
            HttpResponseMessage Get(string path) => http.Send(new HttpRequestMessage(HttpMethod.Get, path));
            Assert.Equal(HttpStatusCode.OK, Get("/health").StatusCode);
            var ready = Get("/health/ready");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
            Assert.NotNull(ready.Headers.RetryAfter);
            var read = Get("/api/games/1");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, read.StatusCode);
            Assert.NotNull(read.Headers.RetryAfter);

            await CatalogueApp.OpenAsync(app);
            Assert.Equal(HttpStatusCode.OK, Get("/health/ready").StatusCode);
            Assert.Equal(HttpStatusCode.OK, Get("/api/games/1").StatusCode);
        }
        finally
        {
            await app.StopAsync();
            ((IDisposable)app).Dispose();
        }
    }

    [PostgresFact]
    public void A_database_out_of_reach_answers_503_with_retry_after_and_the_service_comes_back_with_it()
    {
        using var place = new Place(Databases.Postgres);
        using var proxy = new SocketProxy(new NpgsqlConnectionStringBuilder(place.Postgres).Host!);
        // Only the service goes through the proxy. The place keeps its direct connection string,
        // so its clean-up does not depend on the proxy.
        var through = new NpgsqlConnectionStringBuilder(place.Postgres) { Host = proxy.Dir }.ConnectionString;
        using var s = new Service(place.Options(o => o.Postgres = through));
        // Shows that the path through the proxy works, so the 503s that follow can be put down to
        // the cut.
        Assert.Equal(HttpStatusCode.OK, s.Send(HttpMethod.Get, "/api/games/1").StatusCode);

        proxy.Cut();
        // One read, one write and the readiness check, since each must report the outage by
        // itself.
        foreach (var (method, path, body) in new[] { (HttpMethod.Get, "/api/games/1", null), (HttpMethod.Post, "/api/games", Service.Record(0, "x")), (HttpMethod.Get, "/health/ready", null) })
        {
            var answer = s.Send(method, path, body);
            Assert.True(answer.StatusCode == HttpStatusCode.ServiceUnavailable, $"{method} {path}: {answer.StatusCode} {Service.Text(answer)}");
            Assert.NotNull(answer.Headers.RetryAfter);
        }

        proxy.Mend();
        // Recovery may take a moment, so the read is retried for up to ten seconds. If it never
        // succeeds the loop just ends and the next assertion fails.
        var back = Stopwatch.StartNew();
        while (s.Send(HttpMethod.Get, "/api/games/1").StatusCode != HttpStatusCode.OK && back.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(100);
        Assert.Equal(HttpStatusCode.OK, s.Send(HttpMethod.Get, "/health/ready").StatusCode);
        // Only the starting record is left: the create refused during the cut must not appear
        // afterwards.
        Assert.Single(s.All());
    }

    [PostgresFact]
    public void A_database_out_of_reach_at_start_is_waited_for_alive_and_not_ready()
    {
        using var place = new Place(Databases.Postgres);
        using var proxy = new SocketProxy(new NpgsqlConnectionStringBuilder(place.Postgres).Host!);
        proxy.Cut();
        // Binding to port 0 finds a free port, which is then released for the service. The test
        // needs the address beforehand because it probes the process before it calls
        // WaitUntilListening.
        var free = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        free.Start();
        var address = $"http://127.0.0.1:{((IPEndPoint)free.LocalEndpoint).Port}";
        free.Stop();
        using var p = new ServiceProcess(["--urls", address, "--quiet"], new NpgsqlConnectionStringBuilder(place.Postgres) { Host = proxy.Dir }.ConnectionString);
        using var http = new HttpClient { BaseAddress = new Uri(address) };
        // Status 0 stands for no connection at all, which is normal while the process is still
        // starting, so the polling loop can simply try again.
        HttpStatusCode Status(string path)
        {
            try { return http.Send(new HttpRequestMessage(HttpMethod.Get, path)).StatusCode; }
            catch (HttpRequestException) { return 0; }
        }
        var clock = Stopwatch.StartNew();
        while (Status("/health") != HttpStatusCode.OK && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(100);
        // Being alive is not enough: the same process must refuse both readiness and reads until
        // the database can be reached.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, Status("/health/ready"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, Status("/api/games/1"));

        proxy.Mend();
        p.WaitUntilListening(TimeSpan.FromSeconds(30));
        Assert.Equal(HttpStatusCode.OK, Status("/health/ready"));
        Assert.Equal(HttpStatusCode.OK, Status("/api/games/1"));
        Assert.Contains("waiting for the database", p.Errors);
    }

    [Theory, MemberData(nameof(Kinds)), Trait("Category", "Slow")]
    public async Task A_stop_with_a_change_waiting_on_a_lock_ends_within_its_bound_and_changes_nothing(string kind)
    {
        using var place = new Place(kind);
        var bound = TimeSpan.FromSeconds(6);
        var s = new Service(place.Options(o => o.ShutdownTimeout = bound));
        Task<HttpResponseMessage> put;
        TimeSpan took;
        // Someone else holds the record (PostgreSQL) or the whole file (SQLite) and does not let go.
        using (var holder = place.Hold("UPDATE games SET status = 5 WHERE game_id = 1"))
        {
            // Not awaited, because the answer cannot come while the lock is held. The task is
            // picked up again after the stop.
            put = s.Client.PutAsync("/api/games/1", new StringContent(Service.Record(1, "waiting"), Encoding.UTF8, "application/json"));
            await Task.Delay(500);
            // If the change had already finished, the stop would have nothing to wait for and the
            // test would prove nothing.
            Assert.False(put.IsCompleted);
            var clock = Stopwatch.StartNew();
            // The stop runs and is timed while the holder still has its lock, so it cannot be
            // helped by the lock being released.
            await s.StopAsync();
            took = clock.Elapsed;
        }
        var answer = await put;
        s.Dispose();
        Assert.True(took < bound, $"the stop took {took.TotalSeconds:0.0} s");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        // A fresh service reads what was really stored. The old name shows that the waiting change
        // was not applied after the holder rolled back.
        using var again = new Service(place.Options());
        Assert.Equal("Shark Reef", again.Get("/api/games/1").GameName);
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Metrics_come_in_the_prometheus_text_format(string kind)
    {
        using var place = new Place(kind);
        using var s = new Service(place.Options());
        // One request goes first so that there is traffic for the request metrics to report.
        s.Send(HttpMethod.Get, "/api/games/1");
        var answer = s.Send(HttpMethod.Get, "/metrics");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.StartsWith("text/plain", answer.Content.Headers.ContentType!.ToString());
        var text = Service.Text(answer);
        Assert.Contains("# TYPE http_request_duration_seconds histogram", text);
        Assert.Contains("http_requests_received_total", text);
        if (kind == Databases.Postgres)
        {
            // The service's pool goes by a name, not by its connection string (which may hold a password). The test's
            // own connections show under theirs: the metrics are the whole process's.
            Assert.Contains("npgsql_db_client_connection_count{db_client_connection_pool_name=\"catalogue\"", text);
        }
    }

    [Theory]
    [InlineData("CATALOGUE_MAX_RECORDS", "5", "")]
    [InlineData("CATALOGUE_POOL_SIZE", "7", "")]
    [InlineData("CATALOGUE_HOSTS", "a.example,b.example", "")]
    [InlineData("CATALOGUE_URLS", "http://127.0.0.1:6001", "")]
    [InlineData("CATALOGUE_OPEN_WRITES", "1", "")]
    [InlineData("CATALOGUE_QUIET", "1", "")]
    [InlineData("CATALOGUE_INTEGRITY_CHECK_SECONDS", "0", "")]
    [InlineData("CATALOGUE_MAX_RECORDS", "5", "--max-records 9")]
    public void Every_setting_comes_from_the_environment_and_the_command_line_wins(string name, string value, string args)
    {
        // HOME is the same here and in the plain parse below, so the setting under test is the
        // only difference between the two.
        var env = new Dictionary<string, string?> { [name] = value, ["HOME"] = "/home/reef" };
        var o = CatalogueOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), n => env.GetValueOrDefault(n));
        var plain = CatalogueOptions.Parse([], n => n == "HOME" ? "/home/reef" : null);
        // Picks the option that the variable should affect. The hosts are joined into one string
        // so that they compare by content, and the quiet setting is read as the opposite of
        // RequestLog.
        object Read(CatalogueOptions x) => name switch
        {
            "CATALOGUE_MAX_RECORDS" => x.MaxRecords,
            "CATALOGUE_POOL_SIZE" => x.PoolSize,
            "CATALOGUE_HOSTS" => string.Join(',', x.Hosts),
            "CATALOGUE_URLS" => x.Url,
            "CATALOGUE_OPEN_WRITES" => x.OpenWrites,
            "CATALOGUE_QUIET" => !x.RequestLog,
            _ => x.IntegrityCheckTime,
        };
        // Asks only that the setting moved away from its default. The precise value is checked
        // just for the row with arguments, where 9 from the command line must beat 5 from the
        // environment.
        Assert.NotEqual(Read(plain), Read(o));
        if (args.Length > 0) Assert.Equal(9L, o.MaxRecords);
    }
}
