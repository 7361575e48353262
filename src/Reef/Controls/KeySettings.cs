using Reef.Diagnostics;
using Reef.Platform;

namespace Reef.Controls;

/// <summary>
/// Key bindings from the settings file, for every game, windowed or headless: "bind.Jump": "space" or "bind.Fire1":
/// "ctrl,j" replaces a named button's keys (a pointer button bound to it stays unless "mouse0", "mouse1" or
/// "nomouse" says otherwise); "bind.Horizontal-": "left,a" and "bind.Horizontal+": "right,d" replace an axis' keys.
/// "pad.Jump": "a" or "pad.Vertical-": "down" replace the pad buttons of a named button or an axis' direction (a, b,
/// x, y, lb, rb, lt, rt, back, start and the d-pad's up, down, left, right).
/// </summary>
public static class KeySettings
{
    /// <summary>Applies every "bind." setting to the bindings; a name or key that is not known is logged and skipped.</summary>
    public static void Apply(Settings settings, InputBindings bindings)
    {
        foreach (var (name, value) in settings.Values)
        {
            if (name.StartsWith("pad.", StringComparison.Ordinal)) { ApplyPad(name, value, bindings); continue; }
            if (!name.StartsWith("bind.", StringComparison.Ordinal)) continue;
            var what = name[5..];
            if (what.Length > 1 && (what[^1] == '-' || what[^1] == '+') && InputBindings.TryParseAxis(what[..^1], out var axis))
            {
                if (ParseKeys(name, value, out var keys, out _))
                {
                    var list = what[^1] == '-' ? bindings.AxisNegative[(int)axis] : bindings.AxisPositive[(int)axis];
                    list.Clear();
                    list.AddRange(keys);
                }
            }
            else if (InputBindings.TryParseButton(what, out var button))
            {
                if (ParseKeys(name, value, out var keys, out var pointer))
                {
                    bindings.Bind(button, keys.ToArray());
                    if (pointer is { } p) bindings.ButtonPointer[(int)button] = p;
                }
            }
            else Log.Error($"Setting {name}: no button or axis named '{what}'");
        }
        bindings.Changed();
    }

    private static void ApplyPad(string name, string value, InputBindings bindings)
    {
        var list = bindings.Find(name[4..], pad: true);
        if (list is null) { Log.Error($"Setting {name}: no button or axis named '{name[4..]}'"); return; }
        var buttons = new List<Key>();
        foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (KeyNames.TryParsePad(part, out var k)) { buttons.Add(k); continue; }
            Log.Error($"Setting {name}: '{part}' is not a gamepad button ({KeyNames.PadNameList}); the binding is left as it was");
            return;
        }
        list.Clear();
        list.AddRange(buttons);
    }

    private static bool ParseKeys(string setting, string value, out List<Key> keys, out int? pointer)
    {
        keys = new List<Key>();
        pointer = null;
        foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (part.Equals("mouse0", StringComparison.OrdinalIgnoreCase) || part.Equals("mouse", StringComparison.OrdinalIgnoreCase)) { pointer = 0; continue; }
            if (part.Equals("mouse1", StringComparison.OrdinalIgnoreCase)) { pointer = 1; continue; }
            if (part.Equals("nomouse", StringComparison.OrdinalIgnoreCase)) { pointer = -1; continue; }
            if (KeyNames.TryParse(part, out var k)) { keys.Add(k); continue; }
            Log.Error($"Setting {setting}: '{part}' is not a key name; the binding is left as it was");
            return false;
        }
        return true;
    }
}
