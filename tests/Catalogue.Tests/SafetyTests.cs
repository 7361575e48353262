/*
 * Checks the limits the service sets on its callers: the write key, host names, body types,
 * If-Match tags, record and connection counts, and how a package name in the path is read. Tests
 * of the running service start it in process, often with one option changed, then look at the
 * status code and at what is stored. The log test runs a ServiceProcess instead, since it reads
 * what the program prints. Where a client library would alter a request, the test builds it by
 * hand, as raw TCP text or as a Uri that is not canonicalized.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using Catalogue.Service;

namespace Catalogue.Tests;

/// <summary>The service on a network: who may change records, which requests it reads, and how much it takes.</summary>
public class SafetyTests
{
    public static TheoryData<string> Kinds => Databases.Kinds();

    /// <summary>
    /// Sends a create and returns the answer whatever its status. A null bearer leaves out the
    /// Authorization header altogether.
    /// </summary>
    private static HttpResponseMessage Post(Service s, string? bearer, string body = """{"GameName":"x","Status":1}""", string type = "application/json")
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/api/games") { Content = new StringContent(body, Encoding.UTF8, type) };
        if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        return s.Client.Send(request);
    }

    /// <summary>
    /// The rows with a lengthened and a shortened key show that the whole value must match, not
    /// just a common start.
    /// </summary>
    [Theory]
    [InlineData(null, 401)]
    [InlineData("wrong-key", 401)]
    [InlineData("s3cret-key-of-the-reef", 201)]
    [InlineData("s3cret-key-of-the-reef-and-more", 401)]
    [InlineData("s3cret", 401)]
    public void With_a_write_key_only_requests_that_carry_it_change_records(string? bearer, int status)
    {
        using var place = new Place(Databases.Sqlite);
        using var s = new Service(place.Options(o => { o.WriteKey = "s3cret-key-of-the-reef"; o.OpenWrites = false; }));

        Assert.Equal(status, (int)Post(s, bearer).StatusCode);
        var delete = new HttpRequestMessage(HttpMethod.Delete, "/api/games/1");
        if (bearer is not null) delete.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        Assert.Equal(status == 201 ? 204 : 401, (int)s.Client.Send(delete).StatusCode);
        // Reads stay open.
        Assert.Equal(HttpStatusCode.OK, s.Send(HttpMethod.Get, "/api/games").StatusCode);
        // One record is left either way. With the right key the create added one and the delete
        // took the seed; without it neither happened.
        Assert.Single(s.All());
    }

    [Fact]
    public void Without_a_key_changes_are_refused_unless_opened_on_the_loopback()
    {
        using var place = new Place(Databases.Sqlite);
        using (var closed = new Service(place.Options(o => o.OpenWrites = false)))
        {
            // The answer is 403 when the service has no key at all, where a service that has one
            // answers 401 to a request without it.
            Assert.Equal(HttpStatusCode.Forbidden, Post(closed, null).StatusCode);
            Assert.Equal(HttpStatusCode.Forbidden, closed.Send(HttpMethod.Delete, "/api/games/1").StatusCode);
            Assert.Single(closed.All());
        }
        using var open = new Service(place.Options(o => o.OpenWrites = true));
        Assert.Equal(HttpStatusCode.Created, Post(open, null).StatusCode);
    }

    /// <summary>
    /// Parse itself throws, so no service is started. Open writes are refused for an address beyond
    /// the loopback, and a key given as an argument is refused with a message naming the
    /// environment variable. The lookup passed in answers null to everything, so the arguments
    /// alone decide.
    /// </summary>
    [Theory]
    [InlineData("--urls http://0.0.0.0:5080 --open-writes", "--open-writes")]
    [InlineData("--urls http://192.168.1.7:5080 --open-writes", "--open-writes")]
    [InlineData("--write-key abc", "CATALOGUE_WRITE_KEY")]
    public void Unsafe_settings_are_refused_with_one_line(string args, string named)
    {
        var e = Assert.Throws<ArgumentException>(() => CatalogueOptions.Parse(args.Split(' '), _ => null));
        Assert.Contains(named, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_write_key_never_reaches_the_log()
    {
        using var place = new Place(Databases.Sqlite);
        const string key = "k-9f8e7d6c5b4a";
        using var p = new ServiceProcess(["--urls", "http://127.0.0.1:0", "--data-dir", place.Dir],
            environment: new Dictionary<string, string> { ["CATALOGUE_WRITE_KEY"] = key });
        using var http = new HttpClient { BaseAddress = new Uri(p.WaitUntilListening(TimeSpan.FromSeconds(30))) };
        // The key travels in the query as well as in the header. The wrong one is the key plus a
        // letter, so it contains the key, and the single search at the end covers both requests.
        foreach (var bearer in new[] { key, key + "x" })
        {
            var request = new HttpRequestMessage(HttpMethod.Post, "/api/games?k=" + bearer)
            {
                Content = new StringContent("""{"GameName":"x"}""", Encoding.UTF8, "application/json"),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            http.Send(request);
        }
        http.Send(new HttpRequestMessage(HttpMethod.Get, "/health"));
        p.Kill();
        // The status follows the path directly, so these lines also show that the query is left
        // out of the log. They prove that requests were logged at all, without which the last
        // check would pass on empty output.
        Assert.Contains("POST /api/games 201", p.Output);
        Assert.Contains("POST /api/games 401", p.Output);
        Assert.DoesNotContain(key, p.Output + p.Errors);
    }

    /// <summary>
    /// The three named types are those a browser form can send to another site without a preflight
    /// request. Null sends no Content-Type header.
    /// </summary>
    [Theory]
    [InlineData("text/plain")]
    [InlineData("application/x-www-form-urlencoded")]
    [InlineData("multipart/form-data")]
    [InlineData(null)]
    public void A_body_not_sent_as_json_is_refused_with_415_and_nothing_changes(string? type)
    {
        using var place = new Place(Databases.Sqlite);
        using var s = new Service(place.Options());
        foreach (var (method, path) in new[] { (HttpMethod.Post, "/api/games"), (HttpMethod.Put, "/api/games/1") })
        {
            // The body is a valid record, so only its type can be the cause of the refusal.
            var content = new ByteArrayContent(Encoding.UTF8.GetBytes("""{"GameID":1,"GameName":"Forged","Status":0}"""));
            if (type is not null) content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
            Assert.Equal(HttpStatusCode.UnsupportedMediaType, s.Client.Send(new HttpRequestMessage(method, path) { Content = content }).StatusCode);
        }
        Assert.Equal("Shark Reef", Assert.Single(s.All()).GameName);
        Assert.Equal(HttpStatusCode.Created, Post(s, null, type: "application/json").StatusCode);
    }

    [Theory]
    [InlineData("evil.example", null, 400)]
    [InlineData("localhost", null, 200)]
    [InlineData("127.0.0.1", null, 200)]
    [InlineData("catalogue.example", "catalogue.example", 200)]
    [InlineData("localhost", "catalogue.example", 400)]
    [InlineData("", null, 400)]
    public void Only_the_configured_host_names_are_served(string host, string? hosts, int status)
    {
        using var place = new Place(Databases.Sqlite);
        // A null keeps the default names, which take in the loopback ones. A configured list
        // replaces them: with only catalogue.example set, localhost is refused.
        using var s = new Service(place.Options(o => { if (hosts is not null) o.Hosts = [hosts]; }));
        var port = new Uri(s.Address).Port;
        // Raw HTTP: a client library would put its own Host header in.
        using var tcp = new TcpClient("127.0.0.1", port);
        using var stream = tcp.GetStream();
        var hostLine = host.Length > 0 ? $"Host: {host}:{port}\r\n" : "Host:\r\n";
        stream.Write(Encoding.ASCII.GetBytes($"GET /api/games/1 HTTP/1.1\r\n{hostLine}Connection: close\r\n\r\n"));
        var answer = new StreamReader(stream).ReadLine();
        // The first 12 characters are the version and the status, such as HTTP/1.1 200. The reason
        // text after them is not compared.
        Assert.Equal($"HTTP/1.1 {status}", answer?[..12]);
    }

    [Theory, MemberData(nameof(Kinds))]
    public void A_change_with_an_old_tag_is_refused_with_412_and_changes_nothing(string kind)
    {
        using var place = new Place(kind);
        using var s = new Service(place.Options());
        var first = s.Send(HttpMethod.Get, "/api/games/1");
        var tag = first.Headers.ETag!.Tag;

        HttpResponseMessage Put(string? ifMatch, string name)
        {
            var request = new HttpRequestMessage(HttpMethod.Put, "/api/games/1") { Content = new StringContent(Service.Record(1, name), Encoding.UTF8, "application/json") };
            // Added without validation so that the weak tag, the list and the star go out as
            // written.
            if (ifMatch is not null) request.Headers.TryAddWithoutValidation("If-Match", ifMatch);
            return s.Client.Send(request);
        }

        var put = Put(tag, "Shark Reef 2");
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        var newTag = put.Headers.ETag!.Tag;
        Assert.NotEqual(tag, newTag);
        Assert.Equal(newTag, s.Send(HttpMethod.Get, "/api/games/1").Headers.ETag!.Tag);

        Assert.Equal(HttpStatusCode.PreconditionFailed, Put(tag, "lost update").StatusCode);
        // If-Match uses strong comparison, so the weak form of even the current tag does not
        // match.
        Assert.Equal(HttpStatusCode.PreconditionFailed, Put($"W/{newTag}", "weak").StatusCode);
        var delete = new HttpRequestMessage(HttpMethod.Delete, "/api/games/1");
        delete.Headers.TryAddWithoutValidation("If-Match", tag);
        Assert.Equal(HttpStatusCode.PreconditionFailed, s.Client.Send(delete).StatusCode);
        Assert.Equal("Shark Reef 2", s.Get("/api/games/1").GameName);

        // One match in the list is enough. The tag is still current here because the refused
        // changes left the record alone.
        Assert.Equal(HttpStatusCode.OK, Put($"\"other\", {newTag}", "listed").StatusCode);
        Assert.Equal(HttpStatusCode.OK, Put("*", "any").StatusCode);
        // Without If-Match the last writer wins, as before.
        Assert.Equal(HttpStatusCode.OK, Put(null, "last writer").StatusCode);
        Assert.Equal("last writer", s.Get("/api/games/1").GameName);
        Assert.Equal(HttpStatusCode.NotFound, s.Send(HttpMethod.Get, "/api/games/9").StatusCode);
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Twenty_clients_adding_to_one_record_with_its_tag_lose_no_update(string kind)
    {
        using var place = new Place(kind);
        using var s = new Service(place.Options());
        await Task.WhenAll(Enumerable.Range(0, 20).Select(client => Task.Run(async () =>
        {
            using var http = new HttpClient { BaseAddress = new Uri(s.Address) };
            // Only accepted writes are counted. After a 412 the loop reads the record again, with
            // its new tag and value, and retries; any other status fails the test.
            for (var done = 0; done < 10;)
            {
                var read = await http.GetAsync("/api/games/1");
                var g = (await read.Content.ReadFromJsonAsync<CatalogueGame>())!;
                g.Status++;
                var put = new HttpRequestMessage(HttpMethod.Put, "/api/games/1") { Content = JsonContent.Create(g) };
                put.Headers.IfMatch.Add(read.Headers.ETag!);
                var answer = await http.SendAsync(put);
                if (answer.StatusCode == HttpStatusCode.OK) done++;
                else Assert.Equal(HttpStatusCode.PreconditionFailed, answer.StatusCode);
            }
        })));
        // The seed starts at 1 and 20 clients add 10 each, which makes 201. Two writes accepted on
        // the same tag would leave a lower sum.
        Assert.Equal(1 + 200, s.Get("/api/games/1").Status);
    }

    [Fact]
    public void Creates_past_the_record_limit_answer_507_and_store_nothing()
    {
        using var place = new Place(Databases.Sqlite);
        // The seed counts towards the limit, so two creates fill it.
        using var s = new Service(place.Options(o => o.MaxRecords = 3));
        Assert.Equal(HttpStatusCode.Created, Post(s, null).StatusCode);
        Assert.Equal(HttpStatusCode.Created, Post(s, null).StatusCode);
        var refused = Post(s, null);
        Assert.Equal(HttpStatusCode.InsufficientStorage, refused.StatusCode);
        Assert.Equal(3, s.All().Length);
        // Room made by a delete is room again (counted at most once a second).
        Assert.Equal(HttpStatusCode.NoContent, s.Send(HttpMethod.Delete, "/api/games/2").StatusCode);
        Thread.Sleep(1100);
        Assert.Equal(HttpStatusCode.Created, Post(s, null).StatusCode);
    }

    [Fact]
    public void Connections_past_the_limit_are_not_served()
    {
        using var place = new Place(Databases.Sqlite);
        // The Service's own client has sent nothing yet and so holds no connection. A call through
        // it here would take one of the two places and upset the count.
        using var s = new Service(place.Options(o => o.MaxConnections = 2));
        var port = new Uri(s.Address).Port;
        using var idle1 = new TcpClient("127.0.0.1", port);
        using var idle2 = new TcpClient("127.0.0.1", port);
        // Connections that send nothing still take their places; the pause gives the server time
        // to accept both.
        Thread.Sleep(200);
        // A closed connection and the 5 second timeout both count as not served, hence any
        // exception will do. The block disposes this client, so it holds no place when the next
        // one tries.
        using (var http = new HttpClient { BaseAddress = new Uri(s.Address), Timeout = TimeSpan.FromSeconds(5) })
            Assert.ThrowsAny<Exception>(() => http.Send(new HttpRequestMessage(HttpMethod.Get, "/api/games/1")));
        idle1.Close();
        Thread.Sleep(200);
        using var again = new HttpClient { BaseAddress = new Uri(s.Address) };
        Assert.Equal(HttpStatusCode.OK, again.Send(new HttpRequestMessage(HttpMethod.Get, "/api/games/1")).StatusCode);
    }

    /// <summary>
    /// Pairs of a stored name and the path text that must find it. The text is decoded exactly
    /// once: %252e%252e finds the name %2e%2e, and a second decoding would turn it into two dots. A
    /// slash may come escaped or plain.
    /// </summary>
    public static TheoryData<string, string> PackageNames() => new()
    {
        { ".", "%2E" },
        { "..", "%2E%2E" },
        { "..", "%2e%2e" },
        { "a/b", "a%2Fb" },
        { "a/b", "a/b" },
        { "100%", "100%25" },
        { "%2e%2e", "%252e%252e" },
        { "com.reef game", "com.reef%20game" },
        { "../../admin", "..%2F..%2Fadmin" },
    };

    [Theory, MemberData(nameof(PackageNames))]
    public void A_package_name_is_the_literal_segment_sent(string name, string sent)
    {
        using var place = new Place(Databases.Sqlite);
        using var s = new Service(place.Options());
        var made = Service.Game(s.Send(HttpMethod.Post, "/api/games", Service.Record(0, "named", name)));
        s.Send(HttpMethod.Post, "/api/games", Service.Record(0, "other", "other"));

        // The path goes out exactly as written, as the game's client sends it.
        var address = new Uri(s.Address + "/api/games/byPackageName/" + sent, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });
        using var http = new HttpClient();
        var answer = http.Send(new HttpRequestMessage(HttpMethod.Get, address));

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var found = Service.Game(answer);
        Assert.Equal((made.GameID, name), (found.GameID, found.PackageName));
        Assert.Equal(made.GameID, s.Get("/api/games/byPackageName?name=" + Uri.EscapeDataString(name)).GameID);
    }

    [Theory]
    [InlineData("%2e%2e")]
    [InlineData("..")]
    [InlineData("%2E")]
    public void A_dot_package_name_that_no_record_has_is_404_never_the_list(string sent)
    {
        // If two dots were resolved as a path step, the request would reach the list and get 200,
        // so the 404 shows that they were not.
        using var place = new Place(Databases.Sqlite);
        using var s = new Service(place.Options());
        var address = new Uri(s.Address + "/api/games/byPackageName/" + sent, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });
        using var http = new HttpClient();
        Assert.Equal(HttpStatusCode.NotFound, http.Send(new HttpRequestMessage(HttpMethod.Get, address)).StatusCode);
    }
}
