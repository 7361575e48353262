namespace Reef.Controls;

public static class KeyNames
{
    /// <summary>Reads "space", "down", "P", "escape" (or "back"), "enter", "1", "f11", "pada" and the other key names.</summary>
    public static bool TryParse(string name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(name)) return false;
        var n = name.Trim().ToLowerInvariant();
        switch (n)
        {
            case "back": case "esc": key = Key.Escape; return true;
            case "return": key = Key.Enter; return true;
            case "ctrl": case "control": key = Key.LeftControl; return true;
            case "shift": key = Key.LeftShift; return true;
            case "alt": key = Key.LeftAlt; return true;
        }
        if (n.Length == 1 && n[0] is >= 'a' and <= 'z') { key = Key.A + (n[0] - 'a'); return true; }
        if (n.Length == 1 && n[0] is >= '0' and <= '9') { key = Key.Alpha0 + (n[0] - '0'); return true; }
        foreach (var k in Enum.GetValues<Key>())
            if (k is not (Key.None or Key.Count) && string.Equals(k.ToString(), n, StringComparison.OrdinalIgnoreCase)) { key = k; return true; }
        n = n.Replace(" ", "").Replace("_", "");
        foreach (var k in Enum.GetValues<Key>())
            if (k is not (Key.None or Key.Count) && string.Equals(k.ToString(), n, StringComparison.OrdinalIgnoreCase)) { key = k; return true; }
        return false;
    }

    /// <summary>The name a settings file gives the key ("space", "a", "1", "leftcontrol"), which <see cref="TryParse"/> reads back.</summary>
    public static string NameOf(Key key) =>
        key is >= Key.A and <= Key.Z ? ((char)('a' + (key - Key.A))).ToString()
        : key is >= Key.Alpha0 and <= Key.Alpha9 ? ((char)('0' + (key - Key.Alpha0))).ToString()
        : key.ToString().ToLowerInvariant();

    public static Key Parse(string name) => TryParse(name, out var k) ? k : throw new FormatException($"'{name}' is not a key name");

    /// <summary>A button of the gamepad rather than a key of the keyboard.</summary>
    public static bool IsPad(Key key) => key is >= Key.PadA and <= Key.PadRight;

    private static readonly string[] PadSettingNames = ["a", "b", "x", "y", "lb", "rb", "lt", "rt", "back", "start", "up", "down", "left", "right"];

    /// <summary>The pad buttons' names in the "pad." settings, as a list for messages.</summary>
    public static string PadNameList => string.Join(", ", PadSettingNames);

    /// <summary>Reads a pad button by its name in the "pad." settings ("a", "lb", "start", "select" for back, "up" for the d-pad's up).</summary>
    public static bool TryParsePad(string name, out Key key)
    {
        key = Key.None;
        var n = name.Trim().ToLowerInvariant();
        if (n == "select") n = "back";
        var at = Array.IndexOf(PadSettingNames, n);
        if (at < 0) return false;
        key = Key.PadA + at;
        return true;
    }

    /// <summary>A pad button's name in the "pad." settings, which <see cref="TryParsePad"/> reads back.</summary>
    public static string PadNameOf(Key key) => IsPad(key) ? PadSettingNames[key - Key.PadA] : NameOf(key);

    private static readonly string[] Shown = BuildShown();

    private static string[] BuildShown()
    {
        var names = new string[(int)Key.Count];
        for (var k = Key.None + 1; k < Key.Count; k++)
            names[(int)k] = k switch
            {
                >= Key.A and <= Key.Z => ((char)('A' + (k - Key.A))).ToString(),
                >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
                Key.LeftControl or Key.RightControl => "Ctrl",
                Key.LeftAlt or Key.RightAlt => "Alt",
                Key.LeftShift or Key.RightShift => "Shift",
                Key.Escape => "Esc",
                Key.PadA => "A",
                Key.PadB => "B",
                Key.PadX => "X",
                Key.PadY => "Y",
                Key.PadLB => "LB",
                Key.PadRB => "RB",
                Key.PadLT => "LT",
                Key.PadRT => "RT",
                Key.PadBack => "Back",
                Key.PadStart => "Start",
                Key.PadUp => "D-pad up",
                Key.PadDown => "D-pad down",
                Key.PadLeft => "D-pad left",
                Key.PadRight => "D-pad right",
                _ => k.ToString(),
            };
        names[0] = "";
        return names;
    }

    /// <summary>The key as the player calls it, for hints and buttons: "K", "Alt", "Space", "Esc", "A" (the pad's), "LB".</summary>
    public static string PlayerName(Key key) => key is > Key.None and < Key.Count ? Shown[(int)key] : "";
}
