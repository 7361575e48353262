using Reef.Controls;
using Reef.Scenes;

namespace Reef.Ui;

/// <summary>
/// A hint that names the keys of the device the player used last: <see cref="Keys"/> while the keyboard or the
/// mouse was, <see cref="Pad"/> while the gamepad was. Both are written in the player's words ("K", "Alt", "A",
/// "Start"), never the engine's button names; a binding's name in braces ("{Fire2}: bomb") is filled with the keys
/// (or the pad's buttons) bound to it now, and follows a remap (see <see cref="HintText"/>). Sits beside the Label
/// it changes, or names it in <see cref="Label"/> (a copy of a template that adds the hint to one of its parts).
/// </summary>
public sealed class KeyHint : Behaviour
{
    public string Keys { get; set; } = "";
    public string Pad { get; set; } = "";
    /// <summary>The label it changes: the one on its own object when not given.</summary>
    public Label? Label { get; set; }

    private Label? _label;
    private bool? _padShown;
    private int _version = -1;
    private InputBindings? _bindings;

    protected internal override void OnStart() => _label = Label ?? GameObject.GetComponent<Label>();

    protected internal override void OnUpdate()
    {
        if (_label is null || GameObject.Runtime is not { } runtime) return;
        var pad = runtime.Input.LastDevice == InputDevice.Pad;
        var bindings = runtime.Input.Bindings;
        if (_padShown == pad && _version == bindings.Version && ReferenceEquals(_bindings, bindings)) return;
        _padShown = pad;
        _version = bindings.Version;
        _bindings = bindings;
        _label.Text = pad && Pad.Length > 0 ? HintText.Fill(Pad, bindings, pad: true) : HintText.Fill(Keys, bindings, pad: false);
    }
}
