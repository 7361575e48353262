using System.Numerics;

namespace Reef.Rendering;

/// <summary>How a renderer is seen this frame: by which camera, on which screen, and where its object lands on it.</summary>
public readonly struct WorldView(Camera camera, Vector2 screen, float pixelsPerUnit, Vector2 centre, Vector2 scale, float rotation, float roll)
{
    public Camera Camera { get; } = camera;
    /// <summary>The virtual screen's size.</summary>
    public Vector2 Screen { get; } = screen;
    public float PixelsPerUnit { get; } = pixelsPerUnit;
    /// <summary>The object's position on the screen.</summary>
    public Vector2 Centre { get; } = centre;
    /// <summary>The object's world scale in the view's plane.</summary>
    public Vector2 Scale { get; } = scale;
    /// <summary>The object's turn on the screen, degrees clockwise.</summary>
    public float Rotation { get; } = rotation;
    /// <summary>Seen from above, how far the object rolls about z (degrees); 0 in side views.</summary>
    public float Roll { get; } = roll;

    /// <summary>True when a square of this half-size about a point is off the screen.</summary>
    public bool Outside(Vector2 at, float reach) =>
        at.X + reach < 0 || at.Y + reach < 0 || at.X - reach > Screen.X || at.Y - reach > Screen.Y;
}
