/*
 * The hero's touch raises PlayerHealth, asks PickupSpawner for another delivery, counts the crate
 * for the score and destroys the whole object from its root. A first touch of the ground goes to
 * Crate.Land instead.
 */
using Reef.Animation;
using Reef.Audio;
using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>A health crate: lands once; the hero's health grows by <see cref="healthBonus"/> (to 100 at most), and the next crate is sent.</summary>
public class HealthPickup : Behaviour
{
    public float healthBonus;
    public AudioClip? collect;
    public PickupSpawner? pickupSpawner;
    public Animator? anim;
    public bool landed;

    protected override void OnCreate()
    {
        pickupSpawner = GameObject.Find("pickupManager")?.GetComponent<PickupSpawner>();
        anim = Transform.Root.GameObject.GetComponent<Animator>();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var o = other.GameObject;
        if (o.CompareTag("Player"))
        {
            if (o.GetComponent<PlayerHealth>() is { } h)
            {
                // With health 95 and a bonus of 20 the result is 100, not 115. The bar does not
                // watch the field, so it has to be redrawn after the change.
                h.health = Math.Clamp(h.health + healthBonus, 0f, 100f);
                h.UpdateHealthBar();
            }
            // The wait runs on the spawner because this crate is destroyed just below.
            if (pickupSpawner is not null) pickupSpawner.StartCoroutine(pickupSpawner.DeliverPickup());
            Sound.PlayClipAtPoint(collect, Transform.Position);
            PlatformFinish.instance?.CrateTaken();
            GameObject.Destroy(Transform.Root.GameObject);
        }
        else if (o.CompareTag("ground") && !landed) Crate.Land(this, anim, ref landed);
    }
}
