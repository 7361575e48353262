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
