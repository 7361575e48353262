using System.Numerics;

namespace Reef.Ui;

/// <summary>A rectangle on the virtual screen, in pixels, origin top-left, y down.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;
}

internal static class RectExtensions
{
    public static Vector2 Size(this Rect r) => new(r.Width, r.Height);
}
