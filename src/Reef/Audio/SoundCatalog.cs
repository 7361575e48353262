/*
 * Registers clips under unique, case-sensitive names and lists them in registration order.
 */
namespace Reef.Audio;

public sealed class SoundCatalog
{
    private readonly Dictionary<string, AudioClip> _byName = new(StringComparer.Ordinal);
    private readonly List<AudioClip> _all = new();
    public IReadOnlyList<AudioClip> All => _all;

    public AudioClip Register(string name, float length)
    {
        if (_byName.ContainsKey(name)) throw new InvalidOperationException($"sound '{name}' is registered twice");
        // The id equals the clip's index in All, 0 for the first, so removing or reordering
        // entries would break it.
        var clip = new AudioClip(_all.Count, name, length);
        _all.Add(clip);
        _byName.Add(name, clip);
        return clip;
    }

    public bool TryGet(string name, out AudioClip clip) => _byName.TryGetValue(name, out clip!);
}
