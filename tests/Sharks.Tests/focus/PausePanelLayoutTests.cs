/*
 * Opens the pause panel in four scenes and measures the drawn rectangles of its buttons, so that
 * the focus ring round one button can neither cover its neighbour nor cross the card's lower edge.
 */
using Reef.Controls;
using Sharks.Tests.Menus;

namespace Sharks.Tests.Focus;

/// <summary>The pause panel's column of buttons, as the focus ring sees it.</summary>
public sealed class PausePanelLayoutTests
{
    /// <summary>
    /// The order must be top to bottom: each entry is measured against the one before it, so a
    /// swapped pair gives a negative gap and fails.
    /// </summary>
    private static readonly string[] Column = ["ResumeButton", "ReplayButton", "HomeButton", "OptionsButton", "QuitButton"];

    [Theory]
    [InlineData("MainLevel")]
    [InlineData("sharkrun")]
    [InlineData("Platformer")]
    [InlineData("SpaceShooter")]
    public void The_ring_on_one_pause_button_stays_clear_of_the_next(string scene)
    {
        using var g = new TestGame(scene, MenuGame.Returning());
        g.Frames(2);
        g.Tap(Key.Escape);
        Assert.True(g.Object("Canvas/Pause/Panel").ActiveSelf);
        var focus = g.Runtime.Focus;
        // The ring's outer edge: its padding, its own stroke and the dark edge around it.
        var reach = focus.RingPadding + 2 * focus.RingThickness;
        var card = g.Object("Canvas/Pause/Panel/Card").Widget!.DrawnRect;
        for (var i = 0; i < Column.Length; i++)
        {
            var b = g.Object("Canvas/Pause/Panel/Card/" + Column[i]).Widget!.DrawnRect;
            Assert.True(b.Y + b.Height + reach <= card.Y + card.Height, $"{Column[i]} {b} runs to the card's edge {card}");
            // The first button has no neighbour above it, so it gets the card check alone.
            if (i == 0) continue;
            var above = g.Object("Canvas/Pause/Panel/Card/" + Column[i - 1]).Widget!.DrawnRect;
            var gap = b.Y - (above.Y + above.Height);
            Assert.True(gap >= reach, $"{Column[i - 1]} and {Column[i]} are {gap} apart: the ring ({reach}) covers the next");
        }
    }
}
