namespace Reef;

/// <summary>The running game's persistent store, for behaviours.</summary>
public static class Store
{
    private static Storage.IKeyValueStore S => Runtime.Current?.Store ?? throw new InvalidOperationException("no game is running");
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    /// <summary>
    /// Adds to a stored whole number (a balance): the sum stops at the ends of the int range instead of wrapping
    /// round, so a balance at the top stays there. Returns the value stored.
    /// </summary>
    public static int AddInt(string key, int amount, int defaultValue = 0)
    {
        var sum = Saturating.Add(S.GetInt(key, defaultValue), amount);
        S.SetInt(key, sum);
        return sum;
    }

    /// <summary>Groups sets into one durable write: <c>using (Store.Batch()) { ... }</c>.</summary>
    public static IDisposable Batch() => S.BeginBatch();
}
