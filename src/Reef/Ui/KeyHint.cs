using Reef.Controls;
using Reef.Scenes;

namespace Reef.Ui;

/// <summary>
/// A hint that names the keys of the device the player used last: <see cref="Keys"/> while the keyboard or the
/// mouse was, <see cref="Pad"/> while the gamepad was. Both are written in the player's words ("K", "Alt", "A",
/// "Start"), never the engine's button names. Sits beside the Label it changes.
/// </summary>
public sealed class KeyHint : Behaviour
{
    public string Keys { get; set; } = "";
    public string Pad { get; set; } = "";

    private Label? _label;
    private bool? _padShown;

    protected internal override void OnStart() => _label = GameObject.GetComponent<Label>();

    protected internal override void OnUpdate()
    {
        if (_label is null || GameObject.Runtime is not { } runtime) return;
        var pad = runtime.Input.LastDevice == InputDevice.Pad;
        if (_padShown == pad) return;
        _padShown = pad;
        _label.Text = pad && Pad.Length > 0 ? Pad : Keys;
    }
}
