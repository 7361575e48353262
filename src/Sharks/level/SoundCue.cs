using Reef.Audio;
using Reef.Scenes;

namespace Sharks.Level;

/// <summary>
/// A sound effect on an object: played by <see cref="Cue"/> (animation events call it by name) or whenever the
/// object is switched on (panels, popups).
/// </summary>
public class SoundCue : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool onEnable;

    protected override void OnEnable()
    {
        if (onEnable) Cue();
    }

    public void Cue() => Sound.PlayClipAtPoint(clip, Transform.Position, volume);
}
