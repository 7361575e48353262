using System.Numerics;

namespace Reef.Audio;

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

    /// <summary>The player's volume (the master-volume setting), 0 to 1, on top of the listener volume.</summary>
    public static float PlayerVolume
    {
        set => Device.UserVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The player's volume of music (looping sounds), 0 to 1.</summary>
    public static float MusicVolume
    {
        set => Device.MusicVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The player's volume of sound effects (sounds played once), 0 to 1.</summary>
    public static float EffectsVolume
    {
        set => Device.EffectsVolume = Math.Clamp(value, 0f, 1f);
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
