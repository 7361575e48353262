using System.Numerics;
using Reef.Controls;

namespace Reef;

/// <summary>
/// The running game's input, for behaviours. Prefer the enum overloads in per-frame code. While an overlay has
/// captured the input (<see cref="InputState.IsCaptured"/>) nothing reads as held or pressed here.
/// </summary>
public static class Input
{
    private static InputState State => Runtime.Current?.Input ?? throw new InvalidOperationException("no game is running");

    private static bool Open => !State.IsCaptured;

    public static bool GetKey(Key key) => Open && State.GetKey(key);
    public static bool GetKeyDown(Key key) => Open && State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => Open && State.GetKeyUp(key);
    public static bool GetKeyDown(string name) => Open && State.GetKeyDown(KeyNames.Parse(name));
    public static bool GetKey(string name) => Open && State.GetKey(KeyNames.Parse(name));

    /// <summary>The primary pointer (left mouse button, a touch) went down in this frame.</summary>
    public static bool GetPointerDown(int button = 0) => Open && State.GetPointerDown(button);
    public static bool GetPointerUp(int button = 0) => Open && State.GetPointerUp(button);
    public static bool GetPointer(int button = 0) => Open && State.GetPointer(button);
    /// <summary>The pointer on the game's picture (the virtual screen while the picture fills it).</summary>
    public static Vector2 PointerPosition => Runtime.Current?.ScreenToGame(State.PointerPosition) ?? State.PointerPosition;
    public static Vector3 PointerWorldPosition => Runtime.Current!.ScreenToWorld(PointerPosition);

    public static bool GetButton(GameButton b) => Open && State.GetButton(b);
    public static bool GetButtonDown(GameButton b) => Open && State.GetButtonDown(b);
    public static bool GetButtonUp(GameButton b) => Open && State.GetButtonUp(b);
    /// <summary>A key or pad button of the named button went down this frame; its pointer button does not count.</summary>
    public static bool GetButtonKeyDown(GameButton b) => Open && State.GetButtonKeyDown(b);
    /// <summary>A key of one direction of the axis went down this frame (-1: left or down, +1: right or up).</summary>
    public static bool GetDirectionDown(Axis a, int sign) => Open && State.GetDirectionDown(a, sign);
    public static float GetAxis(Axis a) => Open ? State.GetAxis(a) : 0f;
    public static float GetAxisRaw(Axis a) => Open ? State.GetAxisRaw(a) : 0f;
    public static float GetAxis(string name) => GetAxis(AxisNamed(name));
    public static float GetAxisRaw(string name) => GetAxisRaw(AxisNamed(name));
    public static bool GetButton(string name) => GetButton(ButtonNamed(name));
    public static bool GetButtonDown(string name) => GetButtonDown(ButtonNamed(name));
    public static bool GetButtonUp(string name) => GetButtonUp(ButtonNamed(name));

    private static Axis AxisNamed(string name) => name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse<Axis>(name, out var a) && a != Axis.Count ? a
        : throw new ArgumentException($"no axis named '{name}' (there are Horizontal and Vertical)", nameof(name));

    private static GameButton ButtonNamed(string name) => name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse<GameButton>(name, out var b) && b != GameButton.Count ? b
        : throw new ArgumentException($"no button named '{name}'", nameof(name));
}
