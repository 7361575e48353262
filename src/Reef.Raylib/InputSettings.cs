using Reef.Controls;
using Reef.Platform;

namespace Reef.Raylib;

/// <summary>
/// Key and gamepad bindings from the settings file. "bind.Jump": "space" or "bind.Fire1": "ctrl,j" replaces a named
/// button's keys (a pointer button bound to it stays unless "mouse0", "mouse1" or "nomouse" says otherwise); "bind.Horizontal-": "left,a" and "bind.Horizontal+":
/// "right,d" replace an axis' keys; "pad.Jump": "a" picks the gamepad buttons of the named button (all read by the
/// engine, see <see cref="KeySettings"/>).
/// </summary>
public static class InputSettings
{
    /// <summary>Applies every "bind." and "pad." setting to the bindings (the engine does this for every game; see <see cref="KeySettings"/>).</summary>
    public static void ApplyKeys(Settings settings, InputBindings bindings) => KeySettings.Apply(settings, bindings);
}
