using Reef;
using Reef.Audio;
using Reef.Scenes;
using Sharks.Progress;

namespace Sharks.Level;

/// <summary>The sound toggle: shows the button that fits the setting and keeps the setting when the scene ends.</summary>
public class SoundController : Behaviour
{
    private int sound_Status;
    /// <summary>Shown while sound is on; pressing it turns sound off.</summary>
    public GameObject? soundoff;
    /// <summary>Shown while sound is off; pressing it turns sound on.</summary>
    public GameObject? soundon;

    protected override void OnStart()
    {
        sound_Status = Store.GetInt(StringKeys.Key_Loop_Sound, 1);
        if (sound_Status == 1) OnSoundON();
        else if (sound_Status == 0) OnSoundOFF();
    }

    public void OnSoundON()
    {
        soundoff?.SetActive(true);
        soundon?.SetActive(false);
        Sound.ListenerVolume = 1f;
        sound_Status = 1;
    }

    public void OnSoundOFF()
    {
        soundoff?.SetActive(false);
        soundon?.SetActive(true);
        Sound.ListenerVolume = 0f;
        sound_Status = 0;
    }

    protected override void OnDestroy() => Store.SetInt(StringKeys.Key_Loop_Sound, sound_Status);
}
