namespace Reef.Controls;

/// <summary>The keys the engine knows by name. Escape is the back key.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

/// <summary>Named buttons that stand for one or more keys or pointer buttons (see <see cref="InputBindings"/>).</summary>
public enum GameButton { Fire1, Fire2, Fire3, Jump, Submit, Cancel, Count }

/// <summary>Named axes from -1 to 1.</summary>
public enum Axis { Horizontal, Vertical, Count }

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

    public static Key Parse(string name) => TryParse(name, out var k) ? k : throw new FormatException($"'{name}' is not a key name");
}
