/*
 * Drives the service through its HTTP routes and checks answers, id assignment, refusals,
 * concurrent clients, restarts and shutdown. Each test makes its own Place and starts a Service on
 * it, so it begins with the one seed record, id 1, and new ids run on from 2. Tests fed by Kinds
 * run once per database; the refusal and stop tests use SQLite alone. To see what was stored, the
 * restart and stop tests open a second Service on the same Place after the first is disposed.
 */
using System.Net;
using System.Net.Http.Json;
using Catalogue.Service;

namespace Catalogue.Tests;

/// <summary>The HTTP interface the game and other peers speak, the same on every database.</summary>
public class RecordsTests
{
    public static TheoryData<string> Kinds => Databases.Kinds();

    [Theory, MemberData(nameof(Kinds))]
    public void Every_route_answers_as_before(string kind)
    {
        using var place = new Place(kind);
        using var s = new Service(place.Options());

        var seed = Assert.Single(s.All());
        Assert.Equal((1, "Shark Reef", "com.sharkreef.game", 1), (seed.GameID, seed.GameName, seed.PackageName, seed.Status));

        var post = s.Send(HttpMethod.Post, "/api/games", Service.Record(0, "Coral Crush", "com.reef.coral", 2));
        Assert.Equal(HttpStatusCode.Created, post.StatusCode);
        var created = Service.Game(post);
        Assert.Equal(2, created.GameID);
        Assert.Equal("/api/games/2", post.Headers.Location!.OriginalString);

        // A taken id gets a free one; a free id of its own is kept.
        Assert.Equal(3, Service.Game(s.Send(HttpMethod.Post, "/api/games", Service.Record(1, "Copy"))).GameID);
        Assert.Equal(40, Service.Game(s.Send(HttpMethod.Post, "/api/games", Service.Record(40, "Forty"))).GameID);

        Assert.Equal("Coral Crush", s.Get("/api/games/2").GameName);
        Assert.Equal(2, s.Get("/api/games/byPackageName/com.reef.coral").GameID);
        Assert.Equal(HttpStatusCode.NotFound, s.Send(HttpMethod.Get, "/api/games/99").StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, s.Send(HttpMethod.Get, "/api/games/byPackageName/none").StatusCode);

        // The id in the path decides: the body's 77 is ignored, and the record stays number 2.
        var put = s.Send(HttpMethod.Put, "/api/games/2", Service.Record(77, "Coral Crush 2", "com.reef.coral", 1));
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        Assert.Equal(2, Service.Game(put).GameID);
        Assert.Equal("Coral Crush 2", s.Get("/api/games/2").GameName);
        Assert.Equal(HttpStatusCode.NotFound, s.Send(HttpMethod.Put, "/api/games/99", Service.Record(0, "x")).StatusCode);

        Assert.Equal(HttpStatusCode.NoContent, s.Send(HttpMethod.Delete, "/api/games/3").StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, s.Send(HttpMethod.Delete, "/api/games/3").StatusCode);
        Assert.Equal([1, 2, 40], s.All().Select(g => g.GameID));

        // Records go out under their own member names.
        var raw = s.Text("/api/games/1");
        // Compared as raw text, because reading the answer into CatalogueGame ignores letter case
        // in the names and would hide a change to camel case on the wire.
        Assert.Equal("""{"GameID":1,"GameName":"Shark Reef","PackageName":"com.sharkreef.game","Status":1}""", raw);
        Assert.Equal(HttpStatusCode.OK, s.Send(HttpMethod.Get, "/health").StatusCode);
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Ids_are_never_given_twice_nor_wrap_round(string kind)
    {
        using var place = new Place(kind);
        using var s = new Service(place.Options());
        int Create(int id) => Service.Game(s.Send(HttpMethod.Post, "/api/games", Service.Record(id, "g"))).GameID;

        var a = Create(0);
        Assert.Equal(HttpStatusCode.NoContent, s.Send(HttpMethod.Delete, $"/api/games/{a}").StatusCode);
        // The deleted id was the newest one, so a service that took the highest stored id plus one
        // would hand it out again here.
        var b = Create(0);
        Assert.NotEqual(a, b);

        // The largest id a record can have, brought by a record, does not push the counter over the edge.
        Assert.Equal(int.MaxValue, Create(int.MaxValue));
        var c = Create(0);
        var d = Create(0);
        // Both must be positive and rising although int.MaxValue is now in use: a counter moved to
        // the largest stored id plus one would have overflowed.
        Assert.True(c > 0 && d > c, $"{c} then {d}");

        // A counter at its very end refuses rather than handing out a taken or negative id.
        place.SetNextId(int.MaxValue);
        var refused = s.Send(HttpMethod.Post, "/api/games", Service.Record(0, "one too many"));
        Assert.Equal(HttpStatusCode.Conflict, refused.StatusCode);
        var ids = s.All().Select(g => g.GameID).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(ids, id => Assert.True(id > 0));
        Assert.DoesNotContain(s.All(), g => g.GameName == "one too many");
    }

    /// <summary>
    /// Each row is a label for the failure message, the body, the expected status and a text the
    /// answer must contain. Sizes give 413, wrong types or shapes give 400. The package of 20,000
    /// characters breaks the field limit too, yet the answer must speak of bytes, so the body size
    /// has to win. The control character is a JSON escape inside the raw string, so it becomes a
    /// real one only when the service parses the body.
    /// </summary>
    public static TheoryData<string, string, int, string> Refusals() => new()
    {
        { "a name over the field limit", Service.Record(0, new string('n', 257)), 413, "GameName" },
        { "a package over the field limit", Service.Record(0, "ok", new string('p', 257)), 413, "PackageName" },
        { "a body over the size limit", Service.Record(0, "ok", new string('p', 20_000)), 413, "bytes" },
        { "a status that is not a number", """{"GameID":0,"GameName":"x","Status":"abc"}""", 400, "Status" },
        { "an id that is not a number", """{"GameID":"seven","GameName":"x"}""", 400, "GameID" },
        { "a name that is not a text", """{"GameID":0,"GameName":5}""", 400, "GameName" },
        { "a control character", """{"GameID":0,"GameName":"a\u0000b"}""", 400, "GameName" },
        { "an array", "[]", 400, "not a game record" },
        { "null", "null", 400, "not a game record" },
        { "no JSON", "hello", 400, "not a game record" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void A_record_out_of_bounds_is_refused_naming_why_and_nothing_changes(string what, string body, int status, string named)
    {
        using var place = new Place(Databases.Sqlite);
        using var s = new Service(place.Options());
        // Both routes that take a body get it. The PUT is aimed at the seed record, so the check
        // after the loop shows that nothing was added and that the seed kept its name.
        foreach (var (method, path) in new[] { (HttpMethod.Post, "/api/games"), (HttpMethod.Put, "/api/games/1") })
        {
            var answer = s.Send(method, path, body);
            Assert.True(status == (int)answer.StatusCode, $"{what}: {method} answered {answer.StatusCode}");
            Assert.Contains(named, Service.Text(answer));
        }
        Assert.Equal("Shark Reef", Assert.Single(s.All()).GameName);
    }

    [Trait("Category", "Slow")]
    [Theory, MemberData(nameof(Kinds))]
    public async Task Fifty_clients_at_once_lose_nothing_and_share_no_id(string kind)
    {
        using var place = new Place(kind);
        using var s = new Service(place.Options());
        var made = new System.Collections.Concurrent.ConcurrentBag<int>();
        await Task.WhenAll(Enumerable.Range(0, 50).Select(client => Task.Run(async () =>
        {
            using var http = new HttpClient { BaseAddress = new Uri(s.Address) };
            for (var i = 0; i < 20; i++)
            {
                var post = await http.PostAsJsonAsync("/api/games", new CatalogueGame { GameName = $"c{client}-{i}", Status = i % 3 });
                Assert.Equal(HttpStatusCode.Created, post.StatusCode);
                var g = (await post.Content.ReadFromJsonAsync<CatalogueGame>())!;
                made.Add(g.GameID);
                g.Status = 9;
                Assert.Equal(HttpStatusCode.OK, (await http.PutAsJsonAsync($"/api/games/{g.GameID}", g)).StatusCode);
                Assert.Equal(HttpStatusCode.OK, (await http.GetAsync($"/api/games/{g.GameID}")).StatusCode);
            }
        })));

        // 50 clients with 20 creates each make 1000 ids, and the seed makes 1001 records. Status
        // starts as 0, 1 or 2 and the PUT sets 9, so another value in the list means a lost
        // update.
        Assert.Equal(1000, made.Distinct().Count());
        var all = s.All();
        Assert.Equal(1001, all.Length);
        Assert.All(all.Where(g => g.GameID != 1), g => Assert.Equal(9, g.Status));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Records_outlive_a_restart(string kind)
    {
        using var place = new Place(kind);
        using (var s = new Service(place.Options()))
        {
            s.Send(HttpMethod.Post, "/api/games", Service.Record(0, "Jelly Jump"));
            s.Send(HttpMethod.Delete, "/api/games/1");
        }
        using var again = new Service(place.Options());
        // The deleted seed does not come back when the service starts anew. The next id is 3, as 1
        // and 2 have both been used.
        Assert.Equal("Jelly Jump", Assert.Single(again.All()).GameName);
        Assert.Equal(3, Service.Game(again.Send(HttpMethod.Post, "/api/games", Service.Record(0, "next"))).GameID);
    }

    [Fact]
    public async Task A_stop_finishes_the_request_in_flight()
    {
        using var place = new Place(Databases.Sqlite);
        // Disposed in the finally block and not by a using declaration, which would keep it alive
        // until after the second service had started on the same data.
        var s = new Service(place.Options());
        try
        {
            // A body that arrives slowly keeps the request open while the service is told to stop.
            var body = new SlowContent(Service.Record(0, "Late but kept"));
            var post = s.Client.PostAsync("/api/games", body);
            await body.Started.Task;
            // The first bytes have left the client; give the server a moment to take the request in before the stop,
            // which waits for requests it has begun and not for ones still on the wire.
            await Task.Delay(300);
            var stop = s.StopAsync();
            await Task.Delay(200);
            // The stop must still be waiting, as the server has only part of the body. Finish then
            // lets the rest go, and the request must be answered with 201 although the stop has
            // begun.
            Assert.False(stop.IsCompleted);
            body.Finish.SetResult();
            Assert.Equal(HttpStatusCode.Created, (await post).StatusCode);
            await stop;
        }
        finally { s.Dispose(); }
        using var again = new Service(place.Options());
        Assert.Contains(again.All(), g => g.GameName == "Late but kept");
    }

    /// <summary>
    /// A request body that sends its first 5 bytes, signals Started and holds back the rest until
    /// the test completes Finish. One instance serves one request, because Started can be completed
    /// only once.
    /// </summary>
    private sealed class SlowContent : HttpContent
    {
        private readonly string json;

        public SlowContent(string json)
        {
            this.json = json;
            Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        }

        /// <summary>
        /// Without this option the waiting code could run inside SetResult: the test would go on
        /// from within the body's write, and the write from within the test.
        /// </summary>
        public TaskCompletionSource Started { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public TaskCompletionSource Finish { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(json);
            await stream.WriteAsync(bytes.AsMemory(0, 5));
            await stream.FlushAsync();
            Started.SetResult();
            await Finish.Task;
            await stream.WriteAsync(bytes.AsMemory(5));
        }

        protected override bool TryComputeLength(out long length)
        {
            // The full length is declared up front, so the server knows after 5 bytes that more is
            // due. It must equal the bytes written, which come from the same encoding.
            length = System.Text.Encoding.UTF8.GetByteCount(json);
            return true;
        }
    }
}
