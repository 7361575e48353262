using System.Numerics;

namespace Reef.Physics;

/// <summary>The 2D physics of the running game: gravity, line casts and layer masks.</summary>
public static class Physics2D
{
    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = -1;

    private static PhysicsWorld2D World => (Runtime.Current ?? throw new InvalidOperationException("no game is running")).World2D;

    /// <summary>Gravity of the world, (0, -9.81) unless changed; each body takes it times its gravity scale.</summary>
    public static Vector2 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>The nearest collider crossed by the line from start to end whose object is on a layer of the mask.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = AllLayers) => World.Linecast(start, end, layerMask);

    /// <summary>The nearest collider along a ray of the given length whose object is on a layer of the mask.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask = AllLayers)
    {
        var len = direction.Length();
        if (len == 0f) return World.Linecast(origin, origin, layerMask);
        return World.Linecast(origin, origin + direction / len * distance, layerMask);
    }

    /// <summary>The topmost collider containing the point whose object is on a layer of the mask.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) => World.OverlapPoint(point, layerMask);

    /// <summary>True when the bounds of a collider of the masked layers reach into the box between two world corners.</summary>
    public static bool OverlapArea(Vector2 pointA, Vector2 pointB, int layerMask = AllLayers) => World.OverlapArea(pointA, pointB, layerMask);

    /// <summary>The mask of the named layers (as the scene list names them); names that are not layers add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var content = (Runtime.Current ?? throw new InvalidOperationException("no game is running")).Content;
        var mask = 0;
        foreach (var name in layerNames)
            if (content.TryGetLayer(name, out var n)) mask |= 1 << n;
        return mask;
    }
}
