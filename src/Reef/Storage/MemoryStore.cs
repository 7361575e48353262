/*
 * Ints and floats live in two dictionaries, and each set removes the key from the other one, so a
 * key is never in both and a get of the other type falls back to the caller's default.
 */
namespace Reef.Storage;

/// <summary>A store that lives only as long as the process (tests, benchmarks).</summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>
    /// Counts each set, even one that stores the value already there.
    /// </summary>
    public int Writes { get; private set; }
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) { _floats.Remove(key); _ints[key] = value; Writes++; }
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetFloat(string key, float value) { _ints.Remove(key); _floats[key] = value; Writes++; }
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);
}
