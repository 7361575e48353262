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

    public float Evaluate(float t)
    {
        if (Keys.Count == 0) return 0;
        if (t <= Keys[0].X) return Keys[0].Y;
        for (var i = 1; i < Keys.Count; i++)
        {
            if (t > Keys[i].X) continue;
            var a = Keys[i - 1]; var b = Keys[i];
            var u = b.X > a.X ? (t - a.X) / (b.X - a.X) : 1f;
            u = u * u * (3f - 2f * u); // ease in and out
            return a.Y + (b.Y - a.Y) * u;
        }
        return Keys[^1].Y;
    }
}
