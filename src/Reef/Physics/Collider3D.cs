using System.Numerics;
using Reef.Scenes;

namespace Reef.Physics;

/// <summary>
/// A 3D volume for trigger contacts and ray casts, placed by <see cref="Center"/> in the object's own frame and
/// turned and scaled with the object. Pairs make contacts when at least one is a trigger and at least one side has a
/// <see cref="Rigidbody3D"/> (on its object or a parent); colliders of one body never touch each other.
/// </summary>
public abstract class Collider3D : Behaviour, IContactCollider
{
    internal PhysicsWorld3D? World;
    internal Rigidbody3D? Owner;
    internal int SeenTopology = -1;
    internal Transform? SeenParent;
    internal int Serial;
    // World shape, brought up to date before each use.
    internal Vector3 WorldCenter;
    internal Vector3 Axis0, Axis1, Axis2;
    internal Vector3 Half;
    internal float WorldRadius;
    internal Vector3 Min, Max;

    public bool IsTrigger { get; set; }

    /// <summary>The middle of the volume in the object's own frame.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The 3D body this collider belongs to, if any (on its object or a parent).</summary>
    public Rigidbody3D? AttachedRigidbody => Owner;

    internal abstract bool IsSphere { get; }

    internal void UpdateWorldShape()
    {
        var m = Transform.LocalToWorld;
        WorldCenter = Vector3.Transform(Center, m);
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float lx = x.Length(), ly = y.Length(), lz = z.Length();
        Axis0 = lx > 1e-9f ? x / lx : Vector3.UnitX;
        Axis1 = ly > 1e-9f ? y / ly : Vector3.UnitY;
        Axis2 = lz > 1e-9f ? z / lz : Vector3.UnitZ;
        Shape(new Vector3(lx, ly, lz));
    }

    /// <summary>Sets the world size (Half or WorldRadius) and the bounds from the axis scales.</summary>
    private protected abstract void Shape(Vector3 scale);

    int IContactCollider.ContactId => Serial;
    GameObject? IContactCollider.BodyObject => Owner?.GameObject;

    protected internal override void OnEnable() => GameObject.Runtime?.World3D.AddCollider(this);
    protected internal override void OnDisable() => World?.RemoveCollider(this);
}
