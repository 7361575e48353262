namespace Reef.Storage;

/// <summary>The store on disk, in a folder of its own. (Being written: keeps values in memory for now.)</summary>
public sealed class FileStore : IKeyValueStore
{
    private readonly MemoryStore _memory = new();
    private FileStore(string folder) => Folder = folder;
    public string Folder { get; }
    public static FileStore Open(string folder) => new(folder);
    public int GetInt(string key, int defaultValue = 0) => _memory.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => _memory.SetInt(key, value);
    public float GetFloat(string key, float defaultValue = 0f) => _memory.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => _memory.SetFloat(key, value);
    public bool HasKey(string key) => _memory.HasKey(key);
}
