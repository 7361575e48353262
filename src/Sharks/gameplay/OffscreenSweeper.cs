using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Gameplay;

/// <summary>A zone behind the view that removes the enemy sharks that swam past, so a long stage does not pile them up.</summary>
public class OffscreenSweeper : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Only the level's swimmers: the named sharks of the run scenes are moved ahead by their recycle zone.
        if (!other.CompareTag("EnemySharks") || other.GetComponentInParent<bloonfish>() is not { } fish) return;
        GameObject.Destroy(fish.GameObject);
    }
}
