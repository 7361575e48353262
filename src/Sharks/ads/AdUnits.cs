using Reef;

namespace Sharks.Ads;

/// <summary>Which ad unit a controller asks the network for.</summary>
internal static class AdUnits
{
    /// <summary>The unit the scene names; else the app setting <paramref name="setting"/>; else <paramref name="fallback"/>.</summary>
    public static string Choose(string fromScene, string setting, string fallback)
    {
        if (!string.IsNullOrEmpty(fromScene)) return fromScene;
        return GameSettings.GetString(setting) is { Length: > 0 } unit ? unit : fallback;
    }
}
