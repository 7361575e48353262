/*
 * Plays an object's clip on the current sound device and keeps its voice handle, so replaying,
 * stopping or disabling ends that voice.
 */
using Reef.Scenes;

namespace Reef.Audio;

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
        // Mute is checked only when a sound starts; setting it later leaves a playing voice
        // running.
        if (Clip is null || Mute) return;
        Stop();
        _voice = Sound.Device.Play(Clip, Volume, 0f, Loop);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || Mute) return;
        // The handle is not kept, so Stop cannot end this sound.
        Sound.Device.Play(clip, Volume * volumeScale, 0f, false);
    }

    public void Stop()
    {
        if (_voice >= 0) Sound.Device.Stop(_voice);
        _voice = -1;
    }

    protected internal override void OnDisable() => Stop();
}
