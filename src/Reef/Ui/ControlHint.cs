using Reef.Scenes;

namespace Reef.Ui;

/// <summary>
/// Marks an on-screen hint about the controls: while the player has turned control hints off its widget (and what is
/// in it) is faded out, and it shows again as it was when they are turned back on. Put it after any component that
/// fades the same widget.
/// </summary>
public sealed class ControlHint : Behaviour
{
    private Widget? _widget;
    private bool _hidden;
    private float _alpha = 1f;

    protected internal override void OnStart() => _widget = GameObject.GetComponent<Widget>();

    protected internal override void OnLateUpdate()
    {
        if (_widget is null) return;
        var show = GameObject.Runtime?.Comfort.ControlHints ?? true;
        if (!show)
        {
            if (!_hidden) { _alpha = _widget.Alpha; _hidden = true; }
            _widget.Alpha = 0f;
        }
        else if (_hidden)
        {
            _widget.Alpha = _alpha;
            _hidden = false;
        }
    }
}
