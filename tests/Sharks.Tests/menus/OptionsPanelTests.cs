/*
 * Drives the options screen and checks three things for a choice: what the screen says, what the
 * running game uses, and what is kept for the next start. Menu builds a game with the real
 * settings and listens to Settings.Kept, which adds each kept value to _kept and writes it to a
 * settings file in a temporary folder. The restart test loads that file back into a second game.
 * The tests that begin in MainLevel build their game directly, so they record and write nothing.
 */
using Reef.Controls;
using Reef.Platform;
using Reef.Ui;
using Sharks.App;

namespace Sharks.Tests.Menus;

/// <summary>The options screen of the main menu: every choice takes effect at once and is kept for the next start.</summary>
public sealed class OptionsPanelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder and the list below
    /// start empty every time.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("shark-reef-options-").FullName;
    /// <summary>
    /// Values are added in the order they are kept, and a setting changed twice appears twice.
    /// Contains therefore asks whether a value was ever kept, and Last asks which one counts now.
    /// </summary>
    private readonly List<(string Name, string Value)> _kept = new();

    /// <summary>
    /// The delete has to be recursive, because the settings file lies in a subfolder.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    private string UserFile => Path.Combine(_dir, "shark-reef", "settings.json");

    /// <summary>The main menu with the real settings, each kept choice written to the player's file as the program does.</summary>
    private TestGame Menu(Settings? settings = null)
    {
        settings ??= MenuGame.RealSettings();
        // The handler is attached before the game is built, so no choice made in the game can be
        // missed.
        settings.Kept += (name, value, kind) =>
        {
            _kept.Add((name, value));
            SettingsFile.Update(UserFile, [(name, value, kind)]);
        };
        var game = new TestGame("MainMenu", MenuGame.Returning(), settings: settings);
        game.Frames(2);
        game.Click("/Canvas/TopBar/OptionsButton");
        Assert.True(game.Shown("/Canvas/Options"));
        return game;
    }

    /// <summary>
    /// The same index means the same action for keys and pad: 0 is swim up (Jump), 1 is dive (the
    /// negative side of Vertical), and Pad3 is Fire2.
    /// </summary>
    private static string Key(TestGame g, int i) => g.Text($"/Canvas/Options/Card/Key{i}/Text");
    private static string Pad(TestGame g, int i) => g.Text($"/Canvas/Options/Card/Pad{i}/Text");

    [Fact]
    public void A_new_pad_button_taken_by_another_button_swaps_the_two_and_keys_of_the_keyboard_are_not_taken_for_it()
    {
        using var game = Menu();
        Assert.Equal("A", Pad(game, 0));
        Assert.Equal("D-PAD DOWN", Pad(game, 1));
        game.Click("/Canvas/Options/Card/Pad1");
        Assert.StartsWith("PRESS THE NEW PAD BUTTON FOR DIVE", game.Text("/Canvas/Options/Card/KeyNote"));
        // A key of the keyboard is no pad button: still waiting.
        game.Tap(Reef.Controls.Key.Q);
        Assert.Equal("D-PAD DOWN", Pad(game, 1));
        game.Tap(Reef.Controls.Key.PadA);

        // Dive is half of an axis and Jump is a button, so the swap has to cross two binding
        // tables. Dive takes A from Jump, and Jump gets the d-pad's down that dive had.
        var bindings = game.Runtime.Input.Bindings;
        Assert.Equal([Reef.Controls.Key.PadA], bindings.AxisNegativePad[(int)Axis.Vertical]);
        Assert.Equal([Reef.Controls.Key.PadDown], bindings.ButtonPad[(int)GameButton.Jump]);
        Assert.Equal("A", Pad(game, 1));
        Assert.Equal("D-PAD DOWN", Pad(game, 0));
        Assert.Equal("A WAS SWIM UP'S: THE TWO SWAPPED", game.Text("/Canvas/Options/Card/KeyNote"));
        // Both sides of the swap must be kept. With only one written, the next start would give
        // both actions the same pad button.
        Assert.Contains(("pad.Vertical-", "a"), _kept);
        Assert.Contains(("pad.Jump", "down"), _kept);
        // The keyboard's keys are as they were.
        Assert.Equal("SPACE", Key(game, 0));

        // Back while waiting keeps the button, and the panel open.
        game.Click("/Canvas/Options/Card/Pad2");
        game.Tap(Reef.Controls.Key.PadBack);
        Assert.Equal("X or RB", Pad(game, 2));
        Assert.True(game.Shown("/Canvas/Options"));

        game.Click("/Canvas/Options/Card/RestoreKeys");
        Assert.Equal("A", Pad(game, 0));
        Assert.Equal("D-PAD DOWN", Pad(game, 1));
        // Last is needed because the swap already kept a value for each of these names; the
        // restored one has to come after it.
        Assert.Equal(("pad.Jump", "a"), _kept.Last(k => k.Name == "pad.Jump"));
        Assert.Equal(("pad.Vertical-", "down"), _kept.Last(k => k.Name == "pad.Vertical-"));
    }

    /// <summary>
    /// The same course is run for a keyboard row and for a pad row, each with an arrow that would
    /// normally move the focus.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_press_that_names_the_new_key_moves_no_focus_and_closes_nothing(bool pad)
    {
        using var game = Menu();
        // To the first key button with the keyboard, and press it there.
        var focus = game.Runtime.Focus;
        var target = game.Object(pad ? "/Canvas/Options/Card/Pad0" : "/Canvas/Options/Card/Key0");
        Assert.True(focus.Focus(target));
        game.Seconds(0.5f);
        // Enter only starts the waiting. The note still asking for a key shows that this press was
        // not itself taken as the new one.
        game.Tap(Reef.Controls.Key.Enter);
        Assert.StartsWith("PRESS THE NEW", game.Text("/Canvas/Options/Card/KeyNote"));

        // The new key is an arrow (the d-pad's for the pad): it moves the focus elsewhere, but not now.
        game.Tap(pad ? Reef.Controls.Key.PadRight : Reef.Controls.Key.Right);
        // The arrow was used up as the new binding, so the focus is still on the very same object.
        Assert.Same(target, focus.Focused);
        Assert.Equal(pad ? "D-PAD RIGHT" : "RIGHT", pad ? Pad(game, 0) : Key(game, 0));
        // The waiting is over: the arrows move the focus again.
        game.Tap(Reef.Controls.Key.Down);
        Assert.NotSame(target, focus.Focused);
        Assert.True(game.Shown("/Canvas/Options"));
    }

    /// <summary>
    /// The volumes start at full and move in steps of 0.1. VolumeUp therefore stays at 1.0 instead
    /// of passing it, and the value is kept all the same. Hints start on, so their first press
    /// turns them off.
    /// </summary>
    [Theory]
    // the button pressed, the setting it keeps and its value, what the screen shows then
    [InlineData("VolumeDown", "master-volume", "0.9", "/Canvas/Options/Card/VolumeText", "90 %")]
    [InlineData("VolumeUp", "master-volume", "1.0", "/Canvas/Options/Card/VolumeText", "100 %")]
    [InlineData("Fullscreen", "fullscreen", "true", "/Canvas/Options/Card/Fullscreen", "FULL SCREEN")]
    [InlineData("WindowSize", "window-height", "900", "/Canvas/Options/Card/WindowSize/Text", "1600 x 900")]
    [InlineData("MusicDown", "music-volume", "0.9", "/Canvas/Options/Card/MusicText", "90 %")]
    [InlineData("EffectsDown", "effects-volume", "0.9", "/Canvas/Options/Card/EffectsText", "90 %")]
    [InlineData("VSync", "vsync", "true", "/Canvas/Options/Card/VSync", "ON")]
    [InlineData("Flashing", "reduce-flashing", "true", "/Canvas/Options/Card/Flashing", "ON")]
    [InlineData("Hints", "control-hints", "false", "/Canvas/Options/Card/Hints", "OFF")]
    public void Each_choice_takes_effect_at_once_and_is_kept(string button, string setting, string value, string shows, string text)
    {
        using var game = Menu();
        game.Click("/Canvas/Options/Card/" + button);

        // Contains is used and not a count, because one press may keep more than one setting:
        // WindowSize changes the width along with the height.
        Assert.Contains((setting, value), _kept);
        Assert.Equal(text, game.Text(shows));
        var window = game.Runtime.Window;
        // These rows can be read back from the running game, which shows that the choice did more
        // than change a text. The volume rows are checked by their text and kept value.
        if (button == "Fullscreen") Assert.True(window.Fullscreen);
        if (button == "WindowSize") Assert.Equal((1600, 900), window.Size);
        if (button == "VSync") Assert.True(window.VSync);
        if (button == "Flashing") Assert.True(game.Runtime.Comfort.ReduceFlashing);
        if (button == "Hints") Assert.False(game.Runtime.Comfort.ControlHints);
        Assert.Empty(game.Logs.Errors);
    }

    /// <summary>
    /// Right turns a row on and Left turns it off. The first three start off and so need Right,
    /// while the hints start on and need Left.
    /// </summary>
    [Theory]
    // the toggle, the setting it keeps, and the arrow that turns it from its start
    [InlineData("Fullscreen", "fullscreen", Reef.Controls.Key.Right, "true")]
    [InlineData("VSync", "vsync", Reef.Controls.Key.Right, "true")]
    [InlineData("Flashing", "reduce-flashing", Reef.Controls.Key.Right, "true")]
    [InlineData("Hints", "control-hints", Reef.Controls.Key.Left, "false")]
    public void An_on_off_row_is_turned_by_left_and_right_while_focused_and_kept(string row, string setting, Reef.Controls.Key arrow, string value)
    {
        using var game = Menu();
        var toggle = game.Object("/Canvas/Options/Card/" + row);
        game.Tap(Reef.Controls.Key.Down); // the ring shows
        Assert.True(game.Runtime.Focus.Focus(toggle));
        game.Tap(arrow);
        Assert.Equal((setting, value), _kept.Last());
        // Left and right must turn the row without carrying the focus away from it.
        Assert.Equal(toggle, game.Runtime.Focus.Focused);
        // The opposite arrow undoes the change and Enter then flips it once more. For Hints the
        // kept values run false, true, false.
        game.Tap(arrow == Reef.Controls.Key.Left ? Reef.Controls.Key.Right : Reef.Controls.Key.Left);
        Assert.Equal((setting, value == "true" ? "false" : "true"), _kept.Last());
        game.Tap(Reef.Controls.Key.Enter);
        Assert.Equal((setting, value), _kept.Last());
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void The_sound_toggle_is_turned_by_left_and_right_while_focused()
    {
        using var game = Menu();
        // Menu leaves the options open, and they are closed first because the sound toggle belongs
        // to the top bar of the menu.
        game.Click("/Canvas/Options/Card/Close");
        game.Tap(Reef.Controls.Key.Down);
        Assert.True(game.Runtime.Focus.Focus(game.Object("/Canvas/TopBar/SoundToggle")));
        game.Tap(Reef.Controls.Key.Left);
        // Left mutes by setting the listener's volume to 0. The picture's name runs opposite to
        // the state: SoundOn shows while muted, and SoundOff while the sound plays.
        Assert.Equal(0f, Reef.Audio.Sound.ListenerVolume);
        Assert.True(game.Shown("/Canvas/TopBar/SoundToggle/SoundOn"));
        Assert.False(game.Shown("/Canvas/TopBar/SoundToggle/SoundOff"));
        game.Tap(Reef.Controls.Key.Right);
        Assert.Equal(1f, Reef.Audio.Sound.ListenerVolume);
        Assert.True(game.Shown("/Canvas/TopBar/SoundToggle/SoundOff"));
        Assert.Equal("SoundToggle", game.Runtime.Focus.Focused?.Name);
    }

    [Fact]
    public void A_new_key_taken_by_another_button_swaps_the_two_and_escape_while_waiting_keeps_the_key()
    {
        using var game = Menu();
        Assert.Equal("SPACE", Key(game, 0));
        game.Click("/Canvas/Options/Card/Key0");
        Assert.StartsWith("PRESS THE NEW KEY FOR SWIM UP", game.Text("/Canvas/Options/Card/KeyNote"));
        // S is one of the two keys of dive, so taking it for swim up forces a swap.
        game.Tap(Reef.Controls.Key.S);

        var bindings = game.Runtime.Input.Bindings;
        Assert.Equal([Reef.Controls.Key.S], bindings.ButtonKeys[(int)GameButton.Jump]);
        // Dive held Down and S. Space, the former key of swim up, takes the place of S and Down
        // stays first, so dive does not lose a key.
        Assert.Equal([Reef.Controls.Key.Down, Reef.Controls.Key.Space], bindings.AxisNegative[(int)Axis.Vertical]);
        Assert.Equal("S", Key(game, 0));
        Assert.Equal("DOWN or SPACE", Key(game, 1));
        Assert.Equal("S WAS DIVE'S: THE TWO SWAPPED", game.Text("/Canvas/Options/Card/KeyNote"));
        Assert.Contains(("bind.Jump", "s"), _kept);
        // An action with several keys is kept as one list with commas, in the order of its
        // bindings.
        Assert.Contains(("bind.Vertical-", "down,space"), _kept);

        // Escape while waiting leaves the key, and the panel open.
        game.Click("/Canvas/Options/Card/Key2");
        game.Tap(Reef.Controls.Key.Escape);
        // Key2 shows both of its keys as before, so Escape ended the waiting without becoming the
        // new key.
        Assert.Equal("CTRL or J", Key(game, 2));
        Assert.True(game.Shown("/Canvas/Options"));
        // Then Escape closes the panel as its close button would.
        game.Tap(Reef.Controls.Key.Escape);
        Assert.False(game.Shown("/Canvas/Options"));
        Assert.Equal("MainMenu", game.Scene.Name);
    }

    [Fact]
    public void Restore_defaults_puts_every_key_back_and_keeps_it()
    {
        using var game = Menu();
        game.Click("/Canvas/Options/Card/Key0");
        game.Tap(Reef.Controls.Key.Q);
        Assert.Equal("Q", Key(game, 0));
        game.Click("/Canvas/Options/Card/RestoreKeys");
        Assert.Equal("SPACE", Key(game, 0));
        // Restoring keeps the default as a value of its own. It has to be the last one for this
        // name, after the Q kept just before.
        Assert.Equal(("bind.Jump", "space"), _kept.Last(k => k.Name == "bind.Jump"));
    }

    [Fact]
    public void Options_changed_on_the_screen_survive_a_restart()
    {
        // The block disposes the first game before the file is read, so the second start has only
        // the saved settings to go by.
        using (var game = Menu())
        {
            game.Click("/Canvas/Options/Card/VolumeDown");
            // Two steps down from full volume give 0.8, the value expected after the restart.
            game.Click("/Canvas/Options/Card/VolumeDown");
            game.Click("/Canvas/Options/Card/Fullscreen");
            game.Click("/Canvas/Options/Card/WindowSize");
            game.Click("/Canvas/Options/Card/Key0");
            game.Tap(Reef.Controls.Key.W);
            game.Click("/Canvas/Options/Card/Pad3");
            game.Tap(Reef.Controls.Key.PadY);
        }

        // The next start: the defaults beside the program, the player's file over them.
        var defaults = AppSettings.LoadDefaults();
        // The empty argument list means no command-line option can hide what the player's file
        // says.
        var settings = AppSettings.Load(defaults, CommandLine.Parse([], defaults), UserFile);
        // The fallbacks here and below differ from the expected values, so a setting missing from
        // the file fails the test instead of passing by its default.
        Assert.Equal(0.8f, settings.GetFloat("master-volume", 1f));
        Assert.True(settings.GetBool("fullscreen", false));
        Assert.Equal((1600, 900), (settings.GetInt("window-width", 0), settings.GetInt("window-height", 0)));
        // The loaded settings go straight to the new game and not through Menu, so this start only
        // reads what was kept.
        using var again = new TestGame("MainMenu", MenuGame.Returning(), settings: settings);
        again.Frames(2);
        Assert.Equal([Reef.Controls.Key.W], again.Runtime.Input.Bindings.ButtonKeys[(int)GameButton.Jump]);
        // Y was Fire3's: Fire2 has it first now, and Fire3 took LB.
        Assert.Equal([Reef.Controls.Key.PadY], again.Runtime.Input.Bindings.ButtonPad[(int)GameButton.Fire2]);
        // The swap of the first game must come back whole: besides the new button of Fire2, the
        // one handed to Fire3 has to be in the file.
        Assert.Equal([Reef.Controls.Key.PadLB], again.Runtime.Input.Bindings.ButtonPad[(int)GameButton.Fire3]);
        again.Click("/Canvas/TopBar/OptionsButton");
        Assert.Equal("80 %", again.Text("/Canvas/Options/Card/VolumeText"));
        Assert.Equal("W", Key(again, 0));
        Assert.Equal("Y", Pad(again, 3));
    }

    [Fact]
    public void The_hints_in_play_name_the_keys_and_pad_buttons_as_remapped()
    {
        using var game = new TestGame("MainLevel", MenuGame.Returning(), settings: MenuGame.RealSettings());
        game.Frames(2);
        // The label is fetched once and read again after each change, so the text has to be
        // updated in place while the options are still open.
        var hint = game.Get<Reef.Ui.Label>("Canvas/Hud/Hint/Text");
        Assert.StartsWith("Click or Space: up", hint.Text);
        // Escape pauses the level, and the pause card holds the button that opens the options
        // there.
        game.Tap(Reef.Controls.Key.Escape);
        game.Click("Canvas/Pause/Panel/Card/OptionsButton");
        game.Click("Canvas/Options/Card/Key0");
        game.Tap(Reef.Controls.Key.K);
        // Only the key's name is replaced; the mouse click stays a way to swim up.
        Assert.StartsWith("Click or K: up", hint.Text);
        game.Click("Canvas/Options/Card/Pad0");
        game.Tap(Reef.Controls.Key.PadY);
        // The pad used last: the pad's hint, with its new button.
        Assert.StartsWith("Y: swim up", hint.Text);
        Assert.EndsWith("Start: pause", hint.Text);
        // The hint must use the button's display name and not the name of the enum value.
        Assert.DoesNotContain("PadY", hint.Text);
    }

    [Fact]
    public void The_sound_button_muting_everything_shows_on_the_volumes()
    {
        using var game = Menu();
        game.Click("/Canvas/Options/Card/Close");
        game.Click("/Canvas/TopBar/SoundToggle");
        game.Click("/Canvas/TopBar/OptionsButton");
        // While muted, the word takes the place of the percentage, on the music row as well as on
        // the master volume.
        Assert.Equal("MUTED", game.Text("/Canvas/Options/Card/VolumeText"));
        Assert.Equal("MUTED", game.Text("/Canvas/Options/Card/MusicText"));
    }

    [Fact]
    public void Control_hints_turned_off_in_play_fade_out_at_once_and_come_back_when_turned_on()
    {
        using var game = new TestGame("MainLevel", MenuGame.Returning(), settings: MenuGame.RealSettings());
        game.Frames(2);
        var hint = game.Get<Widget>("Canvas/Hud/Hint");
        Assert.True(hint.Alpha > 0f);
        game.Tap(Reef.Controls.Key.Escape);
        game.Click("Canvas/Pause/Panel/Card/OptionsButton");
        game.Click("Canvas/Options/Card/Hints");
        game.Frames(1);
        // The hint must be fully gone after a single frame, with the options still open over the
        // paused level. The same widget is then checked for coming back.
        Assert.Equal(0f, hint.Alpha);
        game.Click("Canvas/Options/Card/Hints");
        game.Frames(1);
        Assert.True(hint.Alpha > 0f);
    }
}
