namespace Sharks.Platform.Ads;

/// <summary>A request for an ad. The default request carries no extras.</summary>
public sealed class AdRequest
{
}
