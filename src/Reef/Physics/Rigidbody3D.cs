using System.Numerics;
using Reef.Scenes;

namespace Reef.Physics;

/// <summary>
/// A moving body of the 3D layer: every physics step its velocity moves the object and its angular velocity turns it
/// (about the world's axes). It pushes nothing; with the 3D colliders on it and its children it makes trigger contacts.
/// </summary>
public sealed class Rigidbody3D : Behaviour
{
    internal PhysicsWorld3D? World;

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Turn about the world's x, y and z axes, degrees per second.</summary>
    public Vector3 AngularVelocity { get; set; }

    public Vector3 Position => Transform.Position;

    protected internal override void OnEnable() => GameObject.Runtime?.World3D.AddBody(this);
    protected internal override void OnDisable() => World?.RemoveBody(this);
}
