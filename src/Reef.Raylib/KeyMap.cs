using Raylib_cs;
using Reef.Controls;

namespace Reef.Raylib;

/// <summary>Which keyboard key of the window is which key of the engine.</summary>
public static class KeyMap
{
    /// <summary>Every window key the game reads, with its engine key (the keypad's Enter counts as Enter).</summary>
    public static readonly (KeyboardKey Device, Key Key)[] Pairs = Build();

    /// <summary>Every gamepad button the game reads, with its engine key (Xbox layout).</summary>
    public static readonly (GamepadButton Device, Key Key)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, Key.PadA), (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.RightFaceLeft, Key.PadX), (GamepadButton.RightFaceUp, Key.PadY),
        (GamepadButton.LeftTrigger1, Key.PadLB), (GamepadButton.RightTrigger1, Key.PadRB),
        (GamepadButton.LeftTrigger2, Key.PadLT), (GamepadButton.RightTrigger2, Key.PadRT),
        (GamepadButton.MiddleLeft, Key.PadBack), (GamepadButton.MiddleRight, Key.PadStart),
        (GamepadButton.LeftFaceUp, Key.PadUp), (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft), (GamepadButton.LeftFaceRight, Key.PadRight),
    ];

    private static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (var i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.AddRange([
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        ]);
        return list.ToArray();
    }

    private static readonly Dictionary<int, Key> ByCode = Pairs.ToDictionary(p => (int)p.Device, p => p.Key);

    /// <summary>The engine key of a window key code, or None for keys the game does not use.</summary>
    public static Key ToKey(int deviceCode) => ByCode.TryGetValue(deviceCode, out var k) ? k : Key.None;
}
