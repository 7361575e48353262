using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;

namespace Sharks.Tests.Ads;

/// <summary>What a test server saw of one request.</summary>
public sealed record SeenRequest(string Method, string RawTarget, string? ContentType, byte[] Body, string[] HeaderNames);

/// <summary>A real HTTP server on 127.0.0.1 (a free port) whose every answer the test writes.</summary>
public sealed class ScriptedServer : IDisposable
{
    private readonly WebApplication _app;
    public List<SeenRequest> Seen { get; } = new();
    public Func<HttpContext, Task> Answer { get; set; } = ctx => { ctx.Response.StatusCode = 204; return Task.CompletedTask; };

    public ScriptedServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        _app = builder.Build();
        _app.Run(async ctx =>
        {
            using var ms = new MemoryStream();
            await ctx.Request.Body.CopyToAsync(ms);
            var raw = ctx.Features.Get<IHttpRequestFeature>()!.RawTarget;
            lock (Seen) Seen.Add(new SeenRequest(ctx.Request.Method, raw, ctx.Request.ContentType, ms.ToArray(), ctx.Request.Headers.Keys.ToArray()));
            await Answer(ctx);
        });
        Frames.OffFrameThread(() => _app.StartAsync());
        Address = Catalogue.Service.CatalogueApp.Address(_app);
    }

    /// <summary>"http://127.0.0.1:PORT".</summary>
    public string Address { get; }
    public string GamesUrl => Address + "/api/games";

    /// <summary>Answers every request with this status and body.</summary>
    public void Always(int status, string body = "", string contentType = "application/json")
    {
        Answer = async ctx =>
        {
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = contentType;
            await ctx.Response.WriteAsync(body);
        };
    }

    public void Dispose()
    {
        Frames.OffFrameThread(() => _app.StopAsync());
        ((IDisposable)_app).Dispose();
    }

    /// <summary>An address where nothing listens: connections to it are refused.</summary>
    public static string RefusingUrl()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/api/games";
    }
}

/// <summary>The real catalogue service on a free port, with its records in a fresh temporary folder.</summary>
public sealed class RealCatalogue : IDisposable
{
    private readonly WebApplication _app;
    private readonly string _dir;

    public RealCatalogue()
    {
        _dir = Path.Combine(Path.GetTempPath(), "catalogue-" + Guid.NewGuid().ToString("N"));
        _app = Catalogue.Service.CatalogueApp.Create(
            new Catalogue.Service.CatalogueOptions { Url = "http://127.0.0.1:0", DataDir = _dir, RequestLog = false, OpenWrites = true });
        Frames.OffFrameThread(() => _app.StartAsync());
        GamesUrl = Catalogue.Service.CatalogueApp.Address(_app) + "/api/games";
    }

    public string GamesUrl { get; }

    public void Dispose()
    {
        Frames.OffFrameThread(() => _app.StopAsync());
        ((IDisposable)_app).Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

public static class Frames
{
    /// <summary>Waits for server work on the pool, never on the frame thread's context (which only runs inside frames).</summary>
    public static void OffFrameThread(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();

    /// <summary>Runs frames until the task is done (the continuations of the client run inside the frames).</summary>
    public static T Until<T>(TestGame game, Task<T> task, int maxSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (!task.IsCompleted)
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException("the request did not finish");
            game.Frames(1);
            Thread.Sleep(1);
        }
        game.Frames(1);
        return task.GetAwaiter().GetResult();
    }

    public static void Until(TestGame game, Func<bool> condition, int maxSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException("the condition never came true");
            game.Frames(1);
            Thread.Sleep(1);
        }
    }
}

/// <summary>
/// The games catalogue every <see cref="TestGame"/> talks to unless a test gives settings of its own: one server for
/// the whole test run whose record 1 forbids ads, so that runs through the first scene log no fetch failure and
/// show no banners or interstitials (rewarded videos stay available).
/// </summary>
public static class TestCatalogue
{
    private static readonly Lazy<ScriptedServer> Server = new(() =>
    {
        var s = new ScriptedServer();
        s.Always(200, """{"GameID":1,"GameName":"Shark Reef","PackageName":"com.sharkreef.game","Status":2}""");
        return s;
    });

    public static string GamesUrl => Server.Value.GamesUrl;

    /// <summary>Settings that name only the test catalogue.</summary>
    public static Reef.Platform.Settings Settings()
    {
        var s = new Reef.Platform.Settings();
        s.Set("catalogue-url", GamesUrl);
        return s;
    }
}
