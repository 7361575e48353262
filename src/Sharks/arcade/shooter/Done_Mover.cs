using Reef.Diagnostics;
using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Arcade.Shooter;

/// <summary>Sends its body along its forward axis at <see cref="speed"/>.</summary>
public class Done_Mover : Behaviour
{
    public float speed;

    protected override void OnStart()
    {
        if (GetComponent<Rigidbody3D>() is { } body) body.Velocity = Transform.Forward * speed;
        else Log.Error($"Done_Mover on '{GameObject.Path}': no Rigidbody3D to move");
    }
}
