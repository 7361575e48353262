namespace Reef.Controls;

/// <summary>Which keys and pointer buttons make up each named button and axis. The settings file may replace them.</summary>
public sealed class InputBindings
{
    public readonly List<Key>[] ButtonKeys = new List<Key>[(int)GameButton.Count];
    /// <summary>Pointer button (0 primary, 1 secondary) that also counts as the named button, or -1.</summary>
    public readonly int[] ButtonPointer = new int[(int)GameButton.Count];
    public readonly List<Key>[] AxisNegative = new List<Key>[(int)Axis.Count];
    public readonly List<Key>[] AxisPositive = new List<Key>[(int)Axis.Count];

    public InputBindings() => RestoreDefaults();

    /// <summary>Puts back the keys and pointer buttons every game starts with.</summary>
    public void RestoreDefaults()
    {
        for (var i = 0; i < ButtonKeys.Length; i++) { (ButtonKeys[i] ??= new List<Key>()).Clear(); ButtonPointer[i] = -1; }
        for (var i = 0; i < AxisNegative.Length; i++) { (AxisNegative[i] ??= new List<Key>()).Clear(); (AxisPositive[i] ??= new List<Key>()).Clear(); }
        Bind(GameButton.Fire1, Key.LeftControl, Key.J); ButtonPointer[(int)GameButton.Fire1] = 0;
        Bind(GameButton.Fire2, Key.LeftAlt, Key.K); ButtonPointer[(int)GameButton.Fire2] = 1;
        Bind(GameButton.Fire3, Key.LeftShift);
        Bind(GameButton.Jump, Key.Space);
        Bind(GameButton.Submit, Key.Enter);
        Bind(GameButton.Cancel, Key.Escape);
        Bind(GameButton.Pause, Key.PadStart);
        AxisNegative[(int)Axis.Horizontal].AddRange([Key.Left, Key.A]);
        AxisPositive[(int)Axis.Horizontal].AddRange([Key.Right, Key.D]);
        AxisNegative[(int)Axis.Vertical].AddRange([Key.Down, Key.S]);
        AxisPositive[(int)Axis.Vertical].AddRange([Key.Up, Key.W]);
    }

    public void Bind(GameButton button, params Key[] keys)
    {
        ButtonKeys[(int)button].Clear();
        ButtonKeys[(int)button].AddRange(keys);
    }

    /// <summary>
    /// Makes <paramref name="key"/> the first key of a binding (a button's, or one direction of an axis: the lists of
    /// <see cref="ButtonKeys"/>, <see cref="AxisNegative"/> and <see cref="AxisPositive"/>). A key already taken by
    /// another binding is not bound twice: that binding gets the key this one had in its place (they swap). Returns
    /// the binding that gave the key up, or null.
    /// </summary>
    public List<Key>? Remap(List<Key> binding, Key key)
    {
        var old = binding.Count > 0 ? binding[0] : Key.None;
        if (old == key) return null;
        List<Key>? from = null;
        foreach (var other in AllBindings())
        {
            if (ReferenceEquals(other, binding)) continue;
            var at = other.IndexOf(key);
            if (at < 0) continue;
            from = other;
            // The other binding takes this one's old key where the new one was (or just loses it when there was none).
            if (old != Key.None && !other.Contains(old)) other[at] = old;
            else other.RemoveAt(at);
            break;
        }
        binding.Remove(key);
        if (binding.Count > 0) binding[0] = key;
        else binding.Add(key);
        return from;
    }

    /// <summary>Every list of keys: the buttons' then the axes' directions.</summary>
    public IEnumerable<List<Key>> AllBindings()
    {
        foreach (var b in ButtonKeys) yield return b;
        foreach (var a in AxisNegative) yield return a;
        foreach (var a in AxisPositive) yield return a;
    }

    /// <summary>The keys of a binding as a setting's value ("space", "ctrl,j"), which the settings read back.</summary>
    public static string SettingValue(List<Key> keys) => string.Join(',', keys.Select(KeyNames.NameOf));

    public static bool TryParseButton(string name, out GameButton button) => Enum.TryParse(name, false, out button) && button != GameButton.Count;
    public static bool TryParseAxis(string name, out Axis axis) => Enum.TryParse(name, false, out axis) && axis != Axis.Count;
}
