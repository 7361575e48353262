using System.Diagnostics;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Catalogue.Service;

/// <summary>The games-catalogue web service: list, get, create, update and delete records under "/api/games".</summary>
public static class CatalogueApp
{
    public const string DefaultUrl = CatalogueOptions.DefaultUrl;

    /// <summary>
    /// Builds the service (the store opened and checked first: a damaged database throws <see cref="CatalogueFault"/>
    /// and nothing listens).
    /// </summary>
    public static WebApplication Create(CatalogueOptions options, string[]? args = null)
    {
        var db = options.Postgres is { Length: > 0 } pg
            ? (CatalogueDatabase)new PostgresCatalogueDatabase(pg)
            : new SqliteCatalogueDatabase(options.DatabaseFile);
        return Create(options, db, args);
    }

    public static WebApplication Create(CatalogueOptions options, CatalogueDatabase db, string[]? args = null)
    {
        var store = GameStore.OpenAsync(db, options.EffectiveImportFile, DefaultSeed()).GetAwaiter().GetResult();

        var builder = WebApplication.CreateSlimBuilder(args ?? []);
        builder.WebHost.UseUrls(options.Url);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxBodyBytes);
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = options.ShutdownTimeout);
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(c => { c.SingleLine = true; c.TimestampFormat = "HH:mm:ss "; });
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter(RequestsCategory, options.RequestLog ? LogLevel.Information : LogLevel.Warning);
        // Records go out under their own member names (GameID, GameName, ...), as the game writes them.
        builder.Services.ConfigureHttpJsonOptions(o =>
        {
            o.SerializerOptions.PropertyNamingPolicy = null;
            o.SerializerOptions.PropertyNameCaseInsensitive = true;
        });
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(options);
        var app = builder.Build();

        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(RequestsCategory);
        app.Use(async (context, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            try { await next(context); }
            catch (CatalogueFault fault)
            {
                log.LogError("{Method} {Path}: {Fault}", context.Request.Method, context.Request.Path, fault.Message);
                if (!context.Response.HasStarted)
                {
                    context.Response.StatusCode = fault.Kind switch
                    {
                        CatalogueFaultKind.Full => StatusCodes.Status507InsufficientStorage,
                        CatalogueFaultKind.NoFreeId => StatusCodes.Status409Conflict,
                        _ => StatusCodes.Status500InternalServerError,
                    };
                    await context.Response.WriteAsync(fault.Kind == CatalogueFaultKind.NoFreeId
                        ? fault.Message
                        : "The catalogue could not do that; nothing was changed.");
                }
            }
            log.LogInformation("{Method} {Path} {Status} {Ms:0.0} ms", context.Request.Method, context.Request.Path,
                context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        });

        app.MapGet("/health", async (GameStore s) =>
            await s.HealthyAsync() ? Results.Ok(new { status = "ok" }) : Results.Json(new { status = "unavailable" }, statusCode: 503));
        Map(app.MapGroup("/api/games"));
        return app;
    }

    public const string RequestsCategory = "Catalogue.Requests";

    /// <summary>The address the started service listens on.</summary>
    public static string Address(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

    public static IEnumerable<CatalogueGame> DefaultSeed() =>
    [
        new CatalogueGame { GameID = 1, GameName = "Shark Reef", PackageName = "com.sharkreef.game", Status = 1 },
    ];

    private static void Map(RouteGroupBuilder games)
    {
        games.MapGet("", async (GameStore s) => Results.Ok(await s.AllAsync()));

        games.MapGet("/{id:int}", async (int id, GameStore s) =>
            await s.GetAsync(id) is { } g ? Results.Ok(g) : Results.NotFound());

        games.MapGet("/byPackageName/{packageName}", async (string packageName, GameStore s) =>
            await s.GetByPackageAsync(packageName) is { } g ? Results.Ok(g) : Results.NotFound());

        games.MapPost("", async (HttpRequest request, GameStore s, CatalogueOptions o) =>
        {
            var (game, refusal) = await RecordRules.ReadAsync(request, o);
            if (refusal is not null || game is null) return refusal!;
            var created = await s.CreateAsync(game);
            return Results.Created($"/api/games/{created.GameID}", created);
        });

        games.MapPut("/{id:int}", async (int id, HttpRequest request, GameStore s, CatalogueOptions o) =>
        {
            var (game, refusal) = await RecordRules.ReadAsync(request, o);
            if (refusal is not null || game is null) return refusal!;
            return await s.UpdateAsync(id, game) is { } updated ? Results.Ok(updated) : Results.NotFound();
        });

        games.MapDelete("/{id:int}", async (int id, GameStore s) =>
            await s.DeleteAsync(id) ? Results.NoContent() : Results.NotFound());
    }
}
