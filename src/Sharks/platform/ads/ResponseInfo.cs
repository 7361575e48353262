namespace Sharks.Platform.Ads;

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
