/*
 * Carries what a 3D ray cast found; in a default value Collider is null, so Transform and
 * Rigidbody give null too, and callers test Collider because no bool conversion exists.
 */
using System.Numerics;
using Reef.Scenes;

namespace Reef.Physics;

/// <summary>The result of a 3D ray cast.</summary>
public readonly struct RaycastHit3D
{
    internal RaycastHit3D(Collider3D collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider; Point = point; Normal = normal; Distance = distance;
    }

    public Collider3D? Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    public Transform? Transform => Collider?.Transform;
    public Rigidbody3D? Rigidbody => Collider?.AttachedRigidbody;
}
