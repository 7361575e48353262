using System.Numerics;
using Reef.Scenes;

namespace Reef.Rendering;

/// <summary>Something drawn in the world, in order of layer then order (lower first).</summary>
public abstract class Renderer : Behaviour
{
    /// <summary>Coarse draw layer: background, world, foreground.</summary>
    public int SortingLayer { get; set; }
    public int Order { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool Visible { get; set; } = true;

    protected internal override void OnEnable() => GameObject.Runtime?.Renderers.Add(this);
    protected internal override void OnDisable() => GameObject.Runtime?.Renderers.Remove(this);
}

/// <summary>Draws one sprite of the atlas centred on its pivot, scaled by the object's world scale.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>When set, the sprite is stretched to this size in world units instead of its own.</summary>
    public Vector2 Size { get; set; }
}

public enum ShapeKind { Rectangle, Ellipse, RoundedRectangle }

/// <summary>A filled shape in world units (water bands, glows, simple blocks).</summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind Shape { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>A second colour: shapes with one are drawn as a vertical gradient from Color (top) to this.</summary>
    public Color? BottomColor { get; set; }
    public Color Outline { get; set; } = Color.Clear;
}

/// <summary>Text drawn in the world, in world units of height.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = "";
    public float Height { get; set; } = 0.5f;
    public string Font { get; set; } = "main";
}

public enum ViewPlane { XY, XZ }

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
