/*
 * Carries a fixed status text; only code in this assembly creates it.
 */
namespace Sharks.Platform.Ads;

/// <summary>What initialisation reports.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus() { }

    public string AdapterStatus => "Reef House Ads: ready";
}
