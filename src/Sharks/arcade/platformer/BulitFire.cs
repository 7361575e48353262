using Reef.Data;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>Fires one projectile each time the shared request <see cref="bulitFire"/> is raised.</summary>
public class BulitFire : Behaviour
{
    public static bool bulitFire;
    public Template? bulit;
    public float speed = 25f;

    protected override void OnUpdate()
    {
        if (!bulitFire) return;
        bulitFire = false;
        Launcher.Fire(this, bulit, speed);
    }

    internal static void ResetClassState() => bulitFire = false;
}
