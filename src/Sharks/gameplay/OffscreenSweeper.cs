using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Gameplay;

/// <summary>A zone behind the view that removes the enemy sharks that swam past, so a long stage does not pile them up.</summary>
public class OffscreenSweeper : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("EnemySharks")) return;
        var root = other.GetComponentInParent<bloonfish>()?.GameObject ?? other.GameObject;
        GameObject.Destroy(root);
    }
}
