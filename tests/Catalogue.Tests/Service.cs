using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;
using Catalogue.Service;

namespace Catalogue.Tests;

/// <summary>The catalogue service started in the test's process on a free port, with a client for it.</summary>
public sealed class Service : IDisposable
{
    private readonly WebApplication _app;

    public Service(CatalogueOptions options, CatalogueDatabase? db = null)
    {
        _app = db is null ? CatalogueApp.Create(options) : CatalogueApp.Create(options, db);
        _app.StartAsync().GetAwaiter().GetResult();
        Address = CatalogueApp.Address(_app);
        Client = new HttpClient { BaseAddress = new Uri(Address), Timeout = TimeSpan.FromSeconds(30) };
    }

    public string Address { get; }
    public HttpClient Client { get; }

    public Task StopAsync() => _app.StopAsync();

    public CatalogueGame[] All() => Client.GetFromJsonAsync<CatalogueGame[]>("/api/games").GetAwaiter().GetResult()!;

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

    public static string Record(int id, string? name, string? package = null, int status = 1) =>
        System.Text.Json.JsonSerializer.Serialize(new CatalogueGame { GameID = id, GameName = name, PackageName = package, Status = status });

    public void Dispose()
    {
        Client.Dispose();
        try { _app.StopAsync().GetAwaiter().GetResult(); } catch (ObjectDisposedException) { }
        ((IDisposable)_app).Dispose();
    }
}
