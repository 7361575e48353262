/*
 * Checks that the play scenes share one pause behaviour: how the panel opens, where the focus
 * lands, and how each button leaves it. Play starts a scene with a returning player's store and
 * lets it run for 30 frames before a test acts. Most of the tests are theories over scene names,
 * so a scene that lacks the panel, or names its parts differently, fails by name. The pause is
 * read from the panel's active state together with the global time scale, which must be back at 1
 * whenever play goes on or the scene is left.
 */
using Reef.Controls;
using Sharks.Gameplay;
using Sharks.Tests.Menus;

namespace Sharks.Tests.Level;

/// <summary>Play pauses instead of quitting: the back key, the pad's Start and a window that loses the focus all open the pause panel.</summary>
public sealed class PauseTests
{
    /// <summary>
    /// A scene added here needs the panel at the shared path with the four button names the Escape
    /// test looks for.
    /// </summary>
    public static TheoryData<string> PlayScenes() =>
        ["MainLevel", "FreePlay", "sharkrun", "sharkrun1", "huntlevel1", "Goldmine1", "icelevel1", "Platformer", "SpaceShooter"];

    private const string Panel = "Canvas/Pause/Panel";

    private static TestGame Play(string scene)
    {
        var g = new TestGame(scene, MenuGame.Returning());
        g.Frames(30);
        return g;
    }

    [Theory]
    [MemberData(nameof(PlayScenes))]
    public void Escape_opens_the_pause_panel_on_resume_and_a_second_escape_resumes(string scene)
    {
        using var g = Play(scene);
        g.Tap(Key.Escape);
        Assert.False(g.Runtime.QuitRequested);
        Assert.Equal(scene, g.Scene.Name);
        Assert.True(g.Object(Panel).ActiveSelf);
        // A bound instead of an exact value: pausing slows time to almost nothing but does not
        // need to reach 0.
        Assert.True(Reef.Time.TimeScale < 0.01f);
        // The focus is given frames to settle on RESUME before it is read; frames still run while
        // game time is all but stopped.
        g.Frames(10);
        Assert.Equal("ResumeButton", g.Runtime.Focus.Focused?.Name);
        Assert.True(g.Runtime.Focus.RingVisible);
        foreach (var button in new[] { "ResumeButton", "ReplayButton", "HomeButton", "QuitButton" })
            Assert.Contains(g.Runtime.Focus.Pressable(), o => o.Name == button);

        g.Tap(Key.Escape);
        Assert.False(g.Object(Panel).ActiveSelf);
        Assert.Equal(1f, Reef.Time.TimeScale);
        Assert.False(g.Runtime.QuitRequested);
    }

    [Theory]
    [MemberData(nameof(PlayScenes))]
    public void A_lost_focus_pauses_and_only_the_player_resumes(string scene)
    {
        using var g = Play(scene);
        g.Runtime.NoteFocusLost();
        g.Frames(1);
        Assert.True(g.Object(Panel).ActiveSelf);
        // Three seconds pass with no input, to show that the panel does not close by itself.
        g.Seconds(3);
        Assert.True(g.Object(Panel).ActiveSelf);
        // Enter presses the focused RESUME.
        g.Tap(Key.Enter);
        Assert.False(g.Object(Panel).ActiveSelf);
        Assert.Equal(1f, Reef.Time.TimeScale);
    }

    [Theory]
    [InlineData("MainLevel")]
    [InlineData("sharkrun")]
    [InlineData("SpaceShooter")]
    public void The_pads_start_pauses_and_quit_from_the_panel_quits(string scene)
    {
        using var g = Play(scene);
        g.Runtime.Input.QueuePadKey(Key.PadStart, true);
        g.Frames(1);
        // The press and the release go into separate frames, so that each is taken up by an update
        // of its own.
        g.Runtime.Input.QueueKey(Key.PadStart, false);
        g.Frames(1);
        Assert.True(g.Object(Panel).ActiveSelf);
        g.Frames(10);
        // Down the panel (RESTART, MAIN MENU, OPTIONS) to QUIT with the d-pad (the arrow keys), then A (Space).
        for (var i = 0; i < 4; i++) { g.Runtime.Input.QueuePadKey(Key.Down, true); g.Frames(1); g.Runtime.Input.QueueKey(Key.Down, false); g.Frames(1); }
        // Four steps down from RESUME: RESTART, MAIN MENU, OPTIONS, QUIT. Adding or moving a
        // button on the panel changes the count.
        Assert.Equal("QuitButton", g.Runtime.Focus.Focused?.Name);
        g.Seconds(0.4f);
        g.Runtime.Input.QueuePadKey(Key.Space, true);
        g.Frames(1);
        Assert.True(g.Runtime.QuitRequested);
    }

    /// <summary>
    /// Escape has two meanings here: with the options open it must close only them, and the pause
    /// panel below has to stay. The same key would otherwise resume the game.
    /// </summary>
    [Theory]
    [InlineData("MainLevel", false)]
    [InlineData("sharkrun", false)]
    [InlineData("Platformer", false)]
    [InlineData("SpaceShooter", false)]
    [InlineData("MainLevel", true)]
    [InlineData("Platformer", true)]
    public void Options_open_from_the_pause_panel_and_closing_them_goes_back_to_it_still_paused_with_the_focus_on_options(string scene, bool closedByClick)
    {
        using var g = Play(scene);
        g.Tap(Key.Escape);
        Assert.True(g.Object(Panel).ActiveSelf);
        g.Click("Canvas/Pause/Panel/Card/OptionsButton");
        Assert.True(g.Object("Canvas/Options").ActiveInHierarchy);
        if (closedByClick) g.Click("Canvas/Options/Card/Close");
        else g.Tap(Key.Escape);
        Assert.False(g.Object("Canvas/Options").ActiveInHierarchy);
        Assert.True(g.Object(Panel).ActiveSelf);
        // The ring comes back to the control that opened them, as on every other panel (after the pointer, the first
        // key shows it where it is).
        if (closedByClick) g.Tap(Key.Tab);
        Assert.True(g.Runtime.Focus.RingVisible);
        Assert.Equal("OptionsButton", g.Runtime.Focus.Focused?.Name);
        Assert.Equal(scene, g.Scene.Name);
        Assert.Empty(g.Logs.Errors);
    }

    /// <summary>
    /// The home button's target depends on the scene: SpaceShooter goes straight to MainMenu,
    /// MainLevel goes by way of loading1. Both must undo the slowed time, since the time scale is
    /// global and would carry over into the next scene.
    /// </summary>
    [Theory]
    [InlineData("sharkrun", "ReplayButton", "sharkrun")]
    [InlineData("Platformer", "ReplayButton", "Platformer")]
    [InlineData("SpaceShooter", "HomeButton", "MainMenu")]
    [InlineData("MainLevel", "HomeButton", "loading1")]
    public void Restart_and_main_menu_leave_at_normal_speed(string scene, string button, string to)
    {
        using var g = Play(scene);
        g.Tap(Key.Escape);
        g.Click($"{Panel}/Card/{button}");
        Assert.Equal(to, g.Scene.Name);
        Assert.Equal(1f, Reef.Time.TimeScale);
    }

    [Fact]
    public void After_the_bite_the_hunts_gun_is_still_and_escape_opens_no_pause()
    {
        using var g = Play("huntlevel1");
        // Switching the shark off stands in for the bite; the end panel is up within two frames.
        sharkblue.instance!.GameObject.SetActive(false);
        g.Frames(2);
        Assert.True(g.Object("Canvas/EndPanel").ActiveSelf);
        // The flags are static, so they are cleared first: a true afterwards can come only from
        // the J and K taps.
        Sharks.Arcade.Platformer.BulitFire.bulitFire = false;
        Sharks.Arcade.Platformer.MissleFire.missleFire = false;
        g.Tap(Key.J);
        g.Tap(Key.K);
        Assert.False(Sharks.Arcade.Platformer.BulitFire.bulitFire);
        Assert.False(Sharks.Arcade.Platformer.MissleFire.missleFire);
        g.Tap(Key.Escape);
        Assert.False(g.Object(Panel).ActiveSelf);
        // The end panel's PLAY AGAIN takes Enter.
        g.Seconds(0.5f);
        Assert.Equal("Again", g.Runtime.Focus.Focused?.Name);
        g.Tap(Key.Enter);
        // PLAY AGAIN leads to a scene of the same name, so the hidden end panel is what shows that
        // a new round has begun.
        Assert.Equal("huntlevel1", g.Scene.Name);
        Assert.False(g.Object("Canvas/EndPanel").ActiveSelf);
    }
}
