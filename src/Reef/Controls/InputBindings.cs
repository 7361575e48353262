namespace Reef.Controls;

/// <summary>
/// Which keys, pad buttons and pointer buttons make up each named button and axis. The settings file may replace
/// them ("bind." for the keyboard's keys, "pad." for the pad's buttons, see <see cref="KeySettings"/>).
/// </summary>
public sealed class InputBindings
{
    public readonly List<Key>[] ButtonKeys = new List<Key>[(int)GameButton.Count];
    /// <summary>The pad buttons (the Pad keys) of each named button.</summary>
    public readonly List<Key>[] ButtonPad = new List<Key>[(int)GameButton.Count];
    /// <summary>Pointer button (0 primary, 1 secondary) that also counts as the named button, or -1.</summary>
    public readonly int[] ButtonPointer = new int[(int)GameButton.Count];
    public readonly List<Key>[] AxisNegative = new List<Key>[(int)Axis.Count];
    public readonly List<Key>[] AxisPositive = new List<Key>[(int)Axis.Count];
    public readonly List<Key>[] AxisNegativePad = new List<Key>[(int)Axis.Count];
    public readonly List<Key>[] AxisPositivePad = new List<Key>[(int)Axis.Count];

    public InputBindings() => RestoreDefaults();

    /// <summary>
    /// Counts the changes: whatever shows the bindings (a hint naming the keys) shows them again when it moves. Who
    /// changes the lists by hand calls <see cref="Changed"/>.
    /// </summary>
    public int Version { get; private set; }

    public void Changed() => Version++;

    /// <summary>Puts back the keys, pad buttons and pointer buttons every game starts with.</summary>
    public void RestoreDefaults()
    {
        for (var i = 0; i < ButtonKeys.Length; i++)
        {
            (ButtonKeys[i] ??= new List<Key>()).Clear();
            (ButtonPad[i] ??= new List<Key>()).Clear();
            ButtonPointer[i] = -1;
        }
        for (var i = 0; i < AxisNegative.Length; i++)
        {
            (AxisNegative[i] ??= new List<Key>()).Clear(); (AxisPositive[i] ??= new List<Key>()).Clear();
            (AxisNegativePad[i] ??= new List<Key>()).Clear(); (AxisPositivePad[i] ??= new List<Key>()).Clear();
        }
        Bind(GameButton.Fire1, Key.LeftControl, Key.J); ButtonPointer[(int)GameButton.Fire1] = 0;
        Bind(GameButton.Fire2, Key.LeftAlt, Key.K); ButtonPointer[(int)GameButton.Fire2] = 1;
        Bind(GameButton.Fire3, Key.LeftShift);
        Bind(GameButton.Jump, Key.Space);
        Bind(GameButton.Submit, Key.Enter);
        Bind(GameButton.Cancel, Key.Escape);
        AxisNegative[(int)Axis.Horizontal].AddRange([Key.Left, Key.A]);
        AxisPositive[(int)Axis.Horizontal].AddRange([Key.Right, Key.D]);
        AxisNegative[(int)Axis.Vertical].AddRange([Key.Down, Key.S]);
        AxisPositive[(int)Axis.Vertical].AddRange([Key.Up, Key.W]);

        ButtonPad[(int)GameButton.Jump].Add(Key.PadA);
        ButtonPad[(int)GameButton.Fire1].AddRange([Key.PadX, Key.PadRB]);
        ButtonPad[(int)GameButton.Fire2].Add(Key.PadLB);
        ButtonPad[(int)GameButton.Fire3].Add(Key.PadY);
        ButtonPad[(int)GameButton.Submit].Add(Key.PadStart);
        // B goes back (Escape) as on any console menu; Start pauses.
        ButtonPad[(int)GameButton.Cancel].AddRange([Key.PadB, Key.PadBack]);
        ButtonPad[(int)GameButton.Pause].Add(Key.PadStart);
        // The d-pad walks like the arrow keys.
        AxisNegativePad[(int)Axis.Horizontal].Add(Key.PadLeft);
        AxisPositivePad[(int)Axis.Horizontal].Add(Key.PadRight);
        AxisNegativePad[(int)Axis.Vertical].Add(Key.PadDown);
        AxisPositivePad[(int)Axis.Vertical].Add(Key.PadUp);
        Version++;
    }

    public void Bind(GameButton button, params Key[] keys)
    {
        ButtonKeys[(int)button].Clear();
        ButtonKeys[(int)button].AddRange(keys);
        Version++;
    }

    /// <summary>
    /// Makes <paramref name="key"/> the first key of a binding (a button's, or one direction of an axis; of the
    /// keyboard or of the pad). A key already taken by another binding of its device is not bound twice: that
    /// binding gets the key this one had in its place (they swap). Returns the binding that gave the key up, or null.
    /// </summary>
    public List<Key>? Remap(List<Key> binding, Key key)
    {
        var old = binding.Count > 0 ? binding[0] : Key.None;
        if (old == key) return null;
        List<Key>? from = null;
        foreach (var other in KeyNames.IsPad(key) ? AllPadBindings() : AllBindings())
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
        Version++;
        return from;
    }

    /// <summary>Every list of keyboard keys: the buttons' then the axes' directions.</summary>
    public IEnumerable<List<Key>> AllBindings()
    {
        foreach (var b in ButtonKeys) yield return b;
        foreach (var a in AxisNegative) yield return a;
        foreach (var a in AxisPositive) yield return a;
    }

    /// <summary>Every list of pad buttons: the buttons' then the axes' directions.</summary>
    public IEnumerable<List<Key>> AllPadBindings()
    {
        foreach (var b in ButtonPad) yield return b;
        foreach (var a in AxisNegativePad) yield return a;
        foreach (var a in AxisPositivePad) yield return a;
    }

    /// <summary>
    /// The keyboard key a pad button also presses: the first key of the binding whose pad buttons hold it (a
    /// button's first, then an axis direction's), or None.
    /// </summary>
    public Key StandIn(Key pad)
    {
        for (var i = 0; i < ButtonPad.Length; i++)
            if (ButtonPad[i].Contains(pad)) return ButtonKeys[i].Count > 0 ? ButtonKeys[i][0] : Key.None;
        for (var i = 0; i < AxisNegativePad.Length; i++)
        {
            if (AxisNegativePad[i].Contains(pad)) return AxisNegative[i].Count > 0 ? AxisNegative[i][0] : Key.None;
            if (AxisPositivePad[i].Contains(pad)) return AxisPositive[i].Count > 0 ? AxisPositive[i][0] : Key.None;
        }
        return Key.None;
    }

    /// <summary>
    /// A binding by the name its setting has ("Jump", "Vertical+"): the keyboard's keys, or with <paramref name="pad"/>
    /// the pad's buttons; null for no such name.
    /// </summary>
    public List<Key>? Find(string name, bool pad = false)
    {
        if (name.Length > 1 && name[^1] is '+' or '-' && TryParseAxis(name[..^1], out var axis))
            return name[^1] == '+' ? (pad ? AxisPositivePad : AxisPositive)[(int)axis] : (pad ? AxisNegativePad : AxisNegative)[(int)axis];
        return TryParseButton(name, out var button) ? (pad ? ButtonPad : ButtonKeys)[(int)button] : null;
    }

    /// <summary>The name of a binding's setting ("Jump", "Vertical-", after "bind." or "pad."), or null for a list not of these bindings.</summary>
    public string? NameOf(List<Key> binding)
    {
        for (var i = 0; i < (int)GameButton.Count; i++)
            if (ReferenceEquals(ButtonKeys[i], binding) || ReferenceEquals(ButtonPad[i], binding)) return ((GameButton)i).ToString();
        for (var i = 0; i < (int)Axis.Count; i++)
        {
            if (ReferenceEquals(AxisNegative[i], binding) || ReferenceEquals(AxisNegativePad[i], binding)) return (Axis)i + "-";
            if (ReferenceEquals(AxisPositive[i], binding) || ReferenceEquals(AxisPositivePad[i], binding)) return (Axis)i + "+";
        }
        return null;
    }

    /// <summary>The keys of a binding as a setting's value ("space", "ctrl,j"; "a", "x,rb" for the pad), which the settings read back.</summary>
    public static string SettingValue(List<Key> keys) => string.Join(',', keys.Select(k => KeyNames.IsPad(k) ? KeyNames.PadNameOf(k) : KeyNames.NameOf(k)));

    public static bool TryParseButton(string name, out GameButton button) => Enum.TryParse(name, false, out button) && button != GameButton.Count;
    public static bool TryParseAxis(string name, out Axis axis) => Enum.TryParse(name, false, out axis) && axis != Axis.Count;
}
