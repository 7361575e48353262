using System.Numerics;
using Reef;
using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>A body that drifts at a constant horizontal speed while its gravity pulls it: obstacles and menu sharks.</summary>
public abstract class Drifter : Behaviour
{
    public Vector3 velocity;
    public Vector3 gravity;

    /// <summary>The horizontal speed, set again every frame.</summary>
    protected abstract float Drift { get; }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        velocity = new Vector3(Drift, velocity.Y, velocity.Z) + gravity * dt;
        Transform.Position += velocity * dt * 7f;
    }
}
