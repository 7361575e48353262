using System.Numerics;

namespace Reef.Physics;

/// <summary>A ball of <see cref="Radius"/>, scaled by the largest scale of the object.</summary>
public sealed class SphereCollider3D : Collider3D
{
    public float Radius { get; set; } = 0.5f;

    internal override bool IsSphere => true;

    private protected override void Shape(Vector3 scale)
    {
        WorldRadius = MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var e = new Vector3(WorldRadius);
        Min = WorldCenter - e;
        Max = WorldCenter + e;
    }
}
