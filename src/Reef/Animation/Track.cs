using System.Numerics;
using Reef.Data;
using Reef.Rendering;
using Reef.Scenes;

namespace Reef.Animation;

/// <summary>Keyframes of one property of one object under the animator (the path is from the animator's object; "" is itself).</summary>
public sealed class Track
{
    public string Target { get; set; } = "";
    public AnimatedProperty Property { get; set; }
    /// <summary>[time, value] pairs, times in seconds from the start of the state.</summary>
    public List<Vector2> Keys { get; set; } = new();
    [NotInData] internal Transform? Resolved;
    [NotInData] internal Renderer? ResolvedRenderer;

    public float Evaluate(float t) => Evaluate(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Keys), t);

    /// <summary>The value at time <paramref name="t"/> of [time, value] keys, eased in and out between two keys.</summary>
    internal static float Evaluate(ReadOnlySpan<Vector2> keys, float t)
    {
        if (keys.Length == 0) return 0;
        if (t <= keys[0].X) return keys[0].Y;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].X) continue;
            var a = keys[i - 1]; var b = keys[i];
            var u = b.X > a.X ? (t - a.X) / (b.X - a.X) : 1f;
            u = u * u * (3f - 2f * u); // ease in and out
            return a.Y + (b.Y - a.Y) * u;
        }
        return keys[^1].Y;
    }
}
