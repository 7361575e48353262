using Reef.Scenes;

namespace Reef.Ui;

/// <summary>
/// The root of a screen-space interface. Its widgets are laid out on the virtual resolution; canvases draw over
/// the world, lower <see cref="SortOrder"/> first.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int SortOrder { get; set; }

    /// <summary>
    /// Drawn on the whole virtual screen, over the strips the game's picture leaves free (see
    /// <see cref="Runtime.SetScreenInsets"/>), instead of with the game's picture; what the strips themselves hold.
    /// </summary>
    public bool Overlay { get; set; }

    internal override void OnAddedToObject()
    {
        GameObject.Canvas ??= this;
        GameObject.Runtime?.LayoutChanged();
    }

    internal override void OnRemovedFromObject()
    {
        GameObject.Canvas = null;
        foreach (var c in GameObject.Components) if (c is Canvas { IsDestroyed: false } other && other != this) { GameObject.Canvas = other; break; }
        GameObject.Runtime?.LayoutChanged();
    }

    protected internal override void OnEnable() => GameObject.Runtime?.Canvases.Add(this);
    protected internal override void OnDisable() => GameObject.Runtime?.Canvases.Remove(this);
}
