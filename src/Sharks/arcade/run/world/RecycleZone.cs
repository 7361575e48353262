using System.Numerics;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>What the recycle zones share: moving an object ahead, and the width of its box collider.</summary>
internal static class RecycleZone
{
    public static void Forward(GameObject o, float d)
    {
        var p = o.Transform.Position;
        o.Transform.Position = new Vector3(p.X + d, p.Y, p.Z);
    }

    /// <summary>The width of the object's 2D box collider, or null (reported) when it has none.</summary>
    public static float? Width(string zone, GameObject o)
    {
        if (o.GetComponent<BoxCollider2D>() is { } box) return box.Size.X;
        Log.Error($"{zone}: '{o.Path}' has no BoxCollider2D to measure");
        return null;
    }
}
