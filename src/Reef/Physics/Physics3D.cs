using System.Numerics;

namespace Reef.Physics;

/// <summary>Ray casts against the 3D colliders of the running game.</summary>
public static class Physics3D
{
    public const int AllLayers = -1;

    private static PhysicsWorld3D World => (Runtime.Current ?? throw new InvalidOperationException("no game is running")).World3D;

    /// <summary>
    /// The nearest collider (trigger or not) hit by the ray within maxDistance whose object is on a layer of the mask.
    /// A collider that contains the origin is not hit. The direction need not be of unit length.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit3D hit, int layerMask = AllLayers) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out hit);

    /// <summary>The same for a ray from <see cref="Rendering.Camera.ScreenPointToRay"/>.</summary>
    public static bool Raycast((Vector3 Origin, Vector3 Direction) ray, out RaycastHit3D hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit);
}
