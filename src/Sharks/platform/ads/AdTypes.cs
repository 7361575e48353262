using System.Globalization;

namespace Sharks.Platform.Ads;

/// <summary>A request for an ad. The default request carries no extras.</summary>
public sealed class AdRequest
{
}

/// <summary>A banner size in density-independent points; drawn at <see cref="Density"/> pixels a point.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard fixed banner, 320 by 50.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>Virtual-screen pixels per point (the 720-pixel-high screen of a landscape phone).</summary>
    public const float Density = 1.5f;
}

/// <summary>Where on the screen a banner sits.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>Why an ad could not load or show.</summary>
public class AdError
{
    internal AdError(int code, string message) { Code = code; Message = message; }

    public int Code { get; }
    public string Message { get; }
    public string Domain => "com.reef.ads";

    public int GetCode() => Code;
    public string GetMessage() => Message;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{{ \"Code\": {0}, \"Message\": \"{1}\", \"Domain\": \"{2}\" }}", Code, Message, Domain);
}

/// <summary>A load that ended without an ad, with what the network answered.</summary>
public sealed class LoadAdError : AdError
{
    internal LoadAdError(int code, string message, ResponseInfo? response) : base(code, message) => Response = response;

    public ResponseInfo? Response { get; }
    public ResponseInfo? GetResponseInfo() => Response;

    /// <summary>The error codes of the network.</summary>
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3;
}

/// <summary>What the network answered to a load: an id, who served it and which creative.</summary>
public sealed class ResponseInfo
{
    internal ResponseInfo(string responseId, string creative) { ResponseId = responseId; Creative = creative; }

    public string ResponseId { get; }
    public string Network => "Reef House Ads";
    public string Creative { get; }

    public string GetResponseId() => ResponseId;

    public override string ToString() =>
        $"{{ \"ResponseId\": \"{ResponseId}\", \"Network\": \"{Network}\", \"Creative\": \"{Creative}\" }}";
}

/// <summary>What an impression earned: <see cref="Value"/> in millionths of the currency.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>What a rewarded ad says the player earned.</summary>
public sealed class Reward
{
    internal Reward(string type, double amount) { Type = type; Amount = amount; }

    public string Type { get; }
    public double Amount { get; }
}

/// <summary>What initialisation reports.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus() { }

    public string AdapterStatus => "Reef House Ads: ready";
}
