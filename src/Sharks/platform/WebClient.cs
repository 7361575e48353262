using System.Net.Http.Headers;
using System.Text.Json;

namespace Sharks.Platform;

/// <summary>How a finished web request went: the connection, the server's status and the whole body all have to be fine.</summary>
public readonly record struct WebResult(bool Success, string Body, string Error);

/// <summary>
/// The game's web requests: one shared HTTP client with no time-out of its own, and the JSON form of records
/// (members under their own names, compact, UTF-8 without a byte-order mark; read without regard to letter case).
/// </summary>
public static class WebClient
{
    private static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };

    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        WriteIndented = false,
    };

    /// <summary>A request for an address; null (with the reason) when the address is not an absolute http(s) one.</summary>
    public static HttpRequestMessage? Request(HttpMethod method, string address, out string error)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            error = $"Invalid address '{address}'";
            return null;
        }
        error = "";
        return new HttpRequestMessage(method, uri);
    }

    /// <summary>Gives a request a JSON body and its "Content-Type" header.</summary>
    public static void SetJsonBody<T>(HttpRequestMessage request, T value)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(value, Json);
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Content = content;
    }

    /// <summary>
    /// Sends the request and waits for the whole answer without blocking the caller's thread; the caller's
    /// continuation comes back on its own synchronization context (the frame thread in the game).
    /// </summary>
    public static async Task<WebResult> SendAsync(HttpRequestMessage request)
    {
        try
        {
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseContentRead);
            if (!response.IsSuccessStatusCode)
                return new WebResult(false, "", $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
            var body = await response.Content.ReadAsStringAsync();
            return new WebResult(true, body, "");
        }
        catch (HttpRequestException e)
        {
            return new WebResult(false, "", e.Message);
        }
        catch (IOException e)
        {
            return new WebResult(false, "", e.Message);
        }
    }

    public static T? Read<T>(string json) => JsonSerializer.Deserialize<T>(json, Json);
}
