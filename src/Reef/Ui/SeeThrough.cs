using System.Numerics;
using Reef.Physics;
using Reef.Scenes;

namespace Reef.Ui;

/// <summary>
/// Lets the play field show through a piece of the interface: while something of the named layers is behind the
/// widget (a player, a threat), the widget fades to <see cref="fadedAlpha"/>, and comes back when it has passed.
/// Presses still reach the widget while it is faded.
/// </summary>
public sealed class SeeThrough : Behaviour
{
    /// <summary>The physics layers whose colliders make the widget fade.</summary>
    public List<string> layers = new();
    public float fadedAlpha = 0.3f;
    /// <summary>How fast the alpha follows, in full fades a second.</summary>
    public float speed = 6f;
    /// <summary>Room around the widget (screen pixels) in which something counts as behind it.</summary>
    public float margin = 8f;

    private Widget? _widget;
    private int _mask;

    /// <summary>True while something of the layers is behind the widget.</summary>
    public bool Covering { get; private set; }

    protected internal override void OnStart()
    {
        _widget = GetComponent<Widget>();
        _mask = Physics2D.GetMask(layers.ToArray());
    }

    protected internal override void OnUpdate()
    {
        if (_widget is null || _mask == 0 || GameObject.Runtime is not { } runtime) return;
        var r = _widget.ScreenRect;
        var a = runtime.ScreenToWorld(new Vector2(r.X - margin, r.Y - margin));
        var b = runtime.ScreenToWorld(new Vector2(r.X + r.Width + margin, r.Y + r.Height + margin));
        Covering = Physics2D.OverlapArea(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), _mask);
        var target = Covering ? fadedAlpha : 1f;
        var step = speed * Time.UnscaledDeltaTime;
        _widget.Alpha = _widget.Alpha < target ? MathF.Min(target, _widget.Alpha + step) : MathF.Max(target, _widget.Alpha - step);
    }
}
