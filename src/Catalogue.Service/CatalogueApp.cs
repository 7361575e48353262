using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Catalogue.Service;

/// <summary>The games-catalogue web service: list, get, create, update and delete records under "/api/games".</summary>
public static class CatalogueApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>Builds the service for a data file, listening on <paramref name="url"/> (port 0 picks a free port).</summary>
    public static WebApplication Create(string dataFile, string url = DefaultUrl, string[]? args = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args ?? []);
        builder.WebHost.UseUrls(url);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // Records go out under their own member names (GameID, GameName, ...), as the game writes them.
        builder.Services.ConfigureHttpJsonOptions(o =>
        {
            o.SerializerOptions.PropertyNamingPolicy = null;
            o.SerializerOptions.PropertyNameCaseInsensitive = true;
        });
        builder.Services.AddSingleton(new GameFile(dataFile, GameFile.DefaultSeed()));
        var app = builder.Build();
        Map(app.MapGroup("/api/games"));
        return app;
    }

    /// <summary>The address the started service listens on.</summary>
    public static string Address(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

    private static void Map(RouteGroupBuilder games)
    {
        games.MapGet("", (GameFile file) => Results.Ok(file.All()));

        games.MapGet("/{id:int}", (int id, GameFile file) =>
            file.Get(id) is { } g ? Results.Ok(g) : Results.NotFound());

        games.MapGet("/byPackageName/{packageName}", (string packageName, GameFile file) =>
            file.GetByPackage(packageName) is { } g ? Results.Ok(g) : Results.NotFound());

        games.MapPost("", async (HttpRequest request, GameFile file) =>
        {
            var game = await ReadGame(request);
            if (game is null) return Results.BadRequest("The body is not a game record.");
            var created = file.Create(game);
            return Results.Created($"/api/games/{created.GameID}", created);
        });

        games.MapPut("/{id:int}", async (int id, HttpRequest request, GameFile file) =>
        {
            var game = await ReadGame(request);
            if (game is null) return Results.BadRequest("The body is not a game record.");
            return file.Update(id, game) ? Results.Ok(file.Get(id)) : Results.NotFound();
        });

        games.MapDelete("/{id:int}", (int id, GameFile file) =>
            file.Delete(id) ? Results.NoContent() : Results.NotFound());
    }

    private static readonly JsonSerializerOptions ReadOptions = new() { PropertyNameCaseInsensitive = true };

    private static async Task<CatalogueGame?> ReadGame(HttpRequest request)
    {
        try { return await JsonSerializer.DeserializeAsync<CatalogueGame>(request.Body, ReadOptions); }
        catch (JsonException) { return null; }
    }
}
