namespace Reef.Storage;

/// <summary>
/// The persistent store of progress: integers and floats under text keys. A set is in the store when it returns and
/// on its way to the disk (a file store writes it on a thread of its own, at once).
/// A key holds one value of one type: setting it as an int replaces a float of the same key and the other way
/// round, and a get of the other type reads the default.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    bool HasKey(string key);

    /// <summary>
    /// Sets made until the returned batch is disposed reach the disk together, in one write: a purchase that takes
    /// the price and gives the shark is never half stored. Batches may nest; the outermost one writes.
    /// </summary>
    IDisposable BeginBatch() => NoBatch.Instance;

    /// <summary>True while what is set cannot reach the disk (a full disk): the window shows a notice meanwhile.</summary>
    bool CannotSave => false;
}

internal sealed class NoBatch : IDisposable
{
    public static readonly NoBatch Instance = new();
    public void Dispose() { }
}
