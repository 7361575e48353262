using Raylib_cs;
using Reef.Controls;
using Reef.Diagnostics;
using Reef.Platform;

namespace Reef.Raylib;

/// <summary>
/// Key and gamepad bindings from the settings file. "bind.Jump": "space" or "bind.Fire1": "ctrl,j" replaces a named
/// button's keys (a pointer button bound to it stays unless "mouse0", "mouse1" or "nomouse" says otherwise); "bind.Horizontal-": "left,a" and "bind.Horizontal+":
/// "right,d" replace an axis' keys; "pad.Jump": "a" picks the gamepad button that presses the named button.
/// </summary>
public static class InputSettings
{
    /// <summary>Gamepad buttons by the names the settings use (Xbox layout).</summary>
    private static readonly Dictionary<string, GamepadButton> PadNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["a"] = GamepadButton.RightFaceDown, ["b"] = GamepadButton.RightFaceRight,
        ["x"] = GamepadButton.RightFaceLeft, ["y"] = GamepadButton.RightFaceUp,
        ["lb"] = GamepadButton.LeftTrigger1, ["rb"] = GamepadButton.RightTrigger1,
        ["lt"] = GamepadButton.LeftTrigger2, ["rt"] = GamepadButton.RightTrigger2,
        ["back"] = GamepadButton.MiddleLeft, ["select"] = GamepadButton.MiddleLeft, ["start"] = GamepadButton.MiddleRight,
        ["up"] = GamepadButton.LeftFaceUp, ["down"] = GamepadButton.LeftFaceDown,
        ["left"] = GamepadButton.LeftFaceLeft, ["right"] = GamepadButton.LeftFaceRight,
    };

    /// <summary>The gamepad buttons of each named button when the settings say nothing.</summary>
    public static List<GamepadButton>[] DefaultPad()
    {
        var pad = new List<GamepadButton>[(int)GameButton.Count];
        for (var i = 0; i < pad.Length; i++) pad[i] = new List<GamepadButton>();
        pad[(int)GameButton.Jump].Add(GamepadButton.RightFaceDown);
        pad[(int)GameButton.Fire1].AddRange([GamepadButton.RightFaceLeft, GamepadButton.RightTrigger1]);
        pad[(int)GameButton.Fire2].Add(GamepadButton.LeftTrigger1);
        pad[(int)GameButton.Fire3].Add(GamepadButton.RightFaceUp);
        // B goes back (Escape) as on any console menu; Start pauses.
        pad[(int)GameButton.Cancel].AddRange([GamepadButton.RightFaceRight, GamepadButton.MiddleLeft]);
        pad[(int)GameButton.Pause].Add(GamepadButton.MiddleRight);
        return pad;
    }

    /// <summary>Applies every "bind." setting to the bindings (the engine does this for every game; see <see cref="KeySettings"/>).</summary>
    public static void ApplyKeys(Settings settings, InputBindings bindings) => KeySettings.Apply(settings, bindings);

    /// <summary>Applies every "pad." setting to the gamepad table.</summary>
    public static void ApplyPad(Settings settings, List<GamepadButton>[] pad)
    {
        foreach (var (name, value) in settings.Values)
        {
            if (!name.StartsWith("pad.", StringComparison.Ordinal)) continue;
            if (!InputBindings.TryParseButton(name[4..], out var button)) { Log.Error($"Setting {name}: no button named '{name[4..]}'"); continue; }
            var list = new List<GamepadButton>();
            var ok = true;
            foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (PadNames.TryGetValue(part, out var b)) list.Add(b);
                else { Log.Error($"Setting {name}: '{part}' is not a gamepad button (a, b, x, y, lb, rb, lt, rt, back, start, up, down, left, right)"); ok = false; }
            }
            if (ok) { pad[(int)button].Clear(); pad[(int)button].AddRange(list); }
        }
    }
}
