using Reef.Data;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>Fires one missile each time the shared request <see cref="missleFire"/> is raised.</summary>
public class MissleFire : Behaviour
{
    public static bool missleFire;
    public Template? rocket;
    public float speed = 25f;

    protected override void OnUpdate()
    {
        if (!missleFire) return;
        missleFire = false;
        Launcher.Fire(this, rocket, speed);
    }

    internal static void ResetClassState() => missleFire = false;
}
