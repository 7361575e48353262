/*
 * Touching the hero adds to the stock in LayBombs, counts towards the finish score and removes the
 * crate; touching the ground first hands over to Crate.Land, with landed keeping that to one time.
 */
using Reef.Animation;
using Reef.Audio;
using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>A bomb crate: lands once on the ground; the hero collects a bomb from it.</summary>
public class BombPickup : Behaviour
{
    public AudioClip? pickupClip;
    public Animator? anim;
    public bool landed;

    protected override void OnCreate() => anim = Transform.Root.GameObject.GetComponent<Animator>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var o = other.GameObject;
        if (o.CompareTag("Player"))
        {
            Sound.PlayClipAtPoint(pickupClip, Transform.Position);
            if (o.GetComponent<LayBombs>() is { } bombs) bombs.bombCount++;
            PlatformFinish.instance?.CrateTaken();
            // Until it lands the crate hangs under a parent, so the root is destroyed to take
            // both.
            GameObject.Destroy(Transform.Root.GameObject);
        }
        else if (o.CompareTag("ground") && !landed) Crate.Land(this, anim, ref landed);
    }
}
