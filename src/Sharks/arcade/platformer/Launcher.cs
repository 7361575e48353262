using System.Numerics;
using Reef.Audio;
using Reef.Data;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>What the launchers do alike: play their own sound and send a copy of the projectile to the right.</summary>
internal static class Launcher
{
    public static void Fire(Behaviour from, Template? projectile, float speed)
    {
        from.GetComponent<AudioSource>()?.Play();
        if (projectile is null) return;
        var copy = GameObject.Instantiate(projectile, from.Transform.Position, Vector3.Zero);
        if (copy.GetComponent<Rigidbody2D>() is { } body) body.Velocity = new Vector2(speed, 0f);
        else Log.Error($"{from.GetType().Name} on '{from.GameObject.Path}': the projectile '{projectile.Name}' has no Rigidbody2D");
    }
}
