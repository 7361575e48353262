using System.Numerics;
using Reef.Scenes;

namespace Reef.Audio;

/// <summary>A named sound of the game. Its samples live with the backend's sound device.</summary>
public sealed class AudioClip
{
    internal AudioClip(int id, string name, float length) { Id = id; Name = name; Length = length; }
    public int Id { get; }
    public string Name { get; }
    /// <summary>Length in seconds.</summary>
    public float Length { get; }
    public override string ToString() => Name;
}

public sealed class SoundCatalog
{
    private readonly Dictionary<string, AudioClip> _byName = new(StringComparer.Ordinal);
    private readonly List<AudioClip> _all = new();
    public IReadOnlyList<AudioClip> All => _all;

    public AudioClip Register(string name, float length)
    {
        if (_byName.ContainsKey(name)) throw new InvalidOperationException($"sound '{name}' is registered twice");
        var clip = new AudioClip(_all.Count, name, length);
        _all.Add(clip);
        _byName.Add(name, clip);
        return clip;
    }

    public bool TryGet(string name, out AudioClip clip) => _byName.TryGetValue(name, out clip!);
}

/// <summary>Where sounds end up: a real audio device, or nothing at all.</summary>
public interface ISoundDevice
{
    /// <summary>Plays a clip once; voice is a handle for <see cref="Stop"/>, or -1.</summary>
    int Play(AudioClip clip, float volume, float pan, bool loop);
    void Stop(int voice);
    /// <summary>The listener's volume, 0 to 1, applied to everything.</summary>
    float MasterVolume { set; }
}

public sealed class SilentSoundDevice : ISoundDevice
{
    public int Play(AudioClip clip, float volume, float pan, bool loop) => -1;
    public void Stop(int voice) { }
    public float MasterVolume { set { } }
}

/// <summary>A sound emitter on an object.</summary>
public sealed class AudioSource : Behaviour
{
    private int _voice = -1;
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnCreate { get; set; }
    public bool Mute { get; set; }

    protected internal override void OnCreate()
    {
        if (PlayOnCreate) Play();
    }

    public void Play()
    {
        if (Clip is null || Mute) return;
        Stop();
        _voice = Sound.Device.Play(Clip, Volume, 0f, Loop);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || Mute) return;
        Sound.Device.Play(clip, Volume * volumeScale, 0f, false);
    }

    public void Stop()
    {
        if (_voice >= 0) Sound.Device.Stop(_voice);
        _voice = -1;
    }

    protected internal override void OnDisable() => Stop();
}

/// <summary>The listener and one-shot sounds.</summary>
public static class Sound
{
    private static float _volume = 1f;

    internal static ISoundDevice Device => Runtime.Current?.SoundDevice ?? Silent;
    private static readonly SilentSoundDevice Silent = new();

    /// <summary>The global listener volume, 0 to 1.</summary>
    public static float ListenerVolume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Device.MasterVolume = _volume;
        }
    }

    /// <summary>Plays a clip once at a world position (panned by its place on screen).</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        var cam = Runtime.Current?.MainCamera;
        var pan = cam is null ? 0f : Math.Clamp((position.X - cam.Transform.Position.X) / (cam.OrthographicSize * 2f), -1f, 1f);
        Device.Play(clip, volume, pan, false);
    }
}
