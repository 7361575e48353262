using System.Globalization;
using Reef;
using Reef.Diagnostics;
using Reef.Scenes;
using Sharks.Ads.Model;
using Sharks.Platform;

namespace Sharks.Ads;

/// <summary>
/// The client of the games-catalogue service: one asynchronous operation per call of its REST interface.
/// Failures are logged and give none (false for a delete); a body that is not the expected JSON throws to the caller.
/// </summary>
public class GamesClient : Behaviour
{
    /// <summary>Address of the games collection (ending "/api/games"); left empty, the "catalogue-url" setting is used.</summary>
    public string baseUrl = "";

    private string Base => (string.IsNullOrEmpty(baseUrl) ? GameSettings.GetString("catalogue-url") : baseUrl).TrimEnd('/');

    private string WithId(int id) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Base, id);

    /// <summary>
    /// The first record of the catalogue, or none when it holds none. The service answers the list a page at a time:
    /// a page that comes back empty with a next page (its records deleted while it was read) is followed.
    /// </summary>
    public async Task<Game?> GetGamesAsync()
    {
        var address = Base;
        for (var page = 0; page < MaxPagesFollowed; page++)
        {
            var result = await Send(HttpMethod.Get, address, null);
            if (!result.Success)
            {
                Log.Error("Error getting games: " + result.Error);
                return null;
            }
            var games = WebClient.Read(result.Body, CatalogueJson.Default.GameArray);
            if (games is { Length: > 0 }) return games[0];
            if (result.NextPage.Length == 0) return null;
            address = result.NextPage;
        }
        return null;
    }

    // A guard against a service whose next links lead round in a circle.
    private const int MaxPagesFollowed = 1000;

    public async Task<Game?> GetGamesAsync(int id)
    {
        var result = await Send(HttpMethod.Get, WithId(id), null);
        if (!result.Success)
        {
            Log.Error("Error getting game by ID: " + result.Error);
            return null;
        }
        return WebClient.Read(result.Body, CatalogueJson.Default.Game);
    }

    /// <summary>The record of a store package. The name is escaped as one path segment, so no name can reach another address.</summary>
    public async Task<Game?> GetGameByPackageNameAsync(string packageName)
    {
        var result = await Send(HttpMethod.Get, Base + "/byPackageName/" + WebClient.PathSegment(packageName ?? ""), null);
        if (!result.Success)
        {
            Log.Error("Error getting game by package name: " + result.Error);
            return null;
        }
        return WebClient.Read(result.Body, CatalogueJson.Default.Game);
    }

    /// <summary>Updates a record; completes with the very object passed in (the service's answer is not read).</summary>
    public async Task<Game?> PutGameAsync(Game game)
    {
        var result = await Send(HttpMethod.Put, WithId(game.GameID), game);
        if (!result.Success)
        {
            Log.Error("Error updating game: " + result.Error);
            return null;
        }
        return game;
    }

    /// <summary>Creates a record; completes with the record the service answers with.</summary>
    public async Task<Game?> PostGameAsync(Game game)
    {
        var result = await Send(HttpMethod.Post, Base, game);
        if (!result.Success)
        {
            Log.Error("Error posting game: " + result.Error);
            return null;
        }
        return WebClient.Read(result.Body, CatalogueJson.Default.Game);
    }

    public async Task<bool> DeleteGameAsync(int id)
    {
        var result = await Send(HttpMethod.Delete, WithId(id), null);
        if (!result.Success)
        {
            Log.Error("Error deleting game: " + result.Error);
            return false;
        }
        return true;
    }

    private static async Task<WebResult> Send(HttpMethod method, string address, Game? body)
    {
        using var request = WebClient.Request(method, address, out var error);
        if (request is null) return new WebResult(false, "", error);
        if (body is not null) WebClient.SetJsonBody(request, body, CatalogueJson.Default.Game);
        return await WebClient.SendAsync(request,
            TimeSpan.FromSeconds(GameSettings.GetFloat("catalogue-timeout", (float)WebClient.DefaultTimeout.TotalSeconds)),
            GameSettings.GetInt("catalogue-max-bytes", (int)WebClient.DefaultMaxAnswerBytes));
    }
}
