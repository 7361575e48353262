using Reef.Animation;
using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>What the crates do alike when they first touch the ground: let go of the parachute and rest as a body of their own.</summary>
internal static class Crate
{
    public static void Land(Behaviour crate, Animator? anim, ref bool landed)
    {
        anim?.SetTrigger("Land");
        crate.Transform.SetParent(null);
        crate.GameObject.AddComponent<Rigidbody2D>();
        landed = true;
    }
}
