/*
 * Drives the menu and the level with key presses and checks which panel closes and whether the
 * runtime was asked to quit. Each test opens something, calls the Escape helper and then looks at
 * both results, since closing a panel and quitting must not happen on the same press.
 */
using Reef.Controls;
using Sharks.Tests.Level;

namespace Sharks.Tests.Menus;

/// <summary>The back key closes the panel on top, as its own back or close button would, and only then quits.</summary>
public sealed class BackKeyPanelTests
{
    private static void Escape(TestGame g)
    {
        // The press is held for two frames and then released, so a second call is a new press and
        // not a key still down.
        g.Runtime.Input.QueueKey(Key.Escape, true);
        g.Frames(2);
        g.Runtime.Input.QueueKey(Key.Escape, false);
        g.Frames(1);
    }

    [Theory]
    [InlineData("/Canvas/MainPanel/Play", "/Canvas/SharkShop")]
    [InlineData("/Canvas/TopBar/Addbutton", "/Canvas/GemShop")]
    public void Escape_closes_the_open_panel_and_a_second_escape_quits(string opener, string panel)
    {
        using var g = MenuGame.Menu(MenuGame.Returning());
        g.Click(opener);
        Assert.True(g.Shown(panel));
        Escape(g);
        Assert.False(g.Shown(panel));
        Assert.False(g.Runtime.QuitRequested);
        Escape(g);
        Assert.True(g.Runtime.QuitRequested);
    }

    [Fact]
    public void Escape_on_a_question_over_the_shop_answers_no_and_keeps_the_shop()
    {
        using var g = MenuGame.Menu(MenuGame.Returning(coins: 5000));
        g.OpenShop();
        g.Click("/Canvas/SharkShop/Reset");
        Assert.True(g.Shown("/Canvas/ResetPanel"));
        Escape(g);
        Assert.False(g.Shown("/Canvas/ResetPanel"));
        Assert.True(g.Shown("/Canvas/SharkShop"));
        Assert.False(g.Runtime.QuitRequested);
    }

    [Fact]
    public void Escape_on_the_pause_panel_resumes_play()
    {
        // LevelGame wraps the TestGame that the helper needs, hence g.Game below.
        using var g = new LevelGame();
        g.Seconds(1);
        g.Click("Hud/PauseButton");
        Assert.True(g.Pause.ispause);
        Escape(g.Game);
        Assert.False(g.Pause.ispause);
        Assert.False(g.Game.Runtime.QuitRequested);
    }
}
