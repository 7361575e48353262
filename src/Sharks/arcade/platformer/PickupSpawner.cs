/*
 * One run of DeliverPickup waits, picks a template through Choose and drops a single crate. The
 * first run starts with the scene, and HealthPickup starts another when its crate is collected.
 */
using System.Collections;
using System.Numerics;
using Reef;
using Reef.Data;
using Reef.Diagnostics;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>Drops a crate from the sky after a while: health when the hero is low, bombs when it is well, either in between.</summary>
public class PickupSpawner : Behaviour
{
    public List<Template> pickups = new();
    public float pickupDeliveryTime = 5f;
    public float dropRangeLeft;
    public float dropRangeRight;
    public float highHealthThreshold = 75f;
    public float lowHealthThreshold = 25f;
    public PlayerHealth? playerHealth;

    protected override void OnCreate() => playerHealth = GameObject.FindWithTag("Player")?.GetComponent<PlayerHealth>();

    protected override void OnStart() => StartCoroutine(DeliverPickup());

    public IEnumerator DeliverPickup()
    {
        yield return new WaitForSeconds(pickupDeliveryTime);
        var x = Rng.Range(dropRangeLeft, dropRangeRight);
        // Chosen after the wait, so the crate suits the hero's health at the drop, not at the
        // request.
        var pick = Choose();
        if (pick is null) yield break;
        GameObject.Instantiate(pick, new Vector3(x, 15f, 1f), Vector3.Zero);
    }

    /// <summary>The crate for the hero's health now.</summary>
    public Template? Choose()
    {
        if (pickups.Count == 0)
        {
            Log.Error($"PickupSpawner on '{GameObject.Path}': the pickups list is empty, so no crate comes");
            return null;
        }
        // Without a PlayerHealth the hero counts as fully healthy.
        var health = playerHealth?.health ?? 100f;
        // The order of the list matters: bombs first, health second. With the default thresholds,
        // health 80 gives entry 0, 20 gives entry 1 and 50 gives a random one.
        if (health >= highHealthThreshold) return pickups[0];
        if (health <= lowHealthThreshold && pickups.Count > 1) return pickups[1];
        return pickups[Rng.Range(0, pickups.Count)];
    }
}
