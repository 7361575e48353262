/*
 * Forwards each query to the InputState of the current Runtime, so behaviours need no reference to
 * it; nothing is stored here.
 */
using System.Numerics;
using Reef.Controls;

namespace Reef;

/// <summary>The running game's input, for behaviours. Prefer the enum overloads in per-frame code.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on every access, so calls follow whichever game is current, and throw when there
    /// is none.
    /// </summary>
    private static InputState State => Runtime.Current?.Input ?? throw new InvalidOperationException("no game is running");

    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
    /// <summary>
    /// Parses the name on every call, unlike the Key overload.
    /// </summary>
    public static bool GetKeyDown(string name) => State.GetKeyDown(KeyNames.Parse(name));
    public static bool GetKey(string name) => State.GetKey(KeyNames.Parse(name));

    /// <summary>The primary pointer (left mouse button, a touch) went down in this frame.</summary>
    public static bool GetPointerDown(int button = 0) => State.GetPointerDown(button);
    public static bool GetPointerUp(int button = 0) => State.GetPointerUp(button);
    public static bool GetPointer(int button = 0) => State.GetPointer(button);
    public static Vector2 PointerPosition => State.PointerPosition;
    /// <summary>
    /// The argument is evaluated before the call, so with no game running State throws its
    /// InvalidOperationException first.
    /// </summary>
    public static Vector3 PointerWorldPosition => Runtime.Current!.ScreenToWorld(State.PointerPosition);

    public static bool GetButton(GameButton b) => State.GetButton(b);
    public static bool GetButtonDown(GameButton b) => State.GetButtonDown(b);
    public static bool GetButtonUp(GameButton b) => State.GetButtonUp(b);
    public static float GetAxis(Axis a) => State.GetAxis(a);
}
