/*
 * Checks pad buttons on two levels: as live input in InputState and as lists in InputBindings. A
 * pad press reports the pad button itself, the named buttons it is bound to, and a keyboard key it
 * stands in for, taken from the current keyboard binding. Queued presses and releases show only
 * after BeginFrame, so each step queues first and then begins a frame. The last tests cover
 * remapping, the trip through Settings and the return to defaults.
 */
using Reef.Controls;
using Reef.Platform;

namespace Reef.Tests.Controls;

/// <summary>The pad's buttons as inputs of their own: bound to named buttons, standing in for keys, remapped and kept.</summary>
public sealed class PadButtonTests
{
    /// <summary>
    /// Gives an input state in the frame where the pad button went down. The bindings go in before
    /// the press is handled, because they decide which key it stands in for.
    /// </summary>
    private static InputState Pressed(Key pad, InputBindings? bindings = null)
    {
        var input = new InputState();
        if (bindings is not null) input.Bindings = bindings;
        input.QueuePadKey(pad, true);
        input.BeginFrame();
        return input;
    }

    [Theory]
    // pad button, the named button it presses, the key it stands in for
    [InlineData(Key.PadA, GameButton.Jump, Key.Space)]
    [InlineData(Key.PadRB, GameButton.Fire1, Key.LeftControl)]
    [InlineData(Key.PadLB, GameButton.Fire2, Key.LeftAlt)]
    [InlineData(Key.PadB, GameButton.Cancel, Key.Escape)]
    [InlineData(Key.PadStart, GameButton.Submit, Key.Enter)]
    [InlineData(Key.PadUp, GameButton.Count, Key.Up)]       // the d-pad stands in for the arrows
    public void A_pad_button_presses_its_named_button_and_the_bindings_first_key(Key pad, GameButton button, Key standIn)
    {
        var input = Pressed(pad);
        Assert.True(input.GetKeyDown(pad));
        // Count marks a row with no named button to check, as for the d-pad.
        if (button != GameButton.Count) Assert.True(input.GetButtonDown(button));
        Assert.True(input.GetKeyDown(standIn));
        Assert.True(input.PressedByPad(standIn));
        Assert.Equal(InputDevice.Pad, input.LastDevice);

        input.QueuePadKey(pad, false);
        input.BeginFrame();
        Assert.False(input.GetKey(pad));
        Assert.False(input.GetKey(standIn));
    }

    [Fact]
    public void The_d_pad_moves_its_axis_and_start_pauses()
    {
        var input = Pressed(Key.PadLeft);
        Assert.Equal(-1f, input.GetAxisRaw(Axis.Horizontal));
        Assert.True(input.GetDirectionDown(Axis.Horizontal, -1));
        Assert.False(input.GetDirectionDown(Axis.Horizontal, 1));
        // Start is bound to Pause as well as to Submit, so one press counts for both.
        Assert.True(Pressed(Key.PadStart).GetButtonDown(GameButton.Pause));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Taking_the_pad_button_or_the_key_it_stands_in_for_takes_both(bool takeTheKey)
    {
        var input = Pressed(Key.PadA);
        // One press is visible under two keys and a named button. Taking it under either key must
        // hide it under the others too, or the same press could be acted on twice.
        input.Take(takeTheKey ? Key.Space : Key.PadA);
        Assert.False(input.GetKeyDown(Key.Space));
        Assert.False(input.GetKeyDown(Key.PadA));
        Assert.False(input.GetButtonDown(GameButton.Jump));
    }

    [Fact]
    public void A_key_of_the_keyboard_is_not_pressed_by_the_pad()
    {
        var input = new InputState();
        input.QueueKey(Key.Space, true);
        input.BeginFrame();
        Assert.False(input.PressedByPad(Key.Space));
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
    }

    [Fact]
    public void The_stand_in_follows_the_keyboard_binding_and_is_let_go_even_when_that_changed_meanwhile()
    {
        var bindings = new InputBindings();
        bindings.Bind(GameButton.Jump, Key.W);
        var input = Pressed(Key.PadA, bindings);
        Assert.True(input.GetKeyDown(Key.W));
        // The binding changes while the pad button is still down. The release must let go of W,
        // the key the press stood in for, and not look up the new Q, or W would stay held.
        bindings.Bind(GameButton.Jump, Key.Q);
        input.QueuePadKey(Key.PadA, false);
        input.BeginFrame();
        Assert.False(input.GetKey(Key.W));
    }

    /// <summary>
    /// In the first row Jump takes X from Fire1, and Fire1 gets Jump's old A in the same place, so
    /// it reads "a,rb". RT is bound to nothing, so in the last row no binding gives anything up.
    /// </summary>
    [Theory]
    // binding, new pad button, its buttons after, the binding that gave the button up and its buttons after (or "")
    [InlineData("Jump", "x", "x", "Fire1", "a,rb")]
    [InlineData("Vertical-", "a", "a", "Jump", "down")]
    [InlineData("Fire2", "rt", "rt", "", "")]
    public void A_pad_remap_swaps_only_among_the_pads_bindings(string binding, string button, string after, string other, string otherAfter)
    {
        var b = new InputBindings();
        // Kept as text, since the binding lists themselves change in place and would compare equal
        // to themselves.
        var keysBefore = b.AllBindings().Select(InputBindings.SettingValue).ToList();
        Assert.True(KeyNames.TryParsePad(button, out var pad));
        var version = b.Version;

        var gaveUp = b.Remap(b.Find(binding, pad: true)!, pad);

        Assert.Equal(after, InputBindings.SettingValue(b.Find(binding, pad: true)!));
        if (other.Length == 0) Assert.Null(gaveUp);
        else
        {
            // Remap hands back the very list that lost the button, so the caller can name it.
            Assert.Same(b.Find(other, pad: true), gaveUp);
            Assert.Equal(other, b.NameOf(gaveUp!));
            Assert.Equal(otherAfter, InputBindings.SettingValue(gaveUp!));
        }
        Assert.Equal(keysBefore, b.AllBindings().Select(InputBindings.SettingValue).ToList());
        // A changed version is how a holder of the bindings can tell that they were altered.
        Assert.NotEqual(version, b.Version);
    }

    [Fact]
    public void Pad_bindings_read_back_from_their_settings_are_the_same_and_restore_defaults_puts_them_back()
    {
        var b = new InputBindings();
        // Y belonged to Fire3, so this swap also gives Fire3 the A button, which is why both names
        // are stored below.
        b.Remap(b.ButtonPad[(int)GameButton.Jump], Key.PadY);
        b.Remap(b.AxisNegativePad[(int)Axis.Vertical], Key.PadLT);
        var settings = Settings.FromJson("""{ "pad.Jump": "a", "pad.Fire3": "y", "pad.Vertical-": "down" }""", "defaults");
        foreach (var name in new[] { "Jump", "Fire3", "Vertical-" }) settings.Set("pad." + name, InputBindings.SettingValue(b.Find(name, pad: true)!));

        // A new object starts from the defaults, so the remapped buttons found in it can only have
        // come from the settings.
        var again = new InputBindings();
        KeySettings.Apply(settings, again);
        Assert.Equal([Key.PadY], again.ButtonPad[(int)GameButton.Jump]);
        Assert.Equal([Key.PadA], again.ButtonPad[(int)GameButton.Fire3]);
        Assert.Equal([Key.PadLT], again.AxisNegativePad[(int)Axis.Vertical]);

        // Taken from untouched bindings, so the check holds for the whole pad list and not just
        // the three that were changed.
        var fresh = new InputBindings().AllPadBindings().Select(InputBindings.SettingValue).ToList();
        again.RestoreDefaults();
        Assert.Equal(fresh, again.AllPadBindings().Select(InputBindings.SettingValue).ToList());
    }
}
