using Reef;
using Reef.Audio;
using Reef.Scenes;
using Sharks.Progress;

namespace Sharks.Level;

/// <summary>Applies the stored sound setting when a scene without the toggle opens.</summary>
public class SmartSound : Behaviour
{
    public GameObject? listner;

    protected override void OnCreate() =>
        Sound.ListenerVolume = Store.GetInt(StringKeys.Key_Loop_Sound, 1) != 0 ? 1f : 0f;
}
