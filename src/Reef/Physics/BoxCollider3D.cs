/*
 * Sizes a box for Collider3D, whose UpdateWorldShape sets the centre and unit axes before it calls
 * Shape.
 */
using System.Numerics;

namespace Reef.Physics;

/// <summary>A box of <see cref="Size"/> (before the object's scale).</summary>
public sealed class BoxCollider3D : Collider3D
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override bool IsSphere => false;

    private protected override void Shape(Vector3 scale)
    {
        Half = new Vector3(MathF.Abs(Size.X) * scale.X, MathF.Abs(Size.Y) * scale.Y, MathF.Abs(Size.Z) * scale.Z) * 0.5f;
        // Half sizes 2 and 1 turned 45 degrees about z reach about 2.12 along x.
        var e = Vector3.Abs(Axis0) * Half.X + Vector3.Abs(Axis1) * Half.Y + Vector3.Abs(Axis2) * Half.Z;
        Min = WorldCenter - e;
        Max = WorldCenter + e;
    }
}
