/*
 * Drives the keyboard, pad, stick and pointer through a whole test engine and checks which control
 * holds the focus, whether its ring shows, and which keys remain readable by the game. A test
 * builds a scene as JSON text, starts it with Start, queues input and runs frames, since queued
 * input is seen only when a frame runs. The results are read back through Focus and Focused, which
 * look at the engine held in the shared field, so Start has to come before any other helper. Many
 * tests spend one Tab first, because the first key only brings up the ring and does not move the
 * focus.
 */
using System.Numerics;
using Reef.Controls;
using Reef.Ui;

namespace Reef.Tests.Ui;

public sealed class FocusNavigationTests : IDisposable
{
    // A row of three with one below the middle, controls that can never take the focus, and a panel that covers it all;
    // the world's objects before it.
    private static string Screen(string extra = "", string world = "") => TestEngine.Scene($$"""
        {{world}}{ "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
          { "name": "A", "components": [ { "type": "Button", "Position": [-300, 0], "Size": [160, 60] } ] },
          { "name": "B", "components": [ { "type": "Button", "Position": [0, 0], "Size": [160, 60], "FirstFocus": true } ] },
          { "name": "C", "components": [ { "type": "Button", "Position": [300, 0], "Size": [160, 60] } ] },
          { "name": "D", "components": [ { "type": "Button", "Position": [0, 150], "Size": [160, 60] } ] },
          { "name": "Off", "components": [ { "type": "Button", "Position": [0, -150], "Size": [160, 60], "Focusable": false } ] },
          { "name": "Dead", "components": [ { "type": "Button", "Position": [-300, 150], "Size": [160, 60], "Interactable": false } ] },
          { "name": "Hidden", "active": false, "components": [ { "type": "Button", "Position": [300, 150], "Size": [160, 60] } ] },
          { "name": "Gone", "components": [ { "type": "Button", "Position": [2000, 0], "Size": [160, 60] } ] },
          { "name": "Panel", "active": false, "components": [ { "type": "Image", "Stretch": true, "BlocksPointer": true } ], "children": [
            { "name": "Ok", "components": [ { "type": "Button", "Position": [-120, 0], "Size": [160, 60], "FirstFocus": true } ] },
            { "name": "Cancel", "components": [ { "type": "Button", "Position": [120, 0], "Size": [160, 60] } ] }
          ] }{{extra}}
        ] }
        """);

    /// <summary>
    /// Set by Start and read by the helpers below; null until a test has called it.
    /// </summary>
    private TestEngine _e = null!;

    /// <summary>
    /// Runs one frame after starting, so that the focus and the layout have seen the scene before
    /// the first key. A second call in one test would replace the engine without disposing the
    /// first, as Dispose reaches only the one held now.
    /// </summary>
    private TestEngine Start(string scene)
    {
        _e = new TestEngine(scene);
        _e.Start();
        _e.Frames(1);
        return _e;
    }

    /// <summary>
    /// The null check covers a test that fails while its scene is still being built, when there is
    /// no engine to dispose.
    /// </summary>
    public void Dispose() => _e?.Dispose();

    private FocusNavigator Focus => _e.Runtime.Focus;

    /// <summary>
    /// Gives the bare name, or null with no focus. Tests that need to tell the parent as well
    /// compare the object's Path instead.
    /// </summary>
    private string? Focused => Focus.Focused?.Name;

    /// <summary>
    /// Takes two frames, one with the key down and one with it released, so a press and its release
    /// are never seen together. After it returns, GetKeyUp still tells of the release, which some
    /// tests rely on.
    /// </summary>
    private void Tap(Key key, bool pad = false)
    {
        if (pad) _e.Runtime.Input.QueuePadKey(key, true);
        else _e.Runtime.Input.QueueKey(key, true);
        _e.Frames(1);
        // The release goes through the keyboard queue even after a pad press. The key hint test
        // depends on this not turning the last used device back to the keyboard.
        _e.Runtime.Input.QueueKey(key, false);
        _e.Frames(1);
    }

    [Fact]
    public void The_first_key_shows_the_ring_on_the_main_action_and_the_next_ones_move_it()
    {
        // No key has been used yet, so the ring is hidden. Right would lead from B to C if it
        // moved the focus; the first press stops at B, the control marked FirstFocus, and only the
        // second reaches C.
        Start(Screen());
        Assert.False(Focus.RingVisible);
        Tap(Key.Right);
        Assert.Equal("B", Focused);
        Assert.True(Focus.RingVisible);
        Tap(Key.Right);
        Assert.Equal("C", Focused);
    }

    /// <summary>
    /// Each row is a start, a key and the expected end. The wrapping rows also prove that unusable
    /// controls are skipped: Off lies straight above B, yet B up goes round to D, and D down goes
    /// round to B, not to Off at the top of the column.
    /// </summary>
    [Theory]
    [InlineData("B", Key.Right, "C")]
    [InlineData("B", Key.Left, "A")]
    [InlineData("B", Key.Down, "D")]
    // Nothing ahead: round to the far side of the row or column.
    [InlineData("C", Key.Right, "A")]
    [InlineData("A", Key.Left, "C")]
    [InlineData("D", Key.Down, "B")]
    [InlineData("B", Key.Up, "D")]
    // Nearest ahead, and straighter before nearer aside: from D up goes to B, not to A or C.
    [InlineData("D", Key.Up, "B")]
    public void Arrows_move_to_the_nearest_pressable_thing_in_their_direction(string from, Key key, string to)
    {
        Start(Screen());
        // Uses up the first key, which only shows the ring; without it the arrow under test would
        // not move anything.
        Tap(Key.Tab);
        // Places the focus directly, so that each row tests a single move. The result is asserted
        // because a refused focus would leave B in place and make the rows starting there pass for
        // the wrong reason.
        Assert.True(Focus.Focus(_e.Object("Canvas/" + from)));
        Tap(key);
        Assert.Equal(to, Focused);
    }

    [Fact]
    public void Tab_and_shift_tab_go_in_reading_order_and_never_reach_what_cannot_be_pressed()
    {
        Start(Screen());
        Tap(Key.Tab);
        var seen = new List<string>();
        // The name is noted before each Tab, so five notes take five moves: B, C, D, A, B, and the
        // last Tab leaves the focus on C. Shift+Tab from there must therefore give B.
        for (var i = 0; i < 5; i++) { seen.Add(Focused!); Tap(Key.Tab); }
        // Top to bottom, left to right, round again; the unfocusable, disabled, hidden and off-screen ones are left out.
        Assert.Equal(["B", "C", "D", "A", "B"], seen);
        Assert.Equal(["A", "B", "C", "D"], Focus.Pressable().Select(o => o.Name));
        // Shift is queued down and not released, so it is still held in both frames of the Tab
        // that follows.
        _e.Runtime.Input.QueueKey(Key.LeftShift, true);
        Tap(Key.Tab);
        Assert.Equal("B", Focused);
    }

    /// <summary>
    /// No Tab comes first here. Unlike an arrow, a confirming key acts on its very first use,
    /// clicking B, which has the focus as the main action.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter, false)]
    [InlineData(Key.Space, false)]
    [InlineData(Key.Space, true)]
    public void A_press_clicks_the_focused_button_and_no_one_else_reads_the_key(Key key, bool pad)
    {
        Start(Screen());
        var clicks = new List<string>();
        foreach (var n in new[] { "A", "B", "C" }) { var name = n; _e.Get<Button>("Canvas/" + n).Clicked += () => clicks.Add(name); }
        if (pad) _e.Runtime.Input.QueuePadKey(key, true);
        else _e.Runtime.Input.QueueKey(key, true);
        // Only the press has been seen at this point, so the click comes on the way down and not
        // on release. The key is still held, yet neither GetKeyDown nor GetKey reports it, because
        // the focus has taken it.
        _e.Frames(1);
        Assert.Equal(["B"], clicks);
        Assert.False(_e.Runtime.Input.GetKeyDown(key));
        Assert.False(_e.Runtime.Input.GetKey(key));
        _e.Runtime.Input.QueueKey(key, false);
        _e.Frames(1);
        // The release was queued as a keyboard key in the pad case too, and the device must still
        // read as the pad: a release does not count as using a device.
        Assert.Equal(pad ? InputDevice.Pad : InputDevice.Keyboard, _e.Runtime.Input.LastDevice);
    }

    [Fact]
    public void The_pads_a_and_d_pad_walk_and_press_though_swim_up_and_the_arrows_were_bound_to_other_keys()
    {
        // With the bindings changed, a navigator that listened only to Space and the arrows would
        // miss the pad. The walk is B (ring shown), D, click, up to B, right to C, click, so both
        // a direction and the confirm button are tried twice.
        Start(Screen());
        var b = _e.Runtime.Input.Bindings;
        // The pad's buttons now also press U, X and L, not Space and the arrows.
        b.Remap(b.ButtonKeys[(int)GameButton.Jump], Key.U);
        b.Remap(b.AxisNegative[(int)Axis.Vertical], Key.X);
        b.Remap(b.AxisPositive[(int)Axis.Horizontal], Key.L);
        var clicks = new List<string>();
        foreach (var n in new[] { "C", "D" }) { var name = n; _e.Get<Button>("Canvas/" + n).Clicked += () => clicks.Add(name); }
        // Releases through the pad queue, unlike Tap, since here the pad's own buttons are pressed
        // and the bindings decide which other keys go down and up with them.
        void Pad(Key k)
        {
            _e.Runtime.Input.QueuePadKey(k, true);
            _e.Frames(1);
            _e.Runtime.Input.QueuePadKey(k, false);
            _e.Frames(1);
        }
        Pad(Key.PadDown);
        Assert.Equal("B", Focused);
        Pad(Key.PadDown);
        Assert.Equal("D", Focused);
        Pad(Key.PadA);
        Assert.Equal(["D"], clicks);
        Pad(Key.PadUp);
        Pad(Key.PadRight);
        Assert.Equal("C", Focused);
        Pad(Key.PadA);
        Assert.Equal(["D", "C"], clicks);
    }

    [Fact]
    public void A_panel_takes_the_focus_to_its_main_action_and_gives_it_back_to_its_opener_when_it_closes()
    {
        Start(Screen());
        Tap(Key.Tab);
        // Moves off the main action before the panel opens. Had the opener been B, getting the
        // focus back could not be told from a fresh start on the FirstFocus control.
        Tap(Key.Right);
        Assert.Equal("C", Focused);
        _e.Object("Canvas/Panel").SetActive(true);
        // The focus follows a panel only when a frame runs, so one is needed after opening and
        // again after closing.
        _e.Frames(1);
        Assert.Equal("Ok", Focused);
        // Nothing under the panel can be reached while it is up.
        Tap(Key.Right);
        Assert.Equal("Cancel", Focused);
        // From Cancel nothing lies to the right inside the panel, so the move wraps to Ok. It must
        // not pick C, which is farther right but covered.
        Tap(Key.Right);
        Assert.Equal("Ok", Focused);
        Assert.Equal(["Ok", "Cancel"], Focus.Pressable().Select(o => o.Name));
        _e.Object("Canvas/Panel").SetActive(false);
        _e.Frames(1);
        Assert.Equal("C", Focused);
    }

    /// <summary>
    /// The four rows cross two choices: whether keys were used while the panel was up, and whether
    /// the pointer or code closed it. They matter because the pointer hides the ring, so the focus
    /// has to be remembered while nothing shows it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_panel_opened_by_a_click_gives_the_focus_back_to_the_clicked_control(bool keysWhileOpen, bool closedByClick)
    {
        Start(Screen());
        _e.Get<Button>("Canvas/C").Clicked += () => _e.Object("Canvas/Panel").SetActive(true);
        _e.Get<Button>("Canvas/Panel/Cancel").Clicked += () => _e.Object("Canvas/Panel").SetActive(false);
        Tap(Key.Tab);
        Assert.Equal("B", Focused);
        // The focus is on B when C is clicked, so ending on C proves that the click itself moved
        // the place to return to.
        Click("Canvas/C");
        Assert.True(_e.Object("Canvas/Panel").ActiveSelf);
        if (keysWhileOpen)
        {
            // The click hid the ring, so this Tab shows it on Ok and does not go on to Cancel.
            Tap(Key.Tab);
            Assert.Equal("Ok", Focused);
        }
        if (closedByClick) Click("Canvas/Panel/Cancel");
        else
        {
            _e.Object("Canvas/Panel").SetActive(false);
            _e.Frames(1);
        }
        Assert.False(_e.Object("Canvas/Panel").ActiveSelf);
        // The first key after the pointer shows the ring where the focus is.
        if (closedByClick || !keysWhileOpen) Tap(Key.Tab);
        Assert.True(Focus.RingVisible);
        Assert.Equal("C", Focused);
    }

    /// <summary>
    /// Clicks the middle of a button as a player would. Pointer positions are in screen coordinates
    /// while ScreenRect is in the game's layout, hence the conversion. Press and release take a
    /// frame each, so handlers have run by the time it returns.
    /// </summary>
    private void Click(string path)
    {
        var at = _e.Runtime.GameToScreen(_e.Get<Button>(path).ScreenRect).Center;
        _e.Runtime.Input.QueuePointerPosition(at);
        _e.Runtime.Input.QueuePointerButton(0, true);
        _e.Frames(1);
        _e.Runtime.Input.QueuePointerButton(0, false);
        _e.Frames(1);
    }

    [Fact]
    public void A_panel_that_comes_up_by_itself_takes_presses_only_after_a_moment()
    {
        // Opens the panel from outside any press, one second after the last key at 60 frames a
        // second, so that nothing the player did can be taken as asking for it.
        Start(Screen());
        var clicks = 0;
        _e.Get<Button>("Canvas/Panel/Ok").Clicked += () => clicks++;
        Tap(Key.Tab);
        _e.Frames(60);
        // A bite's panel, say, while the player is pressing Space to swim.
        _e.Object("Canvas/Panel").SetActive(true);
        _e.Frames(1);
        Assert.Equal("Ok", Focused);
        // The early press is swallowed whole: it clicks nothing, and its release is hidden from
        // the game too, so a swimming player's Space neither confirms the panel nor leaks past it.
        Tap(Key.Space);
        Assert.Equal(0, clicks);
        Assert.False(_e.Runtime.Input.GetKeyUp(Key.Space));
        // Turns the settling time from seconds into frames at 60 a second. The cast cuts off a
        // part of a frame and the added one makes up for it: 0.5 s would give 31 frames.
        _e.Frames((int)(Focus.PressSettle * 60) + 1);
        Tap(Key.Space);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_toggle_that_swaps_for_its_twin_keeps_the_focus_in_its_place()
    {
        // The text begins with a comma because Screen puts it straight after the last child of the
        // canvas. Both twins have the same position and size, and only one is active at a time.
        Start(Screen("""
            , { "name": "SoundOn", "components": [ { "type": "Button", "Position": [0, 280], "Size": [80, 80] } ] },
              { "name": "SoundOff", "active": false, "components": [ { "type": "Button", "Position": [0, 280], "Size": [80, 80] } ] }
            """));
        // The focused object goes inactive inside its own click, and its twin appears in the same
        // handler, so no frame runs with neither of them there.
        _e.Get<Button>("Canvas/SoundOn").Clicked += () => { _e.Object("Canvas/SoundOn").SetActive(false); _e.Object("Canvas/SoundOff").SetActive(true); };
        Tap(Key.Tab);
        // Puts the focus on the toggle directly, as it is not the main action and Tab would need
        // several steps to reach it.
        Focus.Focus(_e.Object("Canvas/SoundOn"));
        Tap(Key.Enter);
        _e.Frames(1);
        Assert.Equal("SoundOff", Focused);
    }

    [Fact]
    public void Moving_the_pointer_hides_the_ring_until_a_key_is_used_again()
    {
        Start(Screen());
        Tap(Key.Tab);
        Tap(Key.Tab);
        Assert.Equal("C", Focused);
        // Moves the pointer without pressing, to a corner clear of the controls. That alone hides
        // the ring, but the focus stays on C.
        _e.Runtime.Input.QueuePointerPosition(new Vector2(10, 10));
        _e.Frames(1);
        Assert.False(Focus.RingVisible);
        // The first key shows where the focus is without moving it.
        Tap(Key.Tab);
        Assert.True(Focus.RingVisible);
        Assert.Equal("C", Focused);
    }

    [Fact]
    public void The_stick_steps_once_per_push_and_repeats_while_held()
    {
        // The scene is walked with one long push: C at once, still C after 11 frames, A after 31.
        // Exactly one repeat must fall in the last 20 frames, since a second would carry the focus
        // on from A to B.
        Start(Screen());
        Tap(Key.Tab);
        Assert.Equal("B", Focused);
        _e.Runtime.Input.SetAxisFromDevice(Axis.Horizontal, 0.9f);
        _e.Frames(1);
        Assert.Equal("C", Focused);
        Assert.Equal(InputDevice.Pad, _e.Runtime.Input.LastDevice);
        _e.Frames(10);
        Assert.Equal("C", Focused);
        _e.Frames(20);
        Assert.Equal("A", Focused);
        // The stick has to come back to rest for a frame before the next push, so that the
        // vertical one counts as new and not as the old push going on.
        _e.Runtime.Input.SetAxisFromDevice(Axis.Horizontal, 0f);
        _e.Frames(1);
        // Negative vertical is down on the screen. From A the nearest thing below is Dead,
        // straight under it, but that cannot be pressed, so the focus goes aside to D.
        _e.Runtime.Input.SetAxisFromDevice(Axis.Vertical, -0.9f);
        _e.Frames(1);
        Assert.Equal("D", Focused);
    }

    [Fact]
    public void Left_and_right_change_a_focused_slider_and_up_and_down_leave_it()
    {
        Start(TestEngine.Scene("""
            { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Volume", "components": [ { "type": "Slider", "Interactable": true, "Value": 0.5, "Step": 0.25, "Position": [0, 0], "Size": [300, 40] } ] },
              { "name": "Done", "components": [ { "type": "Button", "Position": [0, 120], "Size": [160, 60] } ] }
            ] }
            """));
        // Starts at 0.5 with a step of 0.25, so three presses right give 0.75, then 1, then no
        // change. The third raises no event, which is why only three values are heard, the last
        // from the press left.
        var slider = _e.Get<Slider>("Canvas/Volume");
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;
        Tap(Key.Tab);
        Assert.Equal("Volume", Focused);
        Tap(Key.Right);
        Tap(Key.Right);
        Tap(Key.Right);
        Assert.Equal(1f, slider.Value);
        Tap(Key.Left);
        Assert.Equal([0.75f, 1f, 0.75f], heard);
        // Up and down are not used by the slider, so they remain the way out of it.
        Tap(Key.Down);
        Assert.Equal("Done", Focused);
    }

    [Fact]
    public void A_sign_in_the_world_is_focused_and_pressed_like_a_button_unless_a_widget_covers_it()
    {
        Start(TestEngine.Scene("""
            { "name": "Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] }
            """, """
            { "name": "Sign", "position": [-3, 0], "components": [ { "type": "BoxCollider2D" }, { "type": "PressCounter" } ] }
            """, """
            { "name": "Far", "position": [40, 0], "components": [ { "type": "BoxCollider2D" }, { "type": "PressCounter" } ] }
            """, """
            { "name": "Plain", "position": [3, 0], "components": [ { "type": "BoxCollider2D" } ] }
            """, """
            { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Cover", "active": false, "components": [ { "type": "Image", "Stretch": true, "BlocksPointer": true } ] }
            ] }
            """));
        // Of the three world objects only Sign qualifies: Far is out of the camera's view, and
        // Plain has a collider but no component that handles presses.
        Assert.Equal(["Sign"], Focus.Pressable().Select(o => o.Name));
        Tap(Key.Enter);
        // One tap of Enter reaches the sign as a pointer press would, with both a down and an up.
        Assert.Equal(["down", "up"], _e.Get<Reef.Tests.Physics.PressCounter>("Sign").Presses);
        _e.Object("Canvas/Cover").SetActive(true);
        _e.Frames(1);
        Assert.Empty(Focus.Pressable());
        Tap(Key.Enter);
        // Still the two entries of the first tap: with the cover up, Enter added neither a down
        // nor an up.
        Assert.Equal(2, _e.Get<Reef.Tests.Physics.PressCounter>("Sign").Presses.Count);
    }

    [Fact]
    public void A_signs_ring_follows_its_collider_when_the_collider_is_replaced()
    {
        Start(TestEngine.Scene("""
            { "name": "Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] }
            """, """
            { "name": "Sign", "components": [ { "type": "BoxCollider2D" }, { "type": "PressCounter" } ] }
            """));
        var sign = _e.Object("Sign");
        Tap(Key.Down);
        Assert.Same(sign, Focus.Focused);
        // Kept as the measure for the later checks, so that the test need not know how many pixels
        // a world unit takes.
        var before = Focus.RingRect;
        Reef.Scenes.GameObject.Destroy(sign.GetComponent<Reef.Physics.BoxCollider2D>());
        // Lets the removal take effect before the new collider is added, so the two never stand
        // side by side and the ring cannot go on using the old one.
        _e.Frames(1);
        sign.AddComponent<Reef.Physics.BoxCollider2D>().Size = new Vector2(2, 2);
        _e.Frames(1);
        Tap(Key.Down);
        Assert.Same(sign, Focus.Focused);
        // The new collider is 2 units wide and the default one 1, so the ring must be twice as
        // wide. The ring as shown and the rectangle worked out on request are both checked, as
        // either could hold on to the old collider.
        Assert.Equal(before.Width * 2f, Focus.RingRect.Width, 0.01f);
        Assert.Equal(before.Width * 2f, Focus.RectOf(sign).Width, 0.01f);
    }

    /// <summary>
    /// Back sits in the top left corner and comes first in reading order in both rows. Unmarked, it
    /// loses to the marked sign; marked, it wins over it.
    /// </summary>
    [Theory]
    // a button's main action as well, which gets the focus first
    [InlineData(false, "Second")]
    [InlineData(true, "Canvas/Back")]
    public void A_sign_marked_as_first_focus_gets_it_before_a_button_earlier_in_reading_order(bool backIsMain, string first)
    {
        Start(TestEngine.Scene("""
            { "name": "Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] }
            """, """
            { "name": "First", "position": [-3, 0], "components": [ { "type": "BoxCollider2D" }, { "type": "PressCounter" } ] }
            """, """
            { "name": "Second", "position": [3, 0], "components": [ { "type": "BoxCollider2D" }, { "type": "PressCounter" }, { "type": "FirstFocus" } ] }
            """, $$"""
            { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Back", "components": [ { "type": "Button", "Place": "TopLeft", "Position": [20, 20], "Size": [160, 60], "FirstFocus": {{(backIsMain ? "true" : "false")}} } ] }
            ] }
            """));
        // The first key only shows the ring, so the object found here is the starting choice and
        // not the result of a move down.
        Tap(Key.Down);
        Assert.Equal(first, Focus.Focused?.Path);
    }

    [Fact]
    public void Of_several_signs_marked_as_first_focus_the_first_in_view_in_reading_order_gets_it()
    {
        // Pages of cards, each marked: the page in view is the second, and its cards come in the scene right to left.
        Start(TestEngine.Scene("""
            { "name": "Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] }
            """, """
            { "name": "Away", "position": [-15, 0], "components": [ { "type": "BoxCollider2D" }, { "type": "PressCounter" }, { "type": "FirstFocus" } ] }
            """, """
            { "name": "Right", "position": [4, 0], "components": [ { "type": "BoxCollider2D" }, { "type": "PressCounter" }, { "type": "FirstFocus" } ] }
            """, """
            { "name": "Left", "position": [1, 0], "components": [ { "type": "BoxCollider2D" }, { "type": "PressCounter" }, { "type": "FirstFocus" } ] }
            """, """
            { "name": "Plain", "position": [-3, 0], "components": [ { "type": "BoxCollider2D" }, { "type": "PressCounter" } ] }
            """, """
            { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Back", "components": [ { "type": "Button", "Place": "TopLeft", "Position": [20, 20], "Size": [160, 60] } ] }
            ] }
            """));
        // Four candidates have to lose to Left: Away is marked but out of view, Right is marked
        // and earlier in the scene but further along the row, while Plain and Back come earlier in
        // reading order but carry no mark.
        Tap(Key.Down);
        Assert.Equal("Left", Focus.Focused?.Path);
    }

    // What changes on the screen, and what can take the focus after it (the screen's A to D are there before).
    [Theory]
    [InlineData("shown", "A B C D Hidden")]
    [InlineData("hidden", "A C D")]
    [InlineData("destroyed", "A C D")]
    [InlineData("disabled", "A C D")]
    [InlineData("made a button", "A B C D Blank")]
    [InlineData("button removed", "A C D")]
    [InlineData("moved under the panel", "A C D")]
    [InlineData("canvas off", "")]
    [InlineData("canvas off and on", "A B C D Hidden")]
    [InlineData("made a sign", "A B C D Plain")]
    [InlineData("sign off", "A B C D")]
    public void What_can_take_the_focus_follows_controls_that_come_go_or_are_switched_off(string change, string after)
    {
        // The first text goes in after the panel and the second before the canvas, hence the comma
        // at the start of one and at the end of the other. Plain lies at -3 in the world, where y
        // grows upward, so as a sign it reads after D.
        Start(Screen("""
            , { "name": "Blank", "components": [] }
            """, """
            { "name": "Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] },
            { "name": "Plain", "position": [0, -3], "components": [ { "type": "BoxCollider2D" } ] },
            """));
        // Also makes the navigator look the scene over once before the change, so a list kept from
        // this read would show up as a wrong result below.
        Assert.Equal("A B C D", string.Join(' ', Focus.Pressable().Select(o => o.Name)));
        var b = _e.Object("Canvas/B");
        var canvas = _e.Get<Canvas>("Canvas");
        switch (change)
        {
            case "shown": _e.Object("Canvas/Hidden").SetActive(true); break;
            case "hidden": b.SetActive(false); break;
            case "destroyed": Reef.Scenes.GameObject.Destroy(b); break;
            // Switches off the component while its object stays active, a different route from the
            // hidden row.
            case "disabled": _e.Get<Button>("Canvas/B").Enabled = false; break;
            case "made a button":
                var made = _e.Object("Canvas/Blank").AddComponent<Button>();
                // Placed below D, so that the new button reads last and the expected order is
                // certain.
                made.Position = new Vector2(0, 280);
                made.Size = new Vector2(160, 60);
                break;
            case "button removed": Reef.Scenes.GameObject.Destroy(_e.Get<Button>("Canvas/B")); break;
            // Under a panel that is switched off: gone with it.
            case "moved under the panel": b.Transform.SetParent(_e.Object("Canvas/Panel").Transform, worldPositionStays: false); break;
            case "canvas off": canvas.Enabled = false; break;
            case "canvas off and on":
                // What the canvas shows changes while it is off, and is seen when it comes back.
                canvas.Enabled = false;
                _e.Object("Canvas/Hidden").SetActive(true);
                // The frame and the check make sure the canvas was seen as off. Without them the
                // two switches could cancel out and the row would prove nothing.
                _e.Frames(1);
                Assert.Empty(Focus.Pressable());
                canvas.Enabled = true;
                break;
            case "made a sign": _e.Object("Plain").AddComponent<Reef.Tests.Physics.PressCounter>(); break;
            case "sign off":
                var sign = _e.Object("Plain").AddComponent<Reef.Tests.Physics.PressCounter>();
                _e.Frames(1);
                // Shows that the sign could take the focus before it is switched off; otherwise
                // the row would pass even if signs were never picked up.
                Assert.Contains("Plain", Focus.Pressable().Select(o => o.Name));
                sign.Enabled = false;
                break;
        }
        _e.Frames(1);
        Assert.Equal(after, string.Join(' ', Focus.Pressable().Select(o => o.Name)));
    }

    [Fact]
    public void In_play_with_nothing_to_focus_the_scene_is_walked_again_only_when_a_control_comes_or_goes()
    {
        // Pause cannot take the focus and Ok is hidden, so nothing is pressable at first, and Rock
        // has a collider but handles no presses.
        Start(TestEngine.Scene("""
            { "name": "Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] }
            """, """
            { "name": "Rock", "components": [ { "type": "BoxCollider2D" } ] }
            """, """
            { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Pause", "components": [ { "type": "Button", "Focusable": false, "Size": [80, 80] } ] },
              { "name": "Panel", "active": false, "children": [
                { "name": "Ok", "components": [ { "type": "Button", "Size": [160, 60] } ] }
              ] }
            ] }
            """));
        // Keys in use, nothing to focus: the screen is looked over several times a second.
        Tap(Key.Right);
        // Counted after the first key, so that walks made while starting are left out and only
        // later ones can raise the number.
        var walks = Focus.Walks;
        _e.Frames(120);
        Assert.Null(Focus.Focused);
        Assert.Equal(walks, Focus.Walks);
        // The things of play that come and go take nothing of the focus's.
        var rock = _e.Object("Rock");
        rock.SetActive(false);
        // Each change is given 12 frames, long enough for the next look to fall within them, so an
        // unneeded walk would be counted.
        _e.Frames(12);
        rock.SetActive(true);
        _e.Frames(12);
        Reef.Scenes.GameObject.Destroy(rock);
        _e.Frames(12);
        Assert.Equal(walks, Focus.Walks);
        // A panel that comes up is seen at the next look.
        _e.Object("Canvas/Panel").SetActive(true);
        _e.Frames(12);
        Assert.Equal("Ok", Focused);
        // Exactly one more walk: the panel's arrival costs one, and the looks after it cost none.
        Assert.Equal(walks + 1, Focus.Walks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_release_of_a_key_the_focus_took_is_not_read_by_anyone_else(bool withinOneFrame)
    {
        Start(Screen());
        var input = _e.Runtime.Input;
        Tap(Key.Tab);
        input.QueueKey(Key.Right, true);
        // With both events queued before a single frame, the key goes down and up in that frame.
        // The focus must still move to C and still hide the release.
        if (!withinOneFrame) _e.Frames(1);
        input.QueueKey(Key.Right, false);
        _e.Frames(1);
        Assert.Equal("C", Focused);
        Assert.False(input.GetKeyUp(Key.Right));
        // A press nobody takes is released for all to read.
        input.QueueKey(Key.Escape, true);
        _e.Frames(1);
        input.QueueKey(Key.Escape, false);
        _e.Frames(1);
        Assert.True(input.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void A_key_left_to_the_scene_neither_moves_the_focus_nor_is_taken()
    {
        Start(Screen());
        Tap(Key.Tab);
        // Right would otherwise move from B to C. Once it is left to the scene, both its press and
        // its release can be read and the focus stays put, until TakeBack undoes it.
        Focus.LeaveToScene(Key.Right);
        _e.Runtime.Input.QueueKey(Key.Right, true);
        _e.Frames(1);
        Assert.True(_e.Runtime.Input.GetKeyDown(Key.Right));
        _e.Runtime.Input.QueueKey(Key.Right, false);
        _e.Frames(1);
        Assert.True(_e.Runtime.Input.GetKeyUp(Key.Right));
        Assert.Equal("B", Focused);
        Focus.TakeBack(Key.Right);
        Tap(Key.Right);
        Assert.Equal("C", Focused);
    }

    [Fact]
    public void With_nothing_pressable_on_screen_the_keys_stay_the_games()
    {
        Start(TestEngine.Scene("""
            { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Pause", "components": [ { "type": "Button", "Focusable": false, "Size": [80, 80] } ] }
            ] }
            """));
        // The only button is not focusable, so there is nothing for Space to click; the key must
        // pass through to the game and bring up no ring.
        _e.Runtime.Input.QueueKey(Key.Space, true);
        _e.Frames(1);
        Assert.True(_e.Runtime.Input.GetKeyDown(Key.Space));
        Assert.Null(Focus.Focused);
        Assert.False(Focus.RingVisible);
    }

    [Theory]
    // the hint beside its label, or on another object naming the label
    [InlineData(""", { "type": "KeyHint", "Keys": "K or Alt: bomb", "Pad": "LB: bomb" }""", "")]
    [InlineData("", """, { "type": "KeyHint", "Label": "@/Canvas/Hint", "Keys": "K or Alt: bomb", "Pad": "LB: bomb" }""")]
    public void A_hint_names_the_keys_of_the_device_used_last(string beside, string onTheCanvas)
    {
        // Both inserted texts begin with a comma, as they follow another component in a list; the
        // one not used in a row is empty and leaves the JSON valid.
        Start(TestEngine.Scene($$"""
            { "name": "Canvas", "components": [ { "type": "Canvas" }{{onTheCanvas}} ], "children": [
              { "name": "Hint", "components": [ { "type": "Label", "Text": "" }{{beside}} ] }
            ] }
            """));
        var label = _e.Get<Label>("Canvas/Hint");
        // The label's own text is empty, so the hint has filled it in before any input, with the
        // keyboard's wording.
        Assert.Equal("K or Alt: bomb", label.Text);
        Tap(Key.Space, pad: true);
        Assert.Equal("LB: bomb", label.Text);
        Tap(Key.K);
        Assert.Equal("K or Alt: bomb", label.Text);
        Tap(Key.Space, pad: true);
        // Moving the pointer is enough to bring back the keyboard's wording, as the hint has only
        // two texts and the mouse goes with the keys.
        _e.Runtime.Input.QueuePointerPosition(new Vector2(5, 5));
        _e.Frames(1);
        Assert.Equal("K or Alt: bomb", label.Text);
    }
}
