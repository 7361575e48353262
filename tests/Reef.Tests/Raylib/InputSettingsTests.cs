/*
 * Turns small settings texts into key, mouse and gamepad bindings and compares the result with the
 * defaults of a new InputBindings. Apply does this for most of the tests and hands back the
 * captured log, so that a test can check both the bindings and the errors. The later tests look at
 * the tables in KeyMap that tie the window library's keys and pad buttons to the engine's.
 */
using Raylib_cs;
using Reef.Controls;
using Reef.Diagnostics;
using Reef.Platform;
using Reef.Raylib;

namespace Reef.Tests.Raylib;

public class InputSettingsTests
{
    /// <summary>
    /// Starts from new bindings, so whatever the text does not name still has its default. The
    /// capture begins before the text is parsed and is handed to the caller, who must dispose it.
    /// </summary>
    private static InputBindings Apply(string json, out LogCapture logs)
    {
        Log.ToConsole = false;
        logs = Log.Capture();
        var b = new InputBindings();
        InputSettings.ApplyKeys(Settings.FromJson(json, "test"), b);
        return b;
    }

    [Theory]
    [InlineData("Jump", "space", new[] { Key.Space })]
    [InlineData("Fire1", "ctrl,j", new[] { Key.LeftControl, Key.J })]
    [InlineData("Fire2", " alt , K ", new[] { Key.LeftAlt, Key.K })]
    [InlineData("Submit", "enter,return,f1", new[] { Key.Enter, Key.Enter, Key.F1 })]
    [InlineData("Jump", "w,up", new[] { Key.W, Key.Up })]
    public void A_bind_setting_replaces_the_keys_of_its_button(string button, string keys, Key[] expected)
    {
        // Names are split at commas, trimmed and read without regard to case: " alt , K " gives
        // LeftAlt and K. Two names of one key are not merged, so "enter,return" puts Enter in
        // twice.
        var b = Apply($"{{\"bind.{button}\": \"{keys}\"}}", out var logs);
        using (logs)
        {
            Assert.True(InputBindings.TryParseButton(button, out var gb));
            Assert.Equal(expected, b.ButtonKeys[(int)gb]);
            Assert.Empty(logs.Errors);
        }
    }

    [Fact]
    public void The_mouse_stays_on_a_button_unless_the_setting_names_it()
    {
        var b = Apply("{\"bind.Fire1\": \"ctrl,j\", \"bind.Fire2\": \"k,nomouse\", \"bind.Jump\": \"space,mouse0\"}", out var logs);
        using (logs)
        {
            // Fire1 names no mouse button and keeps its default 0, Fire2 loses its own through
            // "nomouse" and becomes -1, and Jump gains 0 through "mouse0".
            Assert.Equal(0, b.ButtonPointer[(int)GameButton.Fire1]);
            Assert.Equal(-1, b.ButtonPointer[(int)GameButton.Fire2]);
            Assert.Equal(0, b.ButtonPointer[(int)GameButton.Jump]);
        }
    }

    [Fact]
    public void Axis_settings_replace_each_direction()
    {
        var b = Apply("{\"bind.Horizontal-\": \"q\", \"bind.Horizontal+\": \"e,right\"}", out var logs);
        using (logs)
        {
            Assert.Equal([Key.Q], b.AxisNegative[(int)Axis.Horizontal]);
            Assert.Equal([Key.E, Key.Right], b.AxisPositive[(int)Axis.Horizontal]);
            // The vertical axis is not in the text and keeps both default keys.
            Assert.Equal([Key.Down, Key.S], b.AxisNegative[(int)Axis.Vertical]);
        }
    }

    [Theory]
    [InlineData("{\"bind.Jump\": \"space,warp\"}", "'warp' is not a key name")]
    [InlineData("{\"bind.Dance\": \"d\"}", "no button or axis named 'Dance'")]
    public void A_bad_binding_is_logged_and_the_old_one_kept(string json, string error)
    {
        var b = Apply(json, out var logs);
        using (logs)
        {
            Assert.Equal([Key.Space], b.ButtonKeys[(int)GameButton.Jump]);
            // The unknown name must appear in the message, so that a player can find it in the
            // settings.
            Assert.Contains(logs.Errors, e => e.Contains(error));
        }
    }

    [Fact]
    public void The_game_settings_file_binds_every_button_it_names()
    {
        // Five steps up lead from the output folder, such as bin/Debug/framework, through the
        // project and tests folders to the root of the checkout.
        var file = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Sharks.App", "settings.json");
        var b = Apply(File.ReadAllText(file), out var logs);
        using (logs)
        {
            Assert.Empty(logs.Errors);
            Assert.Equal([Key.LeftControl, Key.J], b.ButtonKeys[(int)GameButton.Fire1]);
            Assert.Equal(0, b.ButtonPointer[(int)GameButton.Fire1]);
        }
    }

    [Fact]
    public void Pad_settings_pick_the_gamepad_buttons()
    {
        Log.ToConsole = false;
        using var logs = Log.Capture();
        var b = new InputBindings();
        InputSettings.ApplyKeys(Settings.FromJson("{\"pad.Jump\": \"b,rt\", \"pad.Fire1\": \"z\", \"pad.Vertical-\": \"select\"}", "test"), b);
        Assert.Equal([Key.PadB, Key.PadRT], b.ButtonPad[(int)GameButton.Jump]);
        // "z" is no pad button, so Fire1 keeps its default pair and accounts for the single error.
        // "select" is another name for PadBack.
        Assert.Equal([Key.PadX, Key.PadRB], b.ButtonPad[(int)GameButton.Fire1]);
        Assert.Equal([Key.PadBack], b.AxisNegativePad[(int)Axis.Vertical]);
        Assert.Single(logs.Errors);
    }

    /// <summary>
    /// Several window keys may lead to one engine key, as the keypad's Enter does. A key the engine
    /// does not know gives None.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.Alpha0)]
    [InlineData(KeyboardKey.Nine, Key.Alpha9)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.RightAlt, Key.RightAlt)]
    [InlineData(KeyboardKey.CapsLock, Key.None)]
    public void Window_keys_map_to_engine_keys(KeyboardKey device, Key expected) => Assert.Equal(expected, KeyMap.ToKey((int)device));

    [Fact]
    public void Every_engine_key_has_a_window_key()
    {
        // Keyboard and pad keys are held in separate sets, so a new engine key fails this test
        // until it is added to the table of its own kind.
        var mapped = KeyMap.Pairs.Select(p => p.Key).ToHashSet();
        var pad = KeyMap.PadButtons.Select(p => p.Key).ToHashSet();
        // The pad's buttons are no keys of the keyboard: only the gamepad presses them.
        foreach (var k in Enum.GetValues<Key>())
            if (k is not (Key.None or Key.Count)) Assert.Contains(k, KeyNames.IsPad(k) ? pad : mapped);
    }

    [Fact]
    public void The_pads_b_goes_back_and_start_presses_pause()
    {
        // No settings are applied here: these are the defaults, and the last two checks tie them
        // to the physical buttons.
        var b = new InputBindings();
        Assert.Contains(Key.PadB, b.ButtonPad[(int)GameButton.Cancel]);
        Assert.DoesNotContain(Key.PadB, b.ButtonPad[(int)GameButton.Fire2]);
        Assert.Equal([Key.PadStart], b.ButtonPad[(int)GameButton.Pause]);
        Assert.Contains((GamepadButton.RightFaceRight, Key.PadB), KeyMap.PadButtons);
        Assert.Contains((GamepadButton.MiddleRight, Key.PadStart), KeyMap.PadButtons);
    }
}
