using System.Numerics;
using Reef.Physics;

namespace Sharks.Arcade.Shooter;

/// <summary>What the player's ship and the dodging enemies do alike each physics step: keep in their rectangle and bank.</summary>
internal static class ShipMotion
{
    /// <summary>Sets the body moving, holds it in the rectangle on the plane (y = 0) and rolls it by its sideways speed.</summary>
    public static void Move(Rigidbody3D body, Vector3 velocity, Done_Boundary? boundary, float tilt)
    {
        body.Velocity = velocity;
        var t = body.Transform;
        var p = t.Position;
        if (boundary is not null)
            p = new Vector3(Math.Clamp(p.X, boundary.xMin, boundary.xMax), 0f, Math.Clamp(p.Z, boundary.zMin, boundary.zMax));
        else p.Y = 0f;
        t.Position = p;
        var e = t.EulerAngles;
        t.EulerAngles = new Vector3(0f, e.Y, velocity.X * -tilt);
    }
}
