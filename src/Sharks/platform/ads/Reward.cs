namespace Sharks.Platform.Ads;

/// <summary>What a rewarded ad says the player earned.</summary>
public sealed class Reward
{
    internal Reward(string type, double amount) { Type = type; Amount = amount; }

    public string Type { get; }
    public double Amount { get; }
}
