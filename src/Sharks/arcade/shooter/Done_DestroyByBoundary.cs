using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Arcade.Shooter;

/// <summary>The play area's edge: whatever leaves it is removed.</summary>
public class Done_DestroyByBoundary : Behaviour
{
    protected override void OnTriggerExit3D(Collider3D other)
    {
        var o = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        GameObject.Destroy(o);
    }
}
