namespace Reef.Controls;

public static class KeyNames
{
    /// <summary>Reads "space", "down", "P", "escape" (or "back"), "enter", "1", "f11" and the other key names.</summary>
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
}
