using System.Numerics;
using Raylib_cs;
using Reef.Controls;

namespace Reef.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse and first gamepad once a frame and queues what changed into the runtime's
/// input. Keys come from the press queue as well as the polled state, so a tap shorter than a frame still counts.
/// </summary>
internal sealed class DeviceInput : IDisposable
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _wanted = new bool[(int)Key.Count];
    private readonly bool[] _mouseHeld = new bool[3];
    private Vector2 _lastPointer = new(float.NaN);
    private bool _hadFocus = true;

    private const float StickDeadZone = 0.2f;

    private readonly RawButtons? _raw;
    private readonly Action<int, bool> _onRawButton;
    private InputState? _rawTarget;

    /// <param name="raw">every button press and release from the display, where it can be had (else the polled state is read)</param>
    public DeviceInput(RawButtons? raw = null)
    {
        _raw = raw;
        _onRawButton = OnRawButton;
    }

    private void OnRawButton(int button, bool down)
    {
        if (_rawTarget is not { } input) return;
        // A press counts only over the window; a release always, so that a press dragged out of it is let go.
        if (down && !Raylib_cs.Raylib.IsCursorOnScreen()) return;
        if (down == _mouseHeld[button]) return;
        input.QueuePointerButton(button, down);
        _mouseHeld[button] = down;
    }

    public void Read(InputState input, Letterbox box)
    {
        // Losing focus lets go of everything: the window will not hear the releases.
        var focused = Raylib_cs.Raylib.IsWindowFocused();
        if (!focused)
        {
            _rawTarget = null;
            _raw?.Drain(_onRawButton);
            if (_hadFocus) LetGo(input);
            _hadFocus = false;
            while (Raylib_cs.Raylib.GetKeyPressed() != 0) { }
            return;
        }
        _hadFocus = true;

        // Keys pressed since the last frame, even if already up again.
        for (var code = Raylib_cs.Raylib.GetKeyPressed(); code != 0; code = Raylib_cs.Raylib.GetKeyPressed())
            Pressed(input, KeyMap.ToKey(code));

        Array.Clear(_wanted);
        foreach (var (device, key) in KeyMap.Pairs)
            if (Raylib_cs.Raylib.IsKeyDown(device)) _wanted[(int)key] = true;
        ReadGamepad(input);
        for (var i = 1; i < _wanted.Length; i++) Polled(input, (Key)i, _wanted[i]);

        var pointer = box.WindowToVirtual(Raylib_cs.Raylib.GetMousePosition());
        if (pointer != _lastPointer) { input.QueuePointerPosition(pointer); _lastPointer = pointer; }
        if (_raw is not null)
        {
            _rawTarget = input;
            _raw.Drain(_onRawButton);
            _rawTarget = null;
            return;
        }
        for (var b = 0; b < _mouseHeld.Length; b++)
        {
            var button = (MouseButton)b;
            var down = Raylib_cs.Raylib.IsMouseButtonDown(button);
            if (!down && Raylib_cs.Raylib.IsMouseButtonPressed(button) && !_mouseHeld[b])
            {
                // A click that began and ended within one frame.
                input.QueuePointerButton(b, true);
                input.QueuePointerButton(b, false);
                continue;
            }
            if (down == _mouseHeld[b]) continue;
            input.QueuePointerButton(b, down);
            _mouseHeld[b] = down;
        }
    }

    /// <summary>
    /// A press from the window's queue: a new press, even when the key is up again by now. A key this reader still
    /// holds from an earlier read was let go in between (a release and a new press within one slow frame): its
    /// release goes first, so that the new press is not lost.
    /// </summary>
    internal void Pressed(InputState input, Key k)
    {
        if (k == Key.None) return;
        if (_held[(int)k]) input.QueueKey(k, false);
        input.QueueKey(k, true);
        _held[(int)k] = true;
        if (k == Key.F11) _fullscreenPresses++;
    }

    /// <summary>The key's state as polled after the queue: only a change from what this reader holds is queued.</summary>
    internal void Polled(InputState input, Key k, bool down)
    {
        var i = (int)k;
        if (down == _held[i]) return;
        if (KeyNames.IsPad(k)) input.QueuePadKey(k, down);
        else input.QueueKey(k, down);
        _held[i] = down;
        // The same edge as a queued press: a press the queue brought in is held already, so no press is counted twice.
        if (down && k == Key.F11) _fullscreenPresses++;
    }

    private void ReadGamepad(InputState input)
    {
        if (!Raylib_cs.Raylib.IsGamepadAvailable(0))
        {
            input.SetAxisFromDevice(Axis.Horizontal, 0);
            input.SetAxisFromDevice(Axis.Vertical, 0);
            return;
        }
        // The pad's buttons are keys of their own; the engine knows what each is bound to.
        foreach (var (device, key) in KeyMap.PadButtons)
            if (Raylib_cs.Raylib.IsGamepadButtonDown(0, device)) _wanted[(int)key] = true;
        input.SetAxisFromDevice(Axis.Horizontal, DeadZone(Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX)));
        input.SetAxisFromDevice(Axis.Vertical, -DeadZone(Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
    }

    internal static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : Math.Clamp((v - MathF.Sign(v) * StickDeadZone) / (1f - StickDeadZone), -1f, 1f);

    /// <summary>Releases every key and button this reader pressed.</summary>
    public void LetGo(InputState input)
    {
        for (var i = 0; i < _held.Length; i++) _held[i] = false;
        for (var b = 0; b < _mouseHeld.Length; b++) _mouseHeld[b] = false;
        input.SetAxisFromDevice(Axis.Horizontal, 0);
        input.SetAxisFromDevice(Axis.Vertical, 0);
        input.ReleaseAll();
    }

    public bool HearsEveryButton => _raw is not null;

    private int _fullscreenPresses;

    /// <summary>
    /// True when F11 went down an odd number of times at the reads since the last call: the window's own key, kept
    /// until the frame acts on it. Two presses within one frame (a slow frame rate) switch there and back: nothing.
    /// </summary>
    public bool TakeFullscreenPress()
    {
        var odd = _fullscreenPresses % 2 == 1;
        _fullscreenPresses = 0;
        return odd;
    }

    public void Dispose() => _raw?.Dispose();
}
