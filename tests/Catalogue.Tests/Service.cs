/*
 * Hosts the catalogue application inside the test process and gives tests a client and short
 * helpers for it. The constructor starts the app, reads the address it listens on and then builds
 * the client, so an instance is ready once constructed. Send returns the answer whatever its
 * status, while Get, All and the Text that takes a path throw on a failure status. The request
 * helpers block rather than await, so synchronous tests can use them.
 */
using System.Net.Http.Json;
using Catalogue.Service;
using Microsoft.AspNetCore.Builder;

namespace Catalogue.Tests;

/// <summary>The catalogue service started in the test's process on a free port, with a client for it.</summary>
public sealed class Service : IDisposable
{
    private readonly WebApplication _app;

    public Service(CatalogueOptions options, CatalogueDatabase? db = null)
    {
        _app = db is null ? CatalogueApp.Create(options) : CatalogueApp.Create(options, db);
        _app.StartAsync().GetAwaiter().GetResult();
        // Read only after the start, as a free port is not known until the server is listening.
        Address = CatalogueApp.Address(_app);
        Client = new HttpClient { BaseAddress = new Uri(Address), Timeout = TimeSpan.FromSeconds(30) };
    }

    public string Address { get; }
    public HttpClient Client { get; }

    public Task StopAsync() => _app.StopAsync();

    /// <summary>Every record, page after page as the list's next links lead.</summary>
    public CatalogueGame[] All()
    {
        var all = new List<CatalogueGame>();
        for (var next = "/api/games"; next is not null;)
        {
            using var page = Client.GetAsync(next).GetAwaiter().GetResult();
            page.EnsureSuccessStatusCode();
            all.AddRange(page.Content.ReadFromJsonAsync<CatalogueGame[]>().GetAwaiter().GetResult()!);
            // NextPage takes the text between the angle brackets of the Link header, such as
            // /api/games?limit=100&after=100, and gives null when there is no such header, which
            // ends the loop.
            next = NextPage(page);
        }
        return all.ToArray();
    }

    /// <summary>The address of the next page of a list answer (its Link header), or null on the last.</summary>
    public static string? NextPage(HttpResponseMessage page) =>
        page.Headers.TryGetValues("Link", out var links) && links.FirstOrDefault() is { } link && link.EndsWith("rel=\"next\"")
            ? link[1..link.IndexOf('>')] : null;

    public HttpResponseMessage Send(HttpMethod method, string path, string? json = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (json is not null) request.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        return Client.Send(request);
    }

    public CatalogueGame Get(string path) => Client.GetFromJsonAsync<CatalogueGame>(path).GetAwaiter().GetResult()!;
    public string Text(string path) => Client.GetStringAsync(path).GetAwaiter().GetResult();
    public static CatalogueGame Game(HttpResponseMessage r) => r.Content.ReadFromJsonAsync<CatalogueGame>().GetAwaiter().GetResult()!;
    public static string Text(HttpResponseMessage r) => r.Content.ReadAsStringAsync().GetAwaiter().GetResult();

    /// <summary>
    /// In a create, an id of 0 leaves the choice of id to the service.
    /// </summary>
    public static string Record(int id, string? name, string? package = null, int status = 1) =>
        System.Text.Json.JsonSerializer.Serialize(new CatalogueGame { GameID = id, GameName = name, PackageName = package, Status = status });

    public void Dispose()
    {
        // The client goes first, which closes its pooled connections before the server is asked to
        // stop.
        Client.Dispose();
        // A test may have stopped the app itself; if this stop finds it already disposed, the
        // exception is dropped and disposal goes on.
        try { _app.StopAsync().GetAwaiter().GetResult(); } catch (ObjectDisposedException) { }
        ((IDisposable)_app).Dispose();
    }
}
