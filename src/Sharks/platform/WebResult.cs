namespace Sharks.Platform;

/// <summary>
/// How a finished web request went: the connection, the server's status and the whole body all have to be fine.
/// <paramref name="NextPage"/> is the absolute address of the answer's next page (its Link header's rel="next"), or "".
/// </summary>
public readonly record struct WebResult(bool Success, string Body, string Error, string NextPage = "");
