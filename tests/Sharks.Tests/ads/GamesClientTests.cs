/*
 * Checks GamesClient, the game's HTTP client for the games catalogue, against a scripted server
 * that gives canned answers and against the real catalogue service. Frames.Until runs the game's
 * frames until a call's task is done, then hands over its result or throws its exception. The
 * tests fix one contract: a bad status, a broken connection, a timeout or an oversized answer logs
 * one error line and gives none, while a body that arrives whole but is not the expected JSON
 * throws JsonException and logs nothing. Theories pick calls by name from the Operations table.
 * The last class checks where the catalogue address and the ad unit names come from.
 */
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Sharks.Ads;
using Sharks.Ads.Model;

namespace Sharks.Tests.Ads;

public class GamesClientTests
{
    /// <summary>
    /// Shared by the update and create operations. Its ID of 7 shows up in the address of the
    /// update, so a change here also changes the addresses expected below.
    /// </summary>
    private static readonly Game Sample = new() { GameID = 7, GameName = "Reef Racer", PackageName = "com.reef.racer", Status = 2 };

    /// <summary>Every operation of the client, with the log line that starts its failure report; results as object (Game or bool).</summary>
    public static readonly Dictionary<string, (Func<GamesClient, Task<object?>> Call, string FailureLine)> Operations = new()
    {
        ["list"] = (async c => await c.GetGamesAsync(), "Error getting games: "),
        ["by id"] = (async c => await c.GetGamesAsync(1), "Error getting game by ID: "),
        ["by package"] = (async c => await c.GetGameByPackageNameAsync("com.sharkreef.game"), "Error getting game by package name: "),
        ["update"] = (async c => await c.PutGameAsync(Sample), "Error updating game: "),
        ["create"] = (async c => await c.PostGameAsync(Sample), "Error posting game: "),
        ["delete"] = (async c => await c.DeleteGameAsync(1), "Error deleting game: "),
    };

    /// <summary>
    /// Pairs each operation with both statuses, which gives 12 cases for the six operations. A new
    /// entry in Operations is covered without a change here.
    /// </summary>
    public static TheoryData<string, int> FailingStatuses()
    {
        var d = new TheoryData<string, int>();
        foreach (var op in Operations.Keys) { d.Add(op, 404); d.Add(op, 500); }
        return d;
    }

    /// <summary>
    /// Hands over just the key; the test looks up the call and its log line in Operations.
    /// </summary>
    public static TheoryData<string> OperationNames()
    {
        var d = new TheoryData<string>();
        foreach (var op in Operations.Keys) d.Add(op);
        return d;
    }

    /// <summary>
    /// The value that stands for failure: delete answers with a bool, so its failure is a boxed
    /// false, and the others give null.
    /// </summary>
    private static object? Failed(string op) => op == "delete" ? false : null;

    /// <summary>
    /// The body is a readable record on purpose. A client that parsed it without looking at the
    /// status would return a game and fail the test. The whole line is compared, for example "Error
    /// getting games: HTTP/1.1 404 Not Found".
    /// </summary>
    [Theory]
    [MemberData(nameof(FailingStatuses))]
    public void An_error_status_logs_the_operations_line_with_the_status_and_gives_none(string op, int status)
    {
        using var game = new TestGame();
        using var server = new ScriptedServer();
        server.Always(status, """{"GameID":1,"GameName":"ignored","PackageName":"x","Status":1}""");
        var client = new GamesClient { baseUrl = server.GamesUrl };

        var result = Frames.Until(game, Operations[op].Call(client));

        Assert.Equal(Failed(op), result);
        var reason = status == 404 ? "404 Not Found" : "500 Internal Server Error";
        Assert.Equal([Operations[op].FailureLine + "HTTP/1.1 " + reason], game.Logs.Errors);
    }

    [Theory]
    [MemberData(nameof(OperationNames))]
    public void A_refused_connection_logs_the_operations_line_and_gives_none(string op)
    {
        using var game = new TestGame();
        var client = new GamesClient { baseUrl = ScriptedServer.RefusingUrl() };

        var result = Frames.Until(game, Operations[op].Call(client));

        Assert.Equal(Failed(op), result);
        var line = Assert.Single(game.Logs.Errors);
        Assert.StartsWith(Operations[op].FailureLine, line);
        // The rest of the line is the system's own text, so just this word is looked for, in
        // either case.
        Assert.Contains("refused", line, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The answer promises 500 bytes, sends 12 and drops the connection. That is a failed transfer,
    /// to be logged, and not unreadable JSON, to be thrown. Delete is held to it as well, so it too
    /// must read its answer to the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(OperationNames))]
    public void A_body_cut_short_counts_as_a_failure(string op)
    {
        using var game = new TestGame();
        using var server = new ScriptedServer
        {
            Answer = async ctx =>
            {
                ctx.Response.StatusCode = 200;
                ctx.Response.ContentLength = 500;
                await ctx.Response.WriteAsync("""{"GameID":1,""");
                // Pushes the headers and the first bytes out before the abort, so that the client
                // sees a 200 that breaks off and not a connection without an answer.
                await ctx.Response.Body.FlushAsync();
                ctx.Abort();
            },
        };
        var client = new GamesClient { baseUrl = server.GamesUrl };

        var result = Frames.Until(game, Operations[op].Call(client));

        Assert.Equal(Failed(op), result);
        Assert.StartsWith(Operations[op].FailureLine, Assert.Single(game.Logs.Errors));
    }

    /// <summary>
    /// The steps build on each other and must keep their order. The service starts with one record,
    /// so the created one gets ID 2, and the update, the deletion and the last lookups all use that
    /// ID.
    /// </summary>
    [Fact]
    public void Every_operation_works_against_the_catalogue_service()
    {
        using var game = new TestGame();
        using var service = new RealCatalogue();
        var client = new GamesClient { baseUrl = service.GamesUrl };

        var first = Frames.Until(game, client.GetGamesAsync());
        Assert.Equal((1, "Shark Reef", "com.sharkreef.game", 1), (first!.GameID, first.GameName, first.PackageName, first.Status));

        var byId = Frames.Until(game, client.GetGamesAsync(1));
        Assert.Equal("Shark Reef", byId!.GameName);

        var byPackage = Frames.Until(game, client.GetGameByPackageNameAsync("com.sharkreef.game"));
        Assert.Equal(1, byPackage!.GameID);

        var created = Frames.Until(game, client.PostGameAsync(new Game { GameName = "Coral Crush", PackageName = "com.coral.crush", Status = 2 }));
        Assert.Equal((2, "Coral Crush", 2), (created!.GameID, created.GameName, created.Status));

        var change = new Game { GameID = 2, GameName = "Coral Crush Deluxe", PackageName = "com.coral.crush", Status = 1 };
        Assert.Same(change, Frames.Until(game, client.PutGameAsync(change)));
        Assert.Equal("Coral Crush Deluxe", Frames.Until(game, client.GetGamesAsync(2))!.GameName);

        Assert.True(Frames.Until(game, client.DeleteGameAsync(2)));
        Assert.Null(Frames.Until(game, client.GetGamesAsync(2)));
        // Deleting the same record again gives false, since it is already gone.
        Assert.False(Frames.Until(game, client.DeleteGameAsync(2)));
    }

    /// <summary>
    /// Member names match whatever their case, and a member that Game does not have, here "rating",
    /// is skipped without an error.
    /// </summary>
    [Fact]
    public void A_record_with_lower_case_member_names_fills_every_property()
    {
        using var game = new TestGame();
        using var server = new ScriptedServer();
        server.Always(200, """{"gameid":5,"gamename":"Jelly Jump","packagename":"com.jelly.jump","status":1,"rating":4.5}""");
        var client = new GamesClient { baseUrl = server.GamesUrl };

        var g = Frames.Until(game, client.GetGamesAsync(5));

        Assert.Equal((5, "Jelly Jump", "com.jelly.jump", 1), (g!.GameID, g.GameName, g.PackageName, g.Status));
        Assert.Empty(game.Logs.Errors);
    }

    /// <summary>
    /// An empty list and a null body both mean that there is no game, which is a valid answer, so
    /// nothing is logged. With three records the first one in the body's order is taken, here ID 3.
    /// </summary>
    [Theory]
    [InlineData("[]", null)]
    [InlineData("null", null)]
    [InlineData("""[{"GameID":3,"GameName":"A"},{"GameID":4,"GameName":"B"},{"GameID":5,"GameName":"C"}]""", 3)]
    public void The_list_gives_its_first_record_or_none(string body, int? firstId)
    {
        using var game = new TestGame();
        using var server = new ScriptedServer();
        server.Always(200, body);
        var client = new GamesClient { baseUrl = server.GamesUrl };

        var g = Frames.Until(game, client.GetGamesAsync());

        Assert.Equal(firstId, g?.GameID);
        Assert.Empty(game.Logs.Errors);
    }

    /// <summary>
    /// An empty page is not the end of the list as long as it names a next one. The first request
    /// gets [] and a link with after=10, that one gets [] and a link with after=20, and the third
    /// gets record 21 and no link.
    /// </summary>
    [Fact]
    public void The_list_follows_next_pages_that_come_back_empty_to_the_first_record()
    {
        using var game = new TestGame();
        using var server = new ScriptedServer();
        server.Answer = async ctx =>
        {
            var after = ctx.Request.Query["after"].ToString();
            ctx.Response.ContentType = "application/json";
            // The link holds a path without a host, so the client has to resolve it against the
            // address it asked.
            if (after != "20") ctx.Response.Headers.Link = $"</api/games?limit=10&after={(after == "" ? 10 : 20)}>; rel=\"next\"";
            await ctx.Response.WriteAsync(after == "20" ? """[{"GameID":21,"GameName":"Late"}]""" : "[]");
        };
        var client = new GamesClient { baseUrl = server.GamesUrl };

        var g = Frames.Until(game, client.GetGamesAsync());

        Assert.Equal(21, g?.GameID);
        Assert.Equal(["/api/games", "/api/games?limit=10&after=10", "/api/games?limit=10&after=20"], server.Seen.Select(r => r.RawTarget));
        Assert.Empty(game.Logs.Errors);
    }

    /// <summary>
    /// The 200 added names alone come to 200 * 250 = 50,000 bytes, so one answer with the whole
    /// catalogue would go over the 40,000 byte cap set below. The client must still reach the first
    /// record, which has ID 1.
    /// </summary>
    [Fact]
    public void The_list_of_a_catalogue_larger_than_the_answer_cap_gives_its_first_record()
    {
        using var game = new TestGame();
        using var service = new RealCatalogue();
        var client = new GamesClient { baseUrl = service.GamesUrl };
        using (var http = new HttpClient())
            Frames.OffFrameThread(() => Task.WhenAll(Enumerable.Range(0, 200).Select(i => http.PostAsync(service.GamesUrl,
                new StringContent($$"""{"GameName":"{{new string('g', 250)}}","Status":1}""", Encoding.UTF8, "application/json")))));

        game.Runtime.Options.Settings.Set("catalogue-max-bytes", "40000");
        var g = Frames.Until(game, client.GetGamesAsync());

        Assert.Equal(1, g?.GameID);
        Assert.Empty(game.Logs.Errors);
    }

    /// <summary>
    /// A null record counts as not found. The result looks the same as after a failed request, and
    /// the empty log is what sets the two apart.
    /// </summary>
    [Fact]
    public void A_body_of_null_for_a_record_is_none_and_no_failure()
    {
        using var game = new TestGame();
        using var server = new ScriptedServer();
        server.Always(200, "null");
        var client = new GamesClient { baseUrl = server.GamesUrl };

        Assert.Null(Frames.Until(game, client.GetGamesAsync(1)));
        Assert.Empty(game.Logs.Errors);
    }

    /// <summary>
    /// The bodies cover text that is not JSON, an empty body, a member of the wrong type, an array
    /// where a record is due and a record where a list is due. The caller gets the exception, so
    /// the client does not log it as well.
    /// </summary>
    [Theory]
    [InlineData("by id", "<html>Service Unavailable</html>")]
    [InlineData("by id", "[1, 2, 3]")]
    [InlineData("by package", "")]
    [InlineData("create", "{\"GameID\": \"seven\"}")]
    [InlineData("list", """{"GameID":1}""")]
    public void An_unreadable_body_throws_to_the_caller(string op, string body)
    {
        using var game = new TestGame();
        using var server = new ScriptedServer();
        server.Always(200, body);
        var client = new GamesClient { baseUrl = server.GamesUrl };

        Assert.Throws<JsonException>(() => Frames.Until(game, Operations[op].Call(client)));
        Assert.Empty(game.Logs.Errors);
    }

    /// <summary>
    /// The answer carries another ID and name to show that it is not read into the record: the
    /// caller gets back its own object, unchanged. A missing PackageName is sent as null and not
    /// left out.
    /// </summary>
    [Fact]
    public void Update_sends_the_compact_json_record_and_gives_back_the_same_object_whatever_the_answer()
    {
        using var game = new TestGame();
        using var server = new ScriptedServer();
        server.Always(200, """{"GameID":99,"GameName":"Something else","Status":1}""");
        var client = new GamesClient { baseUrl = server.GamesUrl };
        var record = new Game { GameID = 7, GameName = "Reef Racer", Status = 2 };

        Assert.Same(record, Frames.Until(game, client.PutGameAsync(record)));

        var seen = Assert.Single(server.Seen);
        Assert.Equal(("PUT", "/api/games/7", "application/json"), (seen.Method, seen.RawTarget, seen.ContentType));
        Assert.Equal("""{"GameID":7,"GameName":"Reef Racer","PackageName":null,"Status":2}""", Encoding.UTF8.GetString(seen.Body));
        // 0xEF is the first byte of a UTF-8 byte order mark, which must not precede the JSON.
        Assert.NotEqual(0xEF, seen.Body[0]);
        Assert.Equal(7, record.GameID);
        Assert.Equal("Reef Racer", record.GameName);
    }

    [Fact]
    public void Each_operation_uses_its_method_and_address()
    {
        using var game = new TestGame();
        using var server = new ScriptedServer();
        server.Always(200, """{"GameID":1}""");
        var client = new GamesClient { baseUrl = server.GamesUrl };
        // The list call needs an array and the others an object; with the wrong shape the call
        // would throw before its request could be compared.
        server.Answer = async ctx =>
        {
            ctx.Response.StatusCode = 200;
            await ctx.Response.WriteAsync(ctx.Request.Path.Value == "/api/games" && ctx.Request.Method == "GET" ? "[]" : "{}");
        };

        // Each call is finished before the next begins, so the requests arrive in the order of the
        // table. A new operation needs its place in both lists below.
        foreach (var (_, (call, _)) in Operations) Frames.Until(game, call(client));

        Assert.Equal(
            [("GET", "/api/games"), ("GET", "/api/games/1"), ("GET", "/api/games/byPackageName/com.sharkreef.game"),
             ("PUT", "/api/games/7"), ("POST", "/api/games"), ("DELETE", "/api/games/1")],
            server.Seen.Select(s => (s.Method, s.RawTarget)));
        Assert.Equal([null, null, null, "application/json", "application/json", null], server.Seen.Select(s => s.ContentType));
        Assert.Empty(game.Logs.Errors);
    }

    /// <summary>
    /// Characters that would end or split the segment are escaped, so "a/b" becomes "a%2Fb". A name
    /// that is just "." or ".." needs its dots escaped too, because URL rules treat such a segment
    /// as a step in the path and would lead to another address.
    /// </summary>
    [Theory]
    [InlineData("a/b?c#d", "/api/games/byPackageName/a%2Fb%3Fc%23d")]
    [InlineData("../../admin", "/api/games/byPackageName/..%2F..%2Fadmin")]
    [InlineData("com.reef game", "/api/games/byPackageName/com.reef%20game")]
    [InlineData("..", "/api/games/byPackageName/%2E%2E")]
    [InlineData(".", "/api/games/byPackageName/%2E")]
    public void A_package_name_stays_one_path_segment(string name, string expected)
    {
        using var game = new TestGame();
        using var server = new ScriptedServer();
        server.Always(200, "null");
        var client = new GamesClient { baseUrl = server.GamesUrl };

        Frames.Until(game, client.GetGameByPackageNameAsync(name));

        Assert.Equal(expected, Assert.Single(server.Seen).RawTarget);
    }

    /// <summary>
    /// The handler waits on a task that stays open, so only the 0.3 s limit can end the call. The
    /// 10 s given to Until is the test's own bound, well above it.
    /// </summary>
    [Fact]
    public void A_service_that_never_answers_is_given_up_after_the_time_limit_and_logged()
    {
        using var game = new TestGame();
        var never = new TaskCompletionSource();
        using var server = new ScriptedServer { Answer = _ => never.Task };
        game.Runtime.Options.Settings.Set("catalogue-timeout", "0.3");
        var client = new GamesClient { baseUrl = server.GamesUrl };

        var g = Frames.Until(game, client.GetGamesAsync(1), maxSeconds: 10);

        Assert.Null(g);
        Assert.Contains("Error getting game by ID: no answer within 0.3 s", game.Logs.Errors);
        // Lets the waiting handler finish before the server is disposed.
        never.SetResult();
    }

    /// <summary>
    /// With the length announced, the client can refuse from the header; without it, the size shows
    /// only while the body is read. Both ways must give the same line.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_over_the_size_cap_is_refused_with_one_short_line(bool announced)
    {
        using var game = new TestGame();
        // Each record is 36 bytes, so with commas and brackets the body is 60,000 * 36 + 59,999 +
        // 2 = 2,220,001 bytes, about twice the cap of 1,048,576.
        var big = "[" + string.Join(",", Enumerable.Repeat("""{"GameID":1,"GameName":"Shark Reef"}""", 60_000)) + "]";
        using var server = new ScriptedServer
        {
            Answer = async ctx =>
            {
                ctx.Response.StatusCode = 200;
                if (announced) ctx.Response.ContentLength = System.Text.Encoding.UTF8.GetByteCount(big);
                await ctx.Response.WriteAsync(big);
            },
        };
        var client = new GamesClient { baseUrl = server.GamesUrl };

        Assert.Null(Frames.Until(game, client.GetGamesAsync()));

        var line = Assert.Single(game.Logs.Errors);
        Assert.Equal("Error getting games: the answer is larger than 1048576 bytes", line);
    }

    [Fact]
    public void A_slow_service_never_holds_up_a_frame()
    {
        using var game = new TestGame();
        var release = new TaskCompletionSource();
        using var server = new ScriptedServer
        {
            Answer = async ctx =>
            {
                await release.Task;
                ctx.Response.StatusCode = 200;
                await ctx.Response.WriteAsync("""{"GameID":1,"GameName":"Shark Reef","Status":1}""");
            },
        };
        var client = new GamesClient { baseUrl = server.GamesUrl };
        var frameThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;

        // Notes the thread on which the code after the await goes on. Game code that awaits the
        // client relies on this being the frame thread.
        async Task<Game?> Fetch()
        {
            var g = await client.GetGamesAsync(1);
            resumedOn = Environment.CurrentManagedThreadId;
            return g;
        }

        var task = Fetch();
        // Waits until the request has reached the server, so that the 120 frames below really run
        // while an answer is outstanding.
        Frames.Until(game, () => server.Seen.Count == 1);
        var before = game.Runtime.Clock.FrameCount;
        game.Frames(120);
        Assert.Equal(before + 120, game.Runtime.Clock.FrameCount);
        Assert.False(task.IsCompleted);

        release.SetResult();
        var g = Frames.Until(game, task);

        Assert.Equal("Shark Reef", g!.GameName);
        Assert.Equal(frameThread, resumedOn);
    }

    /// <summary>
    /// The setting ends in a slash and the request must still have a single one before the ID. The
    /// settings have to be filled before the game is built, as they are handed to its constructor.
    /// </summary>
    [Fact]
    public void An_empty_base_address_falls_back_to_the_catalogue_setting()
    {
        using var server = new ScriptedServer();
        server.Always(200, """{"GameID":1,"GameName":"From the setting"}""");
        var settings = new Reef.Platform.Settings();
        settings.Set("catalogue-url", server.GamesUrl + "/");
        using var game = new TestGame(settings: settings);
        var client = new GamesClient();

        Assert.Equal("From the setting", Frames.Until(game, client.GetGamesAsync(7))!.GameName);
        Assert.Contains(server.Seen, s => s.RawTarget == "/api/games/7");
    }

    /// <summary>
    /// A manager without a client is a logged condition, not an exception, and the caller gets null
    /// as it would for a missing game.
    /// </summary>
    [Fact]
    public void The_manager_without_a_client_logs_and_gives_none()
    {
        using var game = new TestGame();
        var manager = new GamesClientManager();

        Assert.Null(Frames.Until(game, manager.GetGame(1)));
        Assert.Equal(["GamesClient is not assigned."], game.Logs.Errors);
    }

    /// <summary>
    /// The manager adds no handling of its own: a record comes through as it is, and the
    /// JsonException of an unreadable body reaches its caller.
    /// </summary>
    [Fact]
    public void The_manager_passes_on_the_clients_result_and_its_exception()
    {
        using var game = new TestGame();
        using var server = new ScriptedServer();
        var manager = new GamesClientManager { gamesClient = new GamesClient { baseUrl = server.GamesUrl } };

        server.Always(200, """{"GameID":1,"Status":2}""");
        Assert.Equal(2, Frames.Until(game, manager.GetGame(1))!.Status);
        server.Always(200, "not json");
        Assert.Throws<JsonException>(() => Frames.Until(game, manager.GetGame(1)));
    }
}

public class CatalogueSettingTests
{
    /// <summary>
    /// The command line must win over the defaults. The user file is a path that does not exist, so
    /// settings saved on the machine cannot change the outcome.
    /// </summary>
    [Fact]
    public void The_command_line_points_the_game_at_another_catalogue()
    {
        var defaults = Sharks.App.AppSettings.LoadDefaults();
        var cli = Sharks.App.CommandLine.Parse(["--catalogue-url", "http://127.0.0.1:6123/api/games"], defaults);
        var settings = Sharks.App.AppSettings.Load(defaults, cli, userFile: "/nonexistent/settings.json");

        Assert.Equal("http://127.0.0.1:6123/api/games", settings.GetString("catalogue-url"));
    }

    /// <summary>
    /// The same values are kept in the settings, in the service's default address and in the ad
    /// controllers' constants. This test ties them together, so changing one means changing its
    /// partner.
    /// </summary>
    [Fact]
    public void The_shipped_settings_point_at_the_local_catalogue_service_and_name_every_ad_unit()
    {
        var settings = Sharks.App.AppSettings.LoadDefaults();

        Assert.Equal("http://127.0.0.1:5080/api/games", settings.GetString("catalogue-url"));
        Assert.Equal(Catalogue.Service.CatalogueApp.DefaultUrl + "/api/games", settings.GetString("catalogue-url"));
        Assert.Equal(BannerViewController.DefaultAdUnitId, settings.GetString("ads-banner-unit"));
        Assert.Equal(InterstitialAdController.DefaultAdUnitId, settings.GetString("ads-interstitial-unit"));
        Assert.Equal(RewardedAdController.DefaultAdUnitId, settings.GetString("ads-rewarded-unit"));
    }
}
