using Reef;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Arcade.Shooter;

/// <summary>Sets its body tumbling about a random axis (degrees a second, up to <see cref="tumble"/>).</summary>
public class Done_RandomRotator : Behaviour
{
    public float tumble;

    protected override void OnStart()
    {
        if (GetComponent<Rigidbody3D>() is { } body) body.AngularVelocity = Rng.InsideUnitSphere * tumble;
        else Log.Error($"Done_RandomRotator on '{GameObject.Path}': no Rigidbody3D to turn");
    }
}
