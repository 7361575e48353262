using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Threading;

namespace Sharks.Platform;

/// <summary>
/// The game's web requests: one shared HTTP client, each request with a time limit and a cap on the size of its
/// answer given by the caller, and the JSON form of records (members under their own names, compact, UTF-8 without a
/// byte-order mark; read without regard to letter case).
/// </summary>
public static class WebClient
{
    // Made on the first exchange's worker, not by the first request built on the frame thread (it costs milliseconds).
    private static readonly Lazy<HttpClient> Shared = new(() => new HttpClient { Timeout = Timeout.InfiniteTimeSpan });

    private static HttpClient Client => Shared.Value;

    /// <summary>How long a request may take and how large its answer may be, unless the caller says otherwise.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);
    public const long DefaultMaxAnswerBytes = 1024 * 1024;

    /// <summary>A request for an address; null (with the reason) when the address is not an absolute http(s) one.</summary>
    public static HttpRequestMessage? Request(HttpMethod method, string address, out string error)
    {
        // The path goes out as written: the callers escape each segment themselves, and an escaped dot segment
        // ("%2E%2E") must not be read back as ".." and folded into the folder above.
        if (!Uri.TryCreate(address, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }, out var uri)
            || !uri.IsAbsoluteUri || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            error = $"Invalid address '{address}'";
            return null;
        }
        error = "";
        return new HttpRequestMessage(method, uri);
    }

    /// <summary>Gives a request a JSON body and its "Content-Type" header.</summary>
    public static void SetJsonBody<T>(HttpRequestMessage request, T value, JsonTypeInfo<T> json)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(value, json);
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Content = content;
    }

    /// <summary>
    /// Sends the request and waits for the whole answer without blocking the caller's thread; the caller's
    /// continuation comes back on its own synchronization context (the frame thread in the game).
    /// A request that has no whole answer within <paramref name="timeout"/>, or whose answer is larger than
    /// <paramref name="maxAnswerBytes"/>, fails with the reason.
    /// </summary>
    public static Task<WebResult> SendAsync(HttpRequestMessage request, TimeSpan? timeout = null, long maxAnswerBytes = DefaultMaxAnswerBytes) =>
        // All of the exchange runs on a worker: even its first steps (the HTTP stack waking up, the connection being
        // started) took tens of milliseconds out of the frame that asked.
        Task.Run(() => Exchange(request, timeout, maxAnswerBytes));

    private static async Task<WebResult> Exchange(HttpRequestMessage request, TimeSpan? timeout, long maxAnswerBytes)
    {
        var limit = timeout is { } t && t > TimeSpan.Zero ? t : DefaultTimeout;
        using var cancel = new CancellationTokenSource(limit);
        try
        {
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            if (!response.IsSuccessStatusCode)
                return new WebResult(false, "", $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
            if (response.Content.Headers.ContentLength is { } length && length > maxAnswerBytes)
                return TooLarge(maxAnswerBytes);
            await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token);
            using var body = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(chunk, cancel.Token)) > 0)
            {
                if (body.Length + n > maxAnswerBytes) return TooLarge(maxAnswerBytes);
                body.Write(chunk, 0, n);
            }
            return new WebResult(true, System.Text.Encoding.UTF8.GetString(body.GetBuffer(), 0, (int)body.Length), "", NextPage(response));
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new WebResult(false, "", $"no answer within {limit.TotalSeconds:0.###} s");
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

    /// <summary>The rel="next" address of a Link header, made absolute against the request's address ("" when there is none).</summary>
    private static string NextPage(HttpResponseMessage response)
    {
        if (!response.Headers.TryGetValues("Link", out var values) || response.RequestMessage?.RequestUri is not { } asked) return "";
        foreach (var value in values)
            foreach (var link in value.Split(','))
            {
                var open = link.IndexOf('<');
                var close = link.IndexOf('>');
                if (open < 0 || close < open || !link[(close + 1)..].Replace(" ", "").Contains("rel=\"next\"", StringComparison.OrdinalIgnoreCase)) continue;
                return Uri.TryCreate(asked, link[(open + 1)..close], out var next) ? next.AbsoluteUri : "";
            }
        return "";
    }

    private static WebResult TooLarge(long max) => new(false, "", $"the answer is larger than {max} bytes");

    /// <summary>
    /// A text as exactly one path segment of an address: escaped as URI data, and "." and ".." (which an address
    /// would read as "this folder" and "the folder above") with their dots escaped too.
    /// </summary>
    public static string PathSegment(string text) => text switch
    {
        "." => "%2E",
        ".." => "%2E%2E",
        _ => Uri.EscapeDataString(text),
    };

    /// <summary>An answer's body read as JSON (names matched without regard to case, as the type info says).</summary>
    public static T? Read<T>(string body, JsonTypeInfo<T> json) => JsonSerializer.Deserialize(body, json);
}
