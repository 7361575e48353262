/*
 * Plays the "Showcase" scene through TestGame and checks that the click count, label, swatch, bar
 * and shark animation stay in step. Each test builds its own game, runs two frames before it sends
 * input or reads anything, and then looks objects up by scene path, so renaming a node breaks
 * these tests. Expected colours are read from the counter's own Colors, so the palette can change
 * but its order and length matter.
 */
using Reef.Animation;
using Reef.Ui;
using Sharks.Showcase;

namespace Sharks.Tests.Showcase;

public class ShowcaseCounterTests
{
    [Fact]
    public void Before_any_click_the_lab_shows_nothing_counted()
    {
        using var game = new TestGame("Showcase");
        game.Frames(2);
        var counter = game.Get<ShowcaseCounter>("Showcase");
        Assert.Equal("0 clicks", game.Get<Label>("Canvas/Panel/Counter").Text);
        Assert.Equal(counter.Colors[0], game.Get<Image>("Canvas/Panel/Swatch").Color);
        Assert.Equal(0f, game.Get<Slider>("Canvas/Panel/Progress").Value);
        Assert.Equal("Swim", game.Get<Animator>("World/Shark").CurrentState);
    }

    /// <summary>
    /// The rows at 5 and 6 pin the wrap: on click 5 the colour is back at index 0 while the bar
    /// reads 5, and on click 6 both are at 1.
    /// </summary>
    [Theory]
    // clicks, label, colour index, bar value
    [InlineData(1, "1 click", 1, 1f)]
    [InlineData(2, "2 clicks", 2, 2f)]
    [InlineData(5, "5 clicks", 0, 5f)]
    [InlineData(6, "6 clicks", 1, 1f)]
    public void Each_click_counts_paints_the_swatch_and_fills_the_bar(int clicks, string label, int colour, float bar)
    {
        using var game = new TestGame("Showcase");
        game.Frames(2);
        for (var i = 0; i < clicks; i++) game.Click("Canvas/Panel/Button");
        var counter = game.Get<ShowcaseCounter>("Showcase");
        Assert.Equal(clicks, counter.Clicks);
        Assert.Equal(label, game.Get<Label>("Canvas/Panel/Counter").Text);
        Assert.Equal(counter.Colors[colour], game.Get<Image>("Canvas/Panel/Swatch").Color);
        Assert.Equal(bar, game.Get<Slider>("Canvas/Panel/Progress").Value);
    }

    [Fact]
    public void A_click_makes_the_shark_hop_and_then_swim_on()
    {
        using var game = new TestGame("Showcase");
        game.Frames(2);
        game.Click("Canvas/Panel/Button");
        var shark = game.Get<Animator>("World/Shark");
        Assert.Equal("Hop", shark.CurrentState);
        // The hop must end within this second; a longer one fails the next assert.
        game.Seconds(1f);
        Assert.Equal("Swim", shark.CurrentState);
    }

    [Fact]
    public void A_press_that_slides_off_the_button_does_not_count()
    {
        using var game = new TestGame("Showcase");
        game.Frames(2);
        var button = game.Get<Button>("Canvas/Panel/Button");
        game.Runtime.Input.QueuePointerPosition(button.ScreenRect.Center);
        game.Runtime.Input.QueuePointerButton(0, true);
        // Runs frames with the button held, so that press and release don't reach the game in the
        // same frame.
        game.Frames(2);
        // This point must lie outside the button's ScreenRect, or the release would complete a
        // click.
        game.Runtime.Input.QueuePointerPosition(new System.Numerics.Vector2(100, 100));
        game.Runtime.Input.QueuePointerButton(0, false);
        game.Frames(1);
        Assert.Equal(0, game.Get<ShowcaseCounter>("Showcase").Clicks);
    }

    [Fact]
    public void The_jump_key_counts_like_a_click()
    {
        using var game = new TestGame("Showcase");
        game.Frames(2);
        game.Tap(Reef.Controls.Key.Space);
        Assert.Equal(1, game.Get<ShowcaseCounter>("Showcase").Clicks);
        Assert.Equal("Hop", game.Get<Animator>("World/Shark").CurrentState);
    }
}
