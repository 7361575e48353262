using System.Numerics;

namespace Reef.Raylib;

/// <summary>
/// Where the fixed virtual screen sits inside a window of any size: scaled as large as it fits, centred, with bars
/// on the sides that are left over. Pointer positions go back through the same transform.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 VirtualSize)
{
    public static Letterbox Fit(Vector2 virtualSize, Vector2 windowSize)
    {
        if (virtualSize.X <= 0 || virtualSize.Y <= 0 || windowSize.X <= 0 || windowSize.Y <= 0)
            return new Letterbox(1f, Vector2.Zero, virtualSize);
        var scale = MathF.Min(windowSize.X / virtualSize.X, windowSize.Y / virtualSize.Y);
        var offset = (windowSize - virtualSize * scale) / 2f;
        return new Letterbox(scale, offset, virtualSize);
    }

    /// <summary>The drawn picture's rectangle in window pixels: x, y, width, height.</summary>
    public (float X, float Y, float Width, float Height) Target => (Offset.X, Offset.Y, VirtualSize.X * Scale, VirtualSize.Y * Scale);

    /// <summary>A window pixel as a point of the virtual screen; points on the bars land outside 0..size.</summary>
    public Vector2 WindowToVirtual(Vector2 window) => (window - Offset) / Scale;

    public Vector2 VirtualToWindow(Vector2 point) => point * Scale + Offset;
}
