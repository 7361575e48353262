/*
 * Drives a Toggle through queued keys, pad, stick and pointer, and checks its state, the focus,
 * the calls its bindings make and what is drawn. Each test calls Start first, which builds the
 * engine and sets the fields the helpers read. Queued input takes effect when Frames runs, so each
 * press or release is followed by a frame. The bindings call ToggleListener, whose static list the
 * tests read through Heard.
 */
using Reef.Controls;
using Reef.Rendering;
using Reef.Ui;

namespace Reef.Tests.Ui;

/// <summary>The on/off control: by pointer, by keys and pad while focused, and how it is drawn.</summary>
public sealed class ToggleTests : IDisposable
{
    // A toggle between two buttons on one row, a button below, and a behaviour its bindings call.
    private const string Screen = """
        { "objects": [
          { "name": "Listener", "components": [ { "type": "ToggleListener" } ] },
          { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "Left", "components": [ { "type": "Button", "Position": [-300, 0], "Size": [160, 60] } ] },
            { "name": "Sound", "components": [ { "type": "Toggle", "Position": [0, 0], "Size": [200, 60], "CornerRadius": 16, "FirstFocus": true,
                "OnCaption": "ON", "OffCaption": "OFF", "Color": "#2060C0", "OffColor": "#405060", "Arrows": true,
                "OnTurnOn": [ { "Target": "@/Listener", "Method": "Heard", "Arg": "on" } ],
                "OnTurnOff": [ { "Target": "@/Listener", "Method": "Heard", "Arg": "off" } ],
                "OnClick": [ { "Target": "@/Listener", "Method": "Heard", "Arg": "click" } ] } ] },
            { "name": "Right", "components": [ { "type": "Button", "Position": [300, 0], "Size": [160, 60] } ] },
            { "name": "Below", "components": [ { "type": "Button", "Position": [0, 150], "Size": [160, 60] } ] }
          ] }
        ] }
        """;

    /// <summary>
    /// Null until Start has run, which is why Dispose checks before it ends the engine.
    /// </summary>
    private TestEngine _e = null!;
    private Toggle _toggle = null!;

    private void Start()
    {
        // The list is static and outlives a test, so calls left by an earlier one would be counted
        // here.
        ToggleListener.Heard_.Clear();
        _e = new TestEngine(Screen);
        _e.Start();
        _e.Frames(1);
        _toggle = _e.Get<Toggle>("Canvas/Sound");
    }

    public void Dispose() => _e?.Dispose();

    private static List<string> Heard => ToggleListener.Heard_;

    private string? Focused => _e.Runtime.Focus.Focused?.Name;

    /// <summary>
    /// Press and release get a frame each, so the engine sees the key go down and come up as two
    /// steps; one Tap is therefore two frames.
    /// </summary>
    private void Tap(Key key, bool pad = false)
    {
        if (pad) _e.Runtime.Input.QueuePadKey(key, true);
        else _e.Runtime.Input.QueueKey(key, true);
        _e.Frames(1);
        if (pad) _e.Runtime.Input.QueuePadKey(key, false);
        else _e.Runtime.Input.QueueKey(key, false);
        _e.Frames(1);
    }

    [Theory]
    [InlineData(Key.Enter, false)]
    [InlineData(Key.Space, false)]
    [InlineData(Key.Space, true)] // the pad's A
    public void A_press_of_the_focused_toggle_turns_it_over_and_runs_its_bindings_once(Key key, bool pad)
    {
        Start();
        Tap(Key.Up); // the first key shows the ring on the screen's first focus
        Assert.Equal("Sound", Focused);
        Tap(key, pad);
        Assert.True(_toggle.IsOn);
        // The binding for the new state runs before OnClick, so each turn adds two entries, here
        // "on" and then "click".
        Assert.Equal(["on", "click"], Heard);
        Assert.False(_e.Runtime.Input.GetKeyDown(key));
        Tap(key, pad);
        Assert.False(_toggle.IsOn);
        Assert.Equal(["on", "click", "off", "click"], Heard);
        Assert.True(_e.Logs.Contains("Toggle \"Sound\" turned off"));
    }

    /// <summary>
    /// The toggle takes an arrow only when it changes the state. From off, Left moves the focus to
    /// the left button, the next Right comes back, another turns the toggle on, and one more goes
    /// on to the right button.
    /// </summary>
    [Fact]
    public void Right_turns_it_on_and_left_off_and_an_arrow_that_changes_nothing_moves_the_focus_on()
    {
        Start();
        Tap(Key.Right); // shows the ring
        Assert.Equal("Sound", Focused);
        Tap(Key.Left); // already off: on to the left
        Assert.Equal("Left", Focused);
        Assert.Empty(Heard);
        Tap(Key.Right);
        Tap(Key.Right);
        Assert.Equal(("Sound", true), (Focused, _toggle.IsOn));
        Tap(Key.Right); // already on: on to the right
        Assert.Equal(("Right", true), (Focused, _toggle.IsOn));
        Tap(Key.Left);
        Tap(Key.Left);
        Assert.Equal(("Sound", false), (Focused, _toggle.IsOn));
        // Only the two turns ran bindings; the presses that moved the focus added nothing.
        Assert.Equal(["on", "click", "off", "click"], Heard);
        Tap(Key.Down);
        Assert.Equal("Below", Focused);
    }

    [Fact]
    public void The_pad_and_the_stick_turn_it_like_the_arrows()
    {
        Start();
        Tap(Key.Up);
        Tap(Key.PadRight, pad: true);
        Assert.True(_toggle.IsOn);
        // The stick is pushed for one frame and then let go, which must count as one turn to off
        // and leave the focus where it was.
        _e.Runtime.Input.SetAxisFromDevice(Axis.Horizontal, -0.9f);
        _e.Frames(1);
        _e.Runtime.Input.SetAxisFromDevice(Axis.Horizontal, 0f);
        _e.Frames(1);
        Assert.Equal(("Sound", false), (Focused, _toggle.IsOn));
    }

    [Fact]
    public void A_click_turns_it_over_and_setting_it_from_code_runs_nothing()
    {
        Start();
        var centre = _toggle.DrawnRect.Center;
        _e.Runtime.Input.QueuePointerPosition(centre);
        _e.Runtime.Input.QueuePointerButton(0, true);
        _e.Frames(1);
        _e.Runtime.Input.QueuePointerButton(0, false);
        _e.Frames(1);
        Assert.True(_toggle.IsOn);
        Assert.Equal(["on", "click"], Heard);
        // Setting IsOn changes the state without running bindings. Turn(false) then returns false
        // because the toggle is already off, and the list keeps its two entries.
        _toggle.IsOn = false;
        Assert.False(_toggle.Turn(false));
        Assert.Equal(["on", "click"], Heard);
    }

    [Fact]
    public void A_toggle_that_cannot_be_pressed_is_not_turned()
    {
        Start();
        _toggle.Interactable = false;
        // Turn returns false here although the state asked for differs, and Click is refused as
        // well.
        Assert.False(_toggle.Turn(true));
        _toggle.Click();
        Assert.False(_toggle.IsOn);
        Assert.Empty(Heard);
    }

    [Theory]
    // state, the caption drawn, the face's colour, the lit arrow
    [InlineData(false, "OFF", "#405060", ">")]
    [InlineData(true, "ON", "#2060C0", "<")]
    public void It_is_drawn_as_a_button_whose_face_and_caption_follow_the_state(bool on, string caption, string face, string lit)
    {
        Start();
        _toggle.IsOn = on;
        _e.Frames(1);
        var list = new DrawList();
        list.Fill(_e.Runtime);
        // Keeps only what the toggle itself drew; the three buttons put items in the same list.
        var items = list.Items.ToArray().Where(i => i.Source?.GameObject.Name == "Sound").ToList();
        var rect = _toggle.ScreenRect;
        // The lip under the face and the face itself, as a button of that colour has them.
        var faces = items.Where(i => i.Kind == DrawKind.RoundedRectangle).ToList();
        Assert.Equal(2, faces.Count);
        // Order matters: the lip is drawn first, so the face is at index 1 and covers the whole
        // rectangle.
        Assert.Equal((rect, Color.Parse(face)), (faces[1].Rect, faces[1].Color));
        var texts = items.Where(i => i.Kind == DrawKind.Text).ToList();
        Assert.Contains(texts, t => t.Text == caption && t.Color == Color.White);
        Assert.DoesNotContain(texts, t => t.Text == (on ? "OFF" : "ON"));
        // ToDictionary throws on a repeated key, so this also requires each arrow to be drawn no
        // more than once.
        var arrows = texts.Where(t => t.Text is "<" or ">").ToDictionary(t => t.Text!, t => t.Color.A);
        // The arrow that would change the state is the more opaque one: ">" while off, since Right
        // turns it on.
        Assert.True(arrows[lit] > arrows[lit == "<" ? ">" : "<"]);
    }
}

/// <summary>Writes down what the toggle's bindings called.</summary>
public sealed class ToggleListener : Reef.Scenes.Behaviour
{
    /// <summary>
    /// Static, so tests can read it without finding the listener that the scene creates.
    /// </summary>
    public static readonly List<string> Heard_ = new();
    /// <summary>
    /// Bound by name from the scene's "Method" entries, with "Arg" passed as the text.
    /// </summary>
    public void Heard(string what) => Heard_.Add(what);
}
