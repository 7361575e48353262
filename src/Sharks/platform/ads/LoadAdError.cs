namespace Sharks.Platform.Ads;

/// <summary>A load that ended without an ad, with what the network answered.</summary>
public sealed class LoadAdError : AdError
{
    internal LoadAdError(int code, string message, ResponseInfo? response) : base(code, message) => Response = response;

    public ResponseInfo? Response { get; }
    public ResponseInfo? GetResponseInfo() => Response;

    /// <summary>The error codes of the network.</summary>
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3;
}
