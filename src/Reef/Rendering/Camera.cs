using System.Numerics;
using Reef.Scenes;

namespace Reef.Rendering;

/// <summary>An orthographic view of the world. The first camera that is switched on is the main camera.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Half the visible height, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color Background { get; set; } = new(10, 40, 80);
    /// <summary>XY for side views; XZ looks down on the x/z plane (the space shooter), z up the screen.</summary>
    public ViewPlane Plane { get; set; } = ViewPlane.XY;

    protected internal override void OnEnable() => GameObject.Runtime?.CameraEnabled(this);
    protected internal override void OnDisable() => GameObject.Runtime?.CameraDisabled(this);

    /// <summary>The running game's main camera (the first one switched on), or null.</summary>
    public static Camera? Main => Runtime.Current?.MainCamera;

    private Vector2 Screen => GameObject.Runtime?.VirtualSize ?? new Vector2(1280, 720);

    /// <summary>Where a world point is on the game's virtual screen.</summary>
    public Vector2 WorldToScreen(Vector3 world) => WorldToScreen(world, Screen);

    /// <summary>The world point under a point of the game's virtual screen (on the view's plane).</summary>
    public Vector3 ScreenToWorld(Vector2 point) => ScreenToWorld(point, Screen);

    /// <summary>The ray from the camera through a point of the game's virtual screen.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 point) => ScreenPointToRay(point, Screen);

    /// <summary>Pixels per world unit on the virtual screen.</summary>
    public float PixelsPerUnit(Vector2 screen) => screen.Y / (2f * OrthographicSize);

    public Vector2 WorldToScreen(Vector3 world, Vector2 screen)
    {
        var ppu = PixelsPerUnit(screen);
        var c = Transform.Position;
        var (wx, wy, cx, cy) = Plane == ViewPlane.XY ? (world.X, world.Y, c.X, c.Y) : (world.X, world.Z, c.X, c.Z);
        return new Vector2(screen.X / 2f + (wx - cx) * ppu, screen.Y / 2f - (wy - cy) * ppu);
    }

    public Vector3 ScreenToWorld(Vector2 point, Vector2 screen)
    {
        var ppu = PixelsPerUnit(screen);
        var c = Transform.Position;
        var a = (point.X - screen.X / 2f) / ppu;
        var b = (screen.Y / 2f - point.Y) / ppu;
        return Plane == ViewPlane.XY ? new Vector3(c.X + a, c.Y + b, 0) : new Vector3(c.X + a, 0, c.Z + b);
    }

    /// <summary>The ray from the camera through a screen point (straight into the view).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 point, Vector2 screen)
    {
        var w = ScreenToWorld(point, screen);
        return Plane == ViewPlane.XY
            ? (new Vector3(w.X, w.Y, Transform.Position.Z), Vector3.UnitZ)
            : (new Vector3(w.X, Transform.Position.Y, w.Z), -Vector3.UnitY);
    }
}
