namespace Reef.Controls;

/// <summary>Which keys and pointer buttons make up each named button and axis. The settings file may replace them.</summary>
public sealed class InputBindings
{
    public readonly List<Key>[] ButtonKeys = new List<Key>[(int)GameButton.Count];
    /// <summary>Pointer button (0 primary, 1 secondary) that also counts as the named button, or -1.</summary>
    public readonly int[] ButtonPointer = new int[(int)GameButton.Count];
    public readonly List<Key>[] AxisNegative = new List<Key>[(int)Axis.Count];
    public readonly List<Key>[] AxisPositive = new List<Key>[(int)Axis.Count];

    public InputBindings()
    {
        for (var i = 0; i < ButtonKeys.Length; i++) { ButtonKeys[i] = new List<Key>(); ButtonPointer[i] = -1; }
        for (var i = 0; i < AxisNegative.Length; i++) { AxisNegative[i] = new List<Key>(); AxisPositive[i] = new List<Key>(); }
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

    public static bool TryParseButton(string name, out GameButton button) => Enum.TryParse(name, false, out button) && button != GameButton.Count;
    public static bool TryParseAxis(string name, out Axis axis) => Enum.TryParse(name, false, out axis) && axis != Axis.Count;
}
