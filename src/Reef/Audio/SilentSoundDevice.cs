/*
 * Discards all sound; Play returns -1, which AudioSource.Stop takes as no voice.
 */
namespace Reef.Audio;

public sealed class SilentSoundDevice : ISoundDevice
{
    public int Play(AudioClip clip, float volume, float pan, bool loop) => -1;
    public void Stop(int voice) { }
    public float MasterVolume { set { } }
}
