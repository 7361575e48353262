namespace Reef;

/// <summary>The running game's settings, for behaviours that need an address or an id.</summary>
public static class GameSettings
{
    private static Platform.Settings S => Runtime.Current?.Options.Settings ?? Empty;
    private static readonly Platform.Settings Empty = new();
    public static string GetString(string name, string fallback = "") => S.GetString(name, fallback);
    public static int GetInt(string name, int fallback) => S.GetInt(name, fallback);
    public static float GetFloat(string name, float fallback) => S.GetFloat(name, fallback);
    public static bool GetBool(string name, bool fallback) => S.GetBool(name, fallback);
}
