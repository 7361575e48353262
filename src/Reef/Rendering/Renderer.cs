using Reef.Data;
using Reef.Scenes;

namespace Reef.Rendering;

/// <summary>Something drawn in the world, in order of layer then order (lower first).</summary>
public abstract class Renderer : Behaviour
{
    /// <summary>Coarse draw layer (lower first): a number, or in scene data the name of a drawing layer ("UI").</summary>
    [DrawingLayer]
    public int SortingLayer { get; set; }

    /// <summary>The name of the drawing layer, or null when its number has none.</summary>
    public string? SortingLayerName => GameObject.Runtime?.Content.DrawingLayerName(SortingLayer);

    /// <summary>Moves the renderer to the named drawing layer; an unknown name throws, naming the layers there are.</summary>
    public void SetSortingLayer(string name)
    {
        var content = GameObject.Runtime?.Content ?? throw new InvalidOperationException("the renderer is not in a running game");
        SortingLayer = content.TryGetDrawingLayer(name, out var order) ? order
            : throw new ArgumentException($"no drawing layer named '{name}' (there are {string.Join(", ", content.DrawingLayers.Keys)})", nameof(name));
    }
    public int Order { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool Visible { get; set; } = true;

    /// <summary>Adds what the renderer shows this frame to the list, as the view sees it.</summary>
    protected internal abstract void Draw(DrawList list, in WorldView view);

    internal override void OnAddedToObject() => GameObject.RendererAdded(this);
    internal override void OnRemovedFromObject() => GameObject.RendererRemoved(this);

    protected internal override void OnEnable() => GameObject.Runtime?.Renderers.Add(this);
    protected internal override void OnDisable() => GameObject.Runtime?.Renderers.Remove(this);
}
