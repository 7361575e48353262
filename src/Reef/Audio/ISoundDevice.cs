namespace Reef.Audio;

/// <summary>Where sounds end up: a real audio device, or nothing at all.</summary>
public interface ISoundDevice
{
    /// <summary>Plays a clip once; voice is a handle for <see cref="Stop"/>, or -1.</summary>
    int Play(AudioClip clip, float volume, float pan, bool loop);
    void Stop(int voice);
    /// <summary>The listener's volume, 0 to 1, applied to everything.</summary>
    float MasterVolume { set; }
    /// <summary>The player's own volume, 0 to 1 (an options screen's), applied with the listener's.</summary>
    float UserVolume { set { } }
    /// <summary>The player's volume of music (looping sounds), 0 to 1.</summary>
    float MusicVolume { set { } }
    /// <summary>The player's volume of sound effects (sounds played once), 0 to 1.</summary>
    float EffectsVolume { set { } }
}
