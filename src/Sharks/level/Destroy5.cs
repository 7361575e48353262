using System.Numerics;
using Reef;
using Reef.Rendering;
using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Level;

/// <summary>A popup: an icon and a short text that float up, fade and remove themselves after <see cref="delay"/>.</summary>
public class Destroy5 : Behaviour
{
    public float delay = 1.2f;
    public Image? sp;
    public Label? uitext;
    /// <summary>How far the popup rises over its life, in UI pixels.</summary>
    public float rise = 90f;

    private Widget? _widget;
    private Vector2 _start;
    private float _age;

    protected override void OnStart()
    {
        GameObject.Destroy(GameObject, delay);
        _widget = GetComponent<Widget>();
        if (_widget is not null) _start = _widget.Position;
    }

    protected override void OnUpdate()
    {
        if (_widget is null || delay <= 0f) return;
        _age += Time.DeltaTime;
        var t = Math.Clamp(_age / delay, 0f, 1f);
        // Eases out as it rises; fades over the last half of its life.
        var eased = 1f - (1f - t) * (1f - t);
        _widget.Position = new Vector2(_start.X, _start.Y - rise * eased);
        _widget.Alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
    }

    public void textupdate(Sprite? spi, string t)
    {
        if (sp is not null) sp.Sprite = spi;
        if (uitext is not null) uitext.Text = t;
    }
}
