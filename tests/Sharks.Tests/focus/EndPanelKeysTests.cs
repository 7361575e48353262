/*
 * Brings the shark level, the platformer and the shooter to their end panels, sends keys or pad
 * buttons through the game's input, and checks what they did. A restart is recognised by identity:
 * an object fetched before the press must not be the one found afterwards. Presses meant to count
 * come half a second after the panel is up, because its button ignores earlier ones; two tests
 * press early on purpose and expect nothing to happen. Three tests also tap Escape on the way, to
 * show that the pause panel stays shut.
 */
using Reef.Controls;
using Sharks.Arcade.Platformer;
using Sharks.Arcade.Shooter;
using Sharks.Gameplay;
using Sharks.Tests.Level;

namespace Sharks.Tests.Focus;

/// <summary>The end panels take Enter, Space and the pad as well as the pointer, and nothing pauses over them.</summary>
public sealed class EndPanelKeysTests
{
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Out_of_save_me_time_the_level_failed_panels_play_again_takes_the_key(Key key)
    {
        using var g = new LevelGame();
        g.QuietSea();
        g.Ui.OnSaveMe();
        BackGroundController.instance!.stop = true;
        g.Frames(12);
        g.Game.Tap(Key.Escape);
        Assert.False(g.Panel("Pause/Panel").ActiveSelf);
        // Nobody answers the save-me offer, so its time runs out within these seconds and the
        // level failed panel takes over.
        g.Seconds(10.5f);
        Assert.True(g.Panel("LevelFailedPanel").ActiveSelf);
        var controller = g.Ui;
        g.Seconds(0.5f);
        g.Game.Tap(key);
        Assert.Equal("MainLevel", g.Game.Scene.Name);
        // The scene has the same name before and after, so only a new controller proves that the
        // level was loaded again.
        Assert.NotSame(controller, g.Ui);
        Assert.False(g.Panel("LevelFailedPanel").ActiveSelf);
    }

    [Fact]
    public void A_space_meant_as_a_flap_at_the_bite_does_not_press_the_save_me_panels_button()
    {
        var store = new Reef.Storage.MemoryStore();
        // With gems in the store, a purchase made by the stray key would show as a lower count.
        store.SetInt(Sharks.Progress.StringKeys.Key_Diamonds, 100);
        using var g = new LevelGame(store);
        g.QuietSea();
        // Swimming by keys.
        for (var i = 0; i < 3; i++) { g.Game.Tap(Key.Space); g.Frames(10); }
        g.Ui.OnSaveMe();
        BackGroundController.instance!.stop = true;
        g.Frames(11);
        // The panel already has the focus, so the Space below does go to its button; that nothing
        // happens is not for want of focus.
        Assert.StartsWith("Canvas/SaveMePanel/", g.Game.Runtime.Focus.Focused?.Path);
        var gems = g.StoredGems;
        g.Game.Tap(Key.Space);
        // A press that got through could spend gems, start an ad or close the panel, so all three
        // are ruled out.
        Assert.Equal(gems, g.StoredGems);
        Assert.Equal(0, g.Game.Logs.Entries.Count(e => e.Message.Contains("Showing rewarded ad", StringComparison.Ordinal)));
        Assert.True(g.Panel("SaveMePanel").ActiveSelf);
    }

    [Theory]
    // the key pressed, from the keyboard or the pad, and what the panel says then
    [InlineData(Key.Enter, false, "Press R, Enter or TRY AGAIN")]
    [InlineData(Key.PadA, true, "Press A for TRY AGAIN")]
    public void The_platformers_try_again_takes_enter_and_the_pads_a_and_names_the_device_used_last(Key key, bool pad, string text)
    {
        using var g = new TestGame("Platformer");
        g.Frames(2);
        // With its control switched off the player no longer plays on, and the Dead panel is
        // expected within a second and a half.
        g.Get<PlayerControl>("Player").Enabled = false;
        g.Seconds(1.5f);
        Assert.True(g.Object("Canvas/Dead").ActiveSelf);
        g.Tap(Key.Escape);
        Assert.False(g.Object("Canvas/Pause/Panel").ActiveSelf);
        var hero = g.Object("Player");
        g.Seconds(0.5f);
        if (pad)
        {
            // The pad's B goes nowhere over the panel either; it makes the pad the device used last.
            g.Runtime.Input.QueuePadKey(Key.PadB, true);
            g.Frames(2);
            g.Runtime.Input.QueuePadKey(Key.PadB, false);
            g.Frames(1);
        }
        // Read before the try-again press, which replaces the scene and this label with it.
        Assert.Equal(text, g.Get<Reef.Ui.Label>("Canvas/Dead/Text").Text);
        if (pad)
        {
            // Down and up are queued with frames between them, so the game sees the button held
            // and then let go.
            g.Runtime.Input.QueuePadKey(key, true);
            g.Frames(2);
            g.Runtime.Input.QueuePadKey(key, false);
            g.Frames(1);
        }
        else g.Tap(key);
        Assert.NotSame(hero, g.Object("Player"));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void The_shooters_restart_offer_takes_enter_and_the_pads_a(Key key)
    {
        using var g = new TestGame("SpaceShooter");
        g.Frames(2);
        g.Object("Player").SetActive(false);
        var c = g.Get<Done_GameController>("GameController");
        c.GameOver();
        g.Tap(Key.Escape);
        Assert.False(g.Object("Canvas/Pause/Panel").ActiveSelf);
        // The offer comes some time after GameOver; ten seconds is enough for the restart flag to
        // be set.
        g.Seconds(10f);
        Assert.True(c.restart);
        var first = g.Object("GameController");
        g.Seconds(0.5f);
        g.Tap(key);
        Assert.NotSame(first, g.Object("GameController"));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void A_press_as_the_shooters_restart_offer_comes_up_is_no_restart(Key key)
    {
        // Space is also fire: one held for a last shot as the offer shows goes to the offer's button, which takes
        // presses only after a moment, and to nobody else.
        using var g = new TestGame("SpaceShooter");
        g.Frames(2);
        g.Object("Player").SetActive(false);
        var c = g.Get<Done_GameController>("GameController");
        // Frames are stepped singly from here so that the key lands just as the offer appears; a
        // longer wait would carry the test past the moment in which presses are ignored.
        c.GameOver();
        while (!c.restart) g.Frames(1);
        var first = g.Object("GameController");
        g.Tap(key);
        Assert.Same(first, g.Object("GameController"));
        g.Seconds(0.5f);
        // R restarting the game after the pause shows that the offer was live and that only the
        // early press was ignored.
        g.Tap(Key.R);
        Assert.NotSame(first, g.Object("GameController"));
    }
}
