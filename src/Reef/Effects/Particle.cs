using System.Numerics;

namespace Reef.Effects;

/// <summary>One live particle: where it is on its system's plane, how it moves, how far through its life it is.</summary>
public struct Particle
{
    /// <summary>Position on the plane (x and y, or x and z for a top-down view), in world units.</summary>
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Life01 => Lifetime > 0f ? Age / Lifetime : 1f;
}
