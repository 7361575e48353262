using System.Numerics;

namespace Reef.Controls;

/// <summary>
/// The input of the current frame. A backend or a script queues raw events between frames; the frame start applies
/// them, so that a press and a release that both came within one frame still count as a press this frame.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Count;
    private const int PointerButtons = 3;

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _taken = new bool[KeyCount];
    // Releases of presses that a receiver took: the release is the taker's too.
    private readonly bool[] _upTaken = new bool[KeyCount];
    private readonly bool[] _pTaken = new bool[PointerButtons];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _pHeld = new bool[PointerButtons];
    private readonly bool[] _pDown = new bool[PointerButtons];
    private readonly bool[] _pUp = new bool[PointerButtons];
    // The keyboard key each held pad button pressed as well (its binding's first key), to let go with it.
    private readonly Key[] _standIn = new Key[KeyCount];
    // Presses of this frame that a pad button made (its own, or the key it stood in for).
    private readonly bool[] _downByPad = new bool[KeyCount];
    private readonly float[] _axisOverride = new float[(int)Axis.Count];
    private readonly float[] _axisSmoothed = new float[(int)Axis.Count];

    private readonly Queue<(int Kind, int Code, bool Pressed)> _pending = new();
    private readonly object _gate = new();
    private Vector2 _pendingPointer;
    private bool _pointerMoved;

    public InputBindings Bindings { get; set; } = new();

    /// <summary>Pointer position in virtual screen pixels (origin top-left, y down).</summary>
    public Vector2 PointerPosition { get; private set; }

    // ---- feeding ----------------------------------------------------------------------------

    public void QueueKey(Key key, bool pressed) { lock (_gate) _pending.Enqueue((0, (int)key, pressed)); }
    /// <summary>
    /// A pad button pressed or let go (a Pad key: <see cref="Key.PadA"/>), or a key pressed by the pad (the same
    /// key, heard from the pad). A pad button bound to a named button also presses that binding's first keyboard key
    /// (<see cref="InputBindings.StandIn"/>), so that menus reading Enter, Space and the arrows hear the pad too.
    /// </summary>
    public void QueuePadKey(Key key, bool pressed) { lock (_gate) _pending.Enqueue((2, (int)key, pressed)); }
    public void QueuePointerButton(int button, bool pressed) { lock (_gate) _pending.Enqueue((1, button, pressed)); }
    public void QueuePointerPosition(Vector2 position) { lock (_gate) { _pendingPointer = position; _pointerMoved = true; } }

    /// <summary>Axis value from a gamepad stick; added to the keys' value and clamped to -1..1. Set every frame by the backend.</summary>
    public void SetAxisFromDevice(Axis axis, float value)
    {
        _axisOverride[(int)axis] = value;
        if (MathF.Abs(value) >= 0.5f) LastDevice = InputDevice.Pad;
    }

    /// <summary>An axis as the gamepad's stick alone gives it (the keys left out).</summary>
    public float StickAxis(Axis axis) => _axisOverride[(int)axis];

    /// <summary>
    /// The device the player used last: a key press says keyboard, a pad button or a stick pushed says pad, a
    /// pointer press or move says pointer.
    /// </summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>Hears every event as the frame applies it (the session recorder).</summary>
    public IInputRecorder? Recorder { get; set; }

    /// <summary>Applies the queued events: called once at the start of every frame.</summary>
    /// <param name="dt">the seconds since the last frame, by which the keyboard's axes move</param>
    internal void BeginFrame(float dt = Timing.Clock.FrameStep)
    {
        SmoothAxes(dt);
        Array.Clear(_down); Array.Clear(_up); Array.Clear(_pDown); Array.Clear(_pUp); Array.Clear(_upTaken); Array.Clear(_downByPad);
        lock (_gate)
        {
            if (_pointerMoved)
            {
                if (_pendingPointer != PointerPosition) LastDevice = InputDevice.Pointer;
                PointerPosition = _pendingPointer;
                _pointerMoved = false;
                Recorder?.PointerMoved(PointerPosition);
            }
            while (_pending.TryDequeue(out var e))
            {
                if (Recorder is { } r)
                {
                    if (e.Kind != 1) r.Key((Key)e.Code, e.Pressed);
                    else r.PointerButton(e.Code, e.Pressed, PointerPosition);
                }
                var padButton = e.Kind != 1 && KeyNames.IsPad((Key)e.Code);
                if (e.Pressed) LastDevice = padButton ? InputDevice.Pad : e.Kind switch { 0 => InputDevice.Keyboard, 2 => InputDevice.Pad, _ => InputDevice.Pointer };
                if (padButton) ApplyPad((Key)e.Code, e.Pressed);
                else if (e.Kind != 1)
                {
                    Apply(_held, _down, _up, e.Code, e.Pressed);
                    if (e.Kind == 2 && e.Pressed) _downByPad[e.Code] = true;
                }
                else if (e.Code is >= 0 and < PointerButtons) Apply(_pHeld, _pDown, _pUp, e.Code, e.Pressed);
            }
        }
    }

    private void ApplyPad(Key pad, bool pressed)
    {
        var was = _held[(int)pad];
        Apply(_held, _down, _up, (int)pad, pressed);
        if (pressed && !was)
        {
            _downByPad[(int)pad] = true;
            var key = Bindings.StandIn(pad);
            _standIn[(int)pad] = key;
            if (key != Key.None)
            {
                Apply(_held, _down, _up, (int)key, true);
                _downByPad[(int)key] = true;
            }
        }
        else if (!pressed && _standIn[(int)pad] is var key and not Key.None)
        {
            _standIn[(int)pad] = Key.None;
            Apply(_held, _down, _up, (int)key, false);
        }
    }

    /// <summary>The press of the key in this frame came from the pad (a pad button, or the key a pad button pressed).</summary>
    public bool PressedByPad(Key key) => _downByPad[(int)key];

    private void Apply(bool[] held, bool[] down, bool[] up, int i, bool pressed)
    {
        // A new press, or a release, ends the press that a receiver took for itself.
        if (!pressed && held[i] && ReferenceEquals(held, _held) && _taken[i]) _upTaken[i] = true;
        if (!pressed || !held[i]) (ReferenceEquals(held, _held) ? _taken : _pTaken)[i] = false;
        if (pressed && !held[i]) down[i] = true;
        if (!pressed && held[i]) up[i] = true;
        held[i] = pressed;
    }

    /// <summary>Forgets everything held (the window lost focus, a scene changed hands to an overlay).</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < KeyCount; i++) if (_held[i]) QueueKey((Key)i, false);
        for (var i = 0; i < PointerButtons; i++) if (_pHeld[i]) QueuePointerButton(i, false);
    }

    // ---- capture ----------------------------------------------------------------------------

    private object? _captor;

    /// <summary>
    /// True while an overlay (a full-screen ad, a system dialog) has taken the keys and the pointer: behaviours
    /// reading <see cref="Reef.Input"/> then see nothing held or pressed. This state itself keeps reporting the
    /// devices, for the overlay and for the widgets of the top canvas.
    /// </summary>
    public bool IsCaptured => _captor is not null;

    /// <summary>Takes the input for <paramref name="owner"/> until it lets go; a later capture replaces an earlier one.</summary>
    public void Capture(object owner) => _captor = owner;

    /// <summary>Gives the input back to the game, if <paramref name="owner"/> is the one holding it.</summary>
    public void ReleaseCapture(object owner)
    {
        if (ReferenceEquals(_captor, owner)) _captor = null;
    }

    // ---- reading ----------------------------------------------------------------------------

    public bool GetKey(Key key) => !_taken[(int)key] && (_held[(int)key] || _down[(int)key]);
    public bool GetKeyDown(Key key) => !_taken[(int)key] && _down[(int)key];
    /// <summary>The key was let go this frame; the release of a press that a receiver took is that receiver's, and reads false.</summary>
    public bool GetKeyUp(Key key) => _up[(int)key] && !_upTaken[(int)key];

    /// <summary>
    /// Takes this press of the key for the caller: until the key is released, nobody else reads it as held or
    /// pressed. The screen on top that handles a key (an ad closed with the back key) takes it, so that one press
    /// never also reaches the screens beneath.
    /// </summary>
    public void Take(Key key)
    {
        TakeOne(key);
        // A pad button and the key it pressed are one press: whoever takes one has both.
        if (KeyNames.IsPad(key)) { if (_standIn[(int)key] != Key.None) TakeOne(_standIn[(int)key]); }
        else for (var p = Key.PadA; p <= Key.PadRight; p++) if (_standIn[(int)p] == key) TakeOne(p);
    }

    private void TakeOne(Key key)
    {
        if (_held[(int)key] || _down[(int)key]) _taken[(int)key] = true;
        if (_up[(int)key]) _upTaken[(int)key] = true;
    }

    public bool GetPointer(int button = 0) => !_pTaken[button] && (_pHeld[button] || _pDown[button]);
    public bool GetPointerDown(int button = 0) => !_pTaken[button] && _pDown[button];

    /// <summary>The press of a pointer button in this frame, whoever took it (for the interface's own routing).</summary>
    internal bool PointerWentDown(int button) => _pDown[button];

    /// <summary>
    /// Takes this press of a pointer button for the caller: until it is released, the world reads it as up (a press
    /// on the interface is no tap on the sea and no "Fire1").
    /// </summary>
    public void TakePointer(int button)
    {
        if (_pHeld[button] || _pDown[button]) _pTaken[button] = true;
    }
    public bool GetPointerUp(int button = 0) => _pUp[button];

    public bool GetButton(GameButton b)
    {
        foreach (var k in Bindings.ButtonKeys[(int)b]) if (GetKey(k)) return true;
        foreach (var k in Bindings.ButtonPad[(int)b]) if (GetKey(k)) return true;
        var p = Bindings.ButtonPointer[(int)b];
        return p >= 0 && GetPointer(p);
    }

    public bool GetButtonDown(GameButton b)
    {
        foreach (var k in Bindings.ButtonKeys[(int)b]) if (GetKeyDown(k)) return true;
        foreach (var k in Bindings.ButtonPad[(int)b]) if (GetKeyDown(k)) return true;
        var p = Bindings.ButtonPointer[(int)b];
        return p >= 0 && GetPointerDown(p);
    }

    /// <summary>
    /// A key or pad button of the named button went down this frame, its pointer button left out: for a control whose
    /// click already means something else where it is played (a flap).
    /// </summary>
    public bool GetButtonKeyDown(GameButton b)
    {
        foreach (var k in Bindings.ButtonKeys[(int)b]) if (GetKeyDown(k)) return true;
        foreach (var k in Bindings.ButtonPad[(int)b]) if (GetKeyDown(k)) return true;
        return false;
    }

    public bool GetButtonUp(GameButton b)
    {
        foreach (var k in Bindings.ButtonKeys[(int)b]) if (GetKeyUp(k)) return true;
        foreach (var k in Bindings.ButtonPad[(int)b]) if (GetKeyUp(k)) return true;
        var p = Bindings.ButtonPointer[(int)b];
        return p >= 0 && _pUp[p];
    }

    /// <summary>
    /// A key (or pad button) of one direction of an axis went down this frame: <paramref name="sign"/> -1 for the
    /// negative keys (left, down), +1 for the positive. For a step per press rather than the axis' value.
    /// </summary>
    public bool GetDirectionDown(Axis a, int sign)
    {
        foreach (var k in (sign < 0 ? Bindings.AxisNegative : Bindings.AxisPositive)[(int)a]) if (GetKeyDown(k)) return true;
        foreach (var k in (sign < 0 ? Bindings.AxisNegativePad : Bindings.AxisPositivePad)[(int)a]) if (GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>How fast a keyboard axis moves towards a held direction, and back to rest, in units a second.</summary>
    public float AxisSensitivity { get; set; } = 3f;
    public float AxisGravity { get; set; } = 3f;

    /// <summary>
    /// An axis from -1 to 1: the keyboard's value eased towards the keys held (and snapping through 0 when the
    /// direction reverses), plus a gamepad stick's analogue value.
    /// </summary>
    public float GetAxis(Axis a) => Math.Clamp(_axisSmoothed[(int)a] + _axisOverride[(int)a], -1f, 1f);

    /// <summary>An axis as the devices give it this frame: -1, 0 or 1 from the keys, plus the stick's value.</summary>
    public float GetAxisRaw(Axis a) => Math.Clamp(KeyAxis(a) + _axisOverride[(int)a], -1f, 1f);

    private float KeyAxis(Axis a)
    {
        float v = 0;
        if (AnyHeld(Bindings.AxisNegative[(int)a]) || AnyHeld(Bindings.AxisNegativePad[(int)a])) v -= 1;
        if (AnyHeld(Bindings.AxisPositive[(int)a]) || AnyHeld(Bindings.AxisPositivePad[(int)a])) v += 1;
        return v;
    }

    private bool AnyHeld(List<Key> keys)
    {
        foreach (var k in keys) if (_held[(int)k]) return true;
        return false;
    }

    // Eased by the keys held at the end of the last frame (this frame's presses move it from the next frame on, as
    // any key press is seen from the frame it arrives in).
    private void SmoothAxes(float dt)
    {
        for (var i = 0; i < _axisSmoothed.Length; i++)
        {
            var target = KeyAxis((Axis)i);
            var v = _axisSmoothed[i];
            if (target != 0 && v != 0 && MathF.Sign(target) != MathF.Sign(v)) v = 0;
            v = target != 0
                ? MoveTowards(v, target, AxisSensitivity * dt)
                : MoveTowards(v, 0, AxisGravity * dt);
            _axisSmoothed[i] = v;
        }
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
