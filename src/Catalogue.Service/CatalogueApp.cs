/*
 * Builds and serves the catalogue's HTTP interface over a GameStore. Build wires options, logging,
 * middleware and routes; OpenAsync then opens the store and puts it into the shared
 * CatalogueState, and Create does both in turn. A request passes the fault handler, the
 * package-name rewrite, routing, metrics and the write guard before its handler runs. Handlers
 * reach the store through CatalogueState.Ready, and a CatalogueFault thrown there or in the store
 * travels back to the outer middleware, which turns it into a status and a text. The order of the
 * middleware matters, since each step relies on what the earlier ones did.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Prometheus;

namespace Catalogue.Service;

/// <summary>The store once it is open (null while the service starts: it listens, is alive and not yet ready).</summary>
public sealed class CatalogueState
{
    /// <summary>
    /// Set by OpenAsync as its last step. The health routes read it directly, because null is an
    /// answer for them and not a failure.
    /// </summary>
    public GameStore? Store { get; set; }

    /// <summary>
    /// Throwing here lets handlers skip the check: the fault handler answers 503 with Retry-After,
    /// and the request counts under the Unavailable kind.
    /// </summary>
    public GameStore Ready => Store ?? throw new CatalogueFault(CatalogueFaultKind.Unavailable, "The catalogue is starting; try again shortly");
}

/// <summary>The games-catalogue web service: list, get, create, update and delete records under "/api/games".</summary>
public static class CatalogueApp
{
    public const string DefaultUrl = CatalogueOptions.DefaultUrl;
    public const string RequestsCategory = "Catalogue.Requests";
    public const string StoreCategory = "Catalogue.Store";
    private const string PackagePrefix = "/api/games/byPackageName/";
    /// <summary>
    /// The key in HttpContext.Items under which LiteralPackageName leaves the name for the
    /// byPackageName handler.
    /// </summary>
    private const string PackageItem = "catalogue.package";
    private const int RetryAfterSeconds = 5;

    private static readonly Counter Faults = Metrics.CreateCounter("catalogue_faults_total", "Requests that the records' storage failed, by kind.", "kind");

    /// <summary>
    /// Builds the service and opens its store (a damaged database throws <see cref="CatalogueFault"/> and nothing
    /// listens). Programs that should answer while a long import runs use <see cref="Build"/> and <see cref="OpenAsync"/>.
    /// </summary>
    public static WebApplication Create(CatalogueOptions options, CatalogueDatabase? db = null, string[]? args = null)
    {
        var app = Build(options, db, args);
        // Blocks until the store is open. GetResult throws the CatalogueFault itself, where Wait
        // would wrap it in an AggregateException.
        OpenAsync(app).GetAwaiter().GetResult();
        return app;
    }

    /// <summary>
    /// A Postgres connection string that is not empty wins; null or empty falls back to the SQLite
    /// file.
    /// </summary>
    public static CatalogueDatabase DatabaseOf(CatalogueOptions options) => options.Postgres is { Length: > 0 } pg
        ? new PostgresCatalogueDatabase(pg, options.PoolSize)
        : new SqliteCatalogueDatabase(options.DatabaseFile);

    /// <summary>Opens the store of a built service (it may already listen: until this completes it answers 503).</summary>
    public static async Task OpenAsync(WebApplication app)
    {
        var options = app.Services.GetRequiredService<CatalogueOptions>();
        var db = app.Services.GetRequiredService<CatalogueDatabase>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(StoreCategory);
        // The path is the effective one, while importNamed tells the store whether ImportFile
        // itself was set.
        var store = await GameStore.OpenAsync(db, options.EffectiveImportFile, DefaultSeed(), line => log.LogWarning("{Line}", line),
            options.IntegrityCheckTime, importNamed: options.ImportFile is not null, options.MaxRecords);
        // The share given to waiting work leaves the rest of the stop for sending the answers: of
        // a 20 second timeout the store gets 12.
        var lifetime = app.Services.GetRequiredService<IHostApplicationLifetime>();
        // Work still waiting on the database well within the stop's bound is given up (503), so the stop keeps it.
        lifetime.ApplicationStopping.Register(() => store.GiveUpAfter(options.ShutdownTimeout * 0.6));
        // Published last, after the store is open and its stop handler is registered; from here on
        // Ready stops throwing.
        app.Services.GetRequiredService<CatalogueState>().Store = store;
    }

    /// <summary>
    /// Opens nothing and does not listen; the caller starts the app and runs OpenAsync, in either
    /// order. A db passed in takes the place of the one the options describe.
    /// </summary>
    public static WebApplication Build(CatalogueOptions options, CatalogueDatabase? db = null, string[]? args = null)
    {
        db ??= DatabaseOf(options);
        var builder = WebApplication.CreateSlimBuilder(args ?? []);
        builder.WebHost.UseUrls(options.Url);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            k.Limits.MaxConcurrentConnections = options.MaxConnections;
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(30);
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
        });
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = options.ShutdownTimeout);
        // The web host puts the host filter first in every request's way; these are the names it lets through.
        builder.Services.AddHostFiltering(h =>
        {
            // A request whose Host is not in this list, or is empty, gets a bare 400 before the
            // middleware below sees it.
            h.AllowedHosts = options.Hosts;
            h.AllowEmptyHosts = false;
            h.IncludeFailureMessage = false;
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(c => { c.SingleLine = true; c.TimestampFormat = "HH:mm:ss "; });
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // The minimum level is Warning, so the line per request, logged as Information, shows up
        // when RequestLog is on. Faults are errors and pass either way.
        builder.Logging.AddFilter(RequestsCategory, options.RequestLog ? LogLevel.Information : LogLevel.Warning);
        // Records go out under their own member names (GameID, GameName, ...), as the game writes them.
        builder.Services.ConfigureHttpJsonOptions(o =>
        {
            // Null switches off the camelCase that the web defaults would apply to the names.
            o.SerializerOptions.PropertyNamingPolicy = null;
            o.SerializerOptions.PropertyNameCaseInsensitive = true;
            // At index 0 the generated type information is asked before the default resolver.
            o.SerializerOptions.TypeInfoResolverChain.Insert(0, CatalogueJson.Default);
        });
        // Registered under the declared type CatalogueDatabase, whichever subclass it is, and
        // OpenAsync asks for it by that type.
        builder.Services.AddSingleton(db);
        builder.Services.AddSingleton(new CatalogueState());
        builder.Services.AddSingleton(options);
        var app = builder.Build();

        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(RequestsCategory);
        // Wraps the rest of the pipeline below, so it sees faults from handlers and guards alike.
        // Other exceptions are not caught here and go on without the request line.
        app.Use(async (context, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            try { await next(context); }
            catch (CatalogueFault fault)
            {
                Faults.WithLabels(fault.Kind.ToString()).Inc();
                log.LogError("{Method} {Path}: {Fault}", context.Request.Method, context.Request.Path, GameStore.OneLine(fault.Message));
                // Once the headers are out the status cannot change; cutting the connection shows
                // the client that the answer is incomplete.
                if (context.Response.HasStarted) context.Abort();
                else await Answer(context, fault);
            }
            // Comes after Answer, so a failed request is logged with the status it was given, 503
            // for example.
            log.LogInformation("{Method} {Path} {Status} {Ms:0.0} ms", context.Request.Method, context.Request.Path,
                context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        });
        // Must stand before UseRouting, because it rewrites the path that routing matches on.
        app.Use(LiteralPackageName);
        // Called explicitly: without it WebApplication would put routing at the front of the
        // pipeline, ahead of the rewrite above.
        app.UseRouting();
        app.UseHttpMetrics();
        // Behind the metrics, so refused writes are measured too, and ahead of the handlers, which
        // run at the end of the pipeline.
        app.Use(WriteGuard(options));

        // Answers 200 while the store is still opening, so a long import does not look like a dead
        // process; a problem in an open store gives 503.
        app.MapGet("/health", async (CatalogueState s) => s.Store is not { } store ? Health("starting")
            : await store.ProblemAsync() is null ? Health("ok") : Health("unavailable", StatusCodes.Status503ServiceUnavailable));
        app.MapGet("/health/ready", async (HttpContext context, CatalogueState s) =>
        {
            // Stricter than /health: starting counts as not ready and gives 503 with a time to try
            // again.
            if (s.Store is { } store && await store.ProblemAsync() is null) return Health("ready");
            context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString();
            return Health(s.Store is null ? "starting" : "unavailable", StatusCodes.Status503ServiceUnavailable);
        });
        app.MapMetrics();
        Map(app.MapGroup("/api/games"));
        return app;
    }

    private static IResult Health(string status, int code = StatusCodes.Status200OK) =>
        Results.Json(new HealthAnswer(status), CatalogueJson.Default.HealthAnswer, statusCode: code);

    /// <summary>
    /// Called while the response has not started. The status and the text are chosen separately:
    /// Full gets 507 but shares the general text of the last case.
    /// </summary>
    private static async Task Answer(HttpContext context, CatalogueFault fault)
    {
        context.Response.StatusCode = fault.Kind switch
        {
            CatalogueFaultKind.Full => StatusCodes.Status507InsufficientStorage,
            CatalogueFaultKind.NoFreeId => StatusCodes.Status409Conflict,
            CatalogueFaultKind.Unavailable or CatalogueFaultKind.Unknown => StatusCodes.Status503ServiceUnavailable,
            _ => StatusCodes.Status500InternalServerError,
        };
        if (context.Response.StatusCode == StatusCodes.Status503ServiceUnavailable)
            context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString();
        // The fault's own message goes out for NoFreeId alone; for the other kinds it stays in the
        // log. Unknown has its own text because it cannot promise that nothing was changed.
        await context.Response.WriteAsync(fault.Kind switch
        {
            CatalogueFaultKind.NoFreeId => fault.Message,
            CatalogueFaultKind.Unknown => "The database went away during the change: it may or may not be stored. Read the record, "
                + "or send the create again with the same Idempotency-Key.",
            CatalogueFaultKind.Unavailable => "The catalogue cannot be reached just now; nothing was changed. Try again shortly.",
            _ => "The catalogue could not do that; nothing was changed.",
        });
    }

    /// <summary>The address the started service listens on.</summary>
    public static string Address(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

    public static IEnumerable<CatalogueGame> DefaultSeed() =>
    [
        new CatalogueGame { GameID = 1, GameName = "Shark Reef", PackageName = "com.sharkreef.game", Status = 1 },
    ];

    /// <summary>
    /// A package name is the rest of the address as it was sent, unescaped once: the server's own reading of the path
    /// folds dot segments ("%2e%2e" into the list) and can never hold a "/" in one segment.
    /// </summary>
    private static Task LiteralPackageName(HttpContext context, Func<Task> next)
    {
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? "";
        if (raw.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || raw.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            var slash = raw.IndexOf('/', raw.IndexOf("//", StringComparison.Ordinal) + 2);
            raw = slash < 0 ? "/" : raw[slash..];
        }
        var query = raw.IndexOf('?');
        var path = query < 0 ? raw : raw[..query];
        // "/api/games/byPackageName/a%2Fb" leaves "a/b" in Items and the path
        // "/api/games/byPackageName", which the route without a name matches. Unescaping once
        // keeps "%252F" as "%2F".
        if (path.StartsWith(PackagePrefix, StringComparison.OrdinalIgnoreCase))
        {
            context.Items[PackageItem] = Uri.UnescapeDataString(path[PackagePrefix.Length..]);
            context.Request.Path = PackagePrefix.TrimEnd('/');
        }
        return next();
    }

    /// <summary>
    /// Reads are open; writes need the bearer key when one is set, and without one are refused unless the service
    /// listens on the loopback alone and was started with --open-writes.
    /// </summary>
    private static Func<HttpContext, Func<Task>, Task> WriteGuard(CatalogueOptions options)
    {
        // Hashed once, when the guard is built; null means that no key, or an empty one, was set.
        var key = options.WriteKey is { Length: > 0 } k ? SHA256.HashData(Encoding.UTF8.GetBytes(k)) : null;
        // A set key overrides OpenWrites: even on the loopback, writes then need it.
        var open = key is null && options.OpenWrites && CatalogueOptions.ListensOnLoopbackOnly(options.Url);
        return async (context, next) =>
        {
            var method = context.Request.Method;
            if (HttpMethods.IsGet(method) || HttpMethods.IsHead(method) || HttpMethods.IsOptions(method) || open)
            {
                await next();
                return;
            }
            // Without a key no header could help, so this is 403; a missing or wrong key below is
            // 401 and names the scheme to use.
            if (key is null)
            {
                context.Response.StatusCode = StatusCodes.Status403Forbidden;
                await context.Response.WriteAsync("Changes are turned off: the service has no write key (CATALOGUE_WRITE_KEY).");
                return;
            }
            var header = context.Request.Headers.Authorization.ToString();
            const string scheme = "Bearer ";
            // A missing header or another scheme gives an empty text, which takes the same
            // comparison as a wrong key.
            var given = header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : "";
            // Compared as hashes of one length, in time that does not depend on where they differ.
            if (!CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), key))
            {
                context.Response.StatusCode = StatusCodes.Status401Unauthorized;
                context.Response.Headers.WWWAuthenticate = "Bearer realm=\"catalogue\"";
                await context.Response.WriteAsync("A change needs the write key: Authorization: Bearer KEY.");
                return;
            }
            await next();
        };
    }

    /// <summary>
    /// Handlers call this before returning their result, while headers can still be set. A client
    /// sends the tag back as If-Match, which PUT and DELETE check.
    /// </summary>
    private static void Tag(HttpContext context, CatalogueGame g) => context.Response.Headers.ETag = RecordTag.Of(g);

    private static void Map(RouteGroupBuilder games)
    {
        games.MapGet("", async (HttpContext context, CatalogueState s, CatalogueOptions o) =>
        {
            var query = context.Request.Query;
            var limit = o.PageSize;
            long after = 0;
            // Without the parameter the test stops early and limit keeps PageSize. An empty value,
            // or two values joined as "1,2", does not parse and gives 400.
            if (query["limit"] is { Count: > 0 } l && !(int.TryParse(l.ToString(), out limit) && limit > 0))
                return Results.BadRequest("limit is a whole number above 0.");
            if (query["after"] is { Count: > 0 } a && !(long.TryParse(a.ToString(), out after) && after >= 0))
                return Results.BadRequest("after is the GameID of the last record of the page before (0 or more).");
            // Too large a limit is lowered and not refused, and the Link below carries the lowered
            // number.
            limit = Math.Min(limit, o.MaxPageSize);
            // Pages go by GameID, not by offset. next is null when there is no further page, and
            // then no Link is sent.
            var (json, next) = await s.Ready.PageAsync(after, limit);
            if (next is { } n) context.Response.Headers.Link = $"</api/games?limit={limit}&after={n}>; rel=\"next\"";
            return Results.Bytes(json.WrittenMemory, "application/json; charset=utf-8");
        });

        games.MapGet("/{id:int}", async (int id, HttpContext context, CatalogueState s) =>
        {
            if (await s.Ready.GetAsync(id) is not { } g) return Results.NotFound();
            Tag(context, g);
            return Results.Ok(g);
        });

        // The name comes from the address as sent (see LiteralPackageName), or from ?name= for clients that prefer it.
        games.MapGet("/byPackageName", async (HttpContext context, CatalogueState s) =>
        {
            // A name in the address wins even when it is empty: "/byPackageName/" leaves an empty
            // text, not null, so ?name= is not looked at and the answer is 400.
            var name = context.Items[PackageItem] as string ?? context.Request.Query["name"].ToString();
            if (name.Length == 0) return Results.BadRequest("Name a package: /api/games/byPackageName/NAME or ?name=NAME.");
            if (await s.Ready.GetByPackageAsync(name) is not { } g) return Results.NotFound();
            Tag(context, g);
            return Results.Ok(g);
        });

        games.MapPost("", async (HttpContext context, CatalogueState s, CatalogueOptions o) =>
        {
            // A missing header reads as an empty text and is handed to the store as null, meaning
            // no key.
            var key = context.Request.Headers["Idempotency-Key"].ToString();
            if (key.Length > 200 || key.Any(char.IsControl))
                return Results.BadRequest("An Idempotency-Key is at most 200 characters, with no control characters.");
            var (game, refusal) = await RecordRules.ReadAsync(context.Request, o);
            // Relies on ReadAsync giving a refusal whenever it gives no game.
            if (refusal is not null || game is null) return refusal!;
            // A replay gets the same 201 and Location as a first create; the extra header tells
            // them apart.
            var (created, replayed) = await s.Ready.CreateAsync(game, key.Length > 0 ? key : null);
            if (replayed) context.Response.Headers["Idempotent-Replayed"] = "true";
            Tag(context, created);
            return Results.Created($"/api/games/{created.GameID}", created);
        });

        games.MapPut("/{id:int}", async (int id, HttpContext context, CatalogueState s, CatalogueOptions o) =>
        {
            var (game, refusal) = await RecordRules.ReadAsync(context.Request, o);
            if (refusal is not null || game is null) return refusal!;
            var (outcome, updated) = await s.Ready.UpdateAsync(id, game, RecordTag.Parse(context.Request.Headers.IfMatch));
            // Tested before updated, so a tag that does not match gives 412 whatever the record
            // is; after that, null means 404.
            if (outcome == ChangeOutcome.TagMismatch) return Changed();
            if (updated is null) return Results.NotFound();
            Tag(context, updated);
            return Results.Ok(updated);
        });

        // Outcomes other than Done and TagMismatch are answered as 404.
        games.MapDelete("/{id:int}", async (int id, HttpContext context, CatalogueState s) =>
            await s.Ready.DeleteAsync(id, RecordTag.Parse(context.Request.Headers.IfMatch)) switch
            {
                ChangeOutcome.Done => Results.NoContent(),
                ChangeOutcome.TagMismatch => Changed(),
                _ => Results.NotFound(),
            });
    }

    private static IResult Changed() => Results.Text("The record has changed since it was read (If-Match); read it again.", statusCode: 412);
}
