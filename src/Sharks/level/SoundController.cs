using Reef;
using Reef.Audio;
using Reef.Scenes;
using Reef.Ui;
using Sharks.Progress;

namespace Sharks.Level;

/// <summary>
/// The sound toggle: shows the button that fits the setting and keeps the setting when the scene ends. It sits on the
/// toggle the player turns (whose on and off call <see cref="OnSoundON"/> and <see cref="OnSoundOFF"/>) and keeps that
/// toggle showing the setting too.
/// </summary>
public class SoundController : Behaviour
{
    private int sound_Status;
    /// <summary>Shown while sound is on; pressing it turns sound off.</summary>
    public GameObject? soundoff;
    /// <summary>Shown while sound is off; pressing it turns sound on.</summary>
    public GameObject? soundon;

    private Toggle? _toggle;

    protected override void OnStart()
    {
        _toggle = GetComponent<Toggle>();
        sound_Status = Store.GetInt(StringKeys.Key_Loop_Sound, 1);
        if (sound_Status == 1) OnSoundON();
        else if (sound_Status == 0) OnSoundOFF();
    }

    public void OnSoundON()
    {
        soundoff?.SetActive(true);
        soundon?.SetActive(false);
        if (_toggle is not null) _toggle.IsOn = true;
        Sound.ListenerVolume = 1f;
        sound_Status = 1;
    }

    public void OnSoundOFF()
    {
        soundoff?.SetActive(false);
        soundon?.SetActive(true);
        if (_toggle is not null) _toggle.IsOn = false;
        Sound.ListenerVolume = 0f;
        sound_Status = 0;
    }

    protected override void OnDestroy() => Store.SetInt(StringKeys.Key_Loop_Sound, sound_Status);
}
