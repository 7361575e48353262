/*
 * Checks the privacy notice that guards the Start scene, by running a TestGame on a memory store
 * and clicking the notice's buttons. The number stored under "Privacy" decides the path: 1 lets
 * the game go on to the main menu, while anything else tried here keeps the notice up. Tests that
 * need an earlier or later run share or prefill the store, since it is what outlives a game.
 */
using Reef.Platform;
using Reef.Storage;

namespace Sharks.Tests.Menus;

public class StartSceneTests
{
    [Fact]
    public void First_start_shows_the_notice_and_waits_for_it()
    {
        using var game = new TestGame(store: new MemoryStore(), settings: MenuGame.RealSettings());
        game.Seconds(5);
        Assert.Equal("Start", game.Scene.Name);
        Assert.True(game.Shown("/Canvas/PrivacyNotice"));
    }

    [Fact]
    public void Accepting_is_remembered_and_the_game_goes_on_to_the_main_menu()
    {
        var store = new MemoryStore();
        using (var game = new TestGame(store: store, settings: MenuGame.RealSettings()))
        {
            // Two frames are run before the click so that the scene has put up its notice.
            game.Frames(2);
            game.Click("/Canvas/PrivacyNotice/Box/Accept");
            Assert.Equal(1, store.GetInt("Privacy"));
            Assert.False(game.Shown("/Canvas/PrivacyNotice"));
            game.Seconds(2);
            Assert.Equal("MainMenu", game.Scene.Name);
        }
        // A second game on the same store plays the next start; the first is disposed before it,
        // so only the stored 1 can carry the acceptance over.
        using (var again = new TestGame(store: store, settings: MenuGame.RealSettings()))
        {
            again.Frames(2);
            Assert.False(again.Shown("/Canvas/PrivacyNotice"));
            again.Seconds(2);
            Assert.Equal("MainMenu", again.Scene.Name);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Only_exactly_1_counts_as_accepted(int stored)
    {
        var store = new MemoryStore();
        // The value is set before the game is made. 2 and -1 rule out a check for "not zero", and
        // 2 also rules out "greater than zero".
        store.SetInt("Privacy", stored);
        using var game = new TestGame(store: store, settings: MenuGame.RealSettings());
        game.Seconds(3);
        Assert.True(game.Shown("/Canvas/PrivacyNotice"));
        Assert.Equal("Start", game.Scene.Name);
    }

    [Fact]
    public void Reading_the_policy_opens_the_policy_page_of_the_settings_and_keeps_the_notice_up()
    {
        using var game = new TestGame(store: new MemoryStore(), settings: MenuGame.RealSettings());
        game.Frames(2);
        game.Click("/Canvas/PrivacyNotice/Box/Policy");
        var browser = Assert.IsType<RecordingBrowser>(game.Runtime.Browser);
        // Comparing the whole list also fails if the page is opened twice.
        Assert.Equal([MenuGame.RealSettings().GetString("privacy-url")], browser.Opened);
        Assert.True(game.Shown("/Canvas/PrivacyNotice"));
        Assert.Equal(0, game.Store.GetInt("Privacy"));
    }

    [Fact]
    public void A_missing_policy_address_is_logged_and_the_notice_stays()
    {
        // Bare Settings hold no "privacy-url", unlike MenuGame.RealSettings, which is what brings
        // on the logged error.
        using var game = new TestGame(store: new MemoryStore(), settings: new Settings());
        game.Frames(2);
        game.Click("/Canvas/PrivacyNotice/Box/Policy");
        Assert.Contains("No privacy policy address is set (setting \"privacy-url\")", game.Logs.Errors);
        Assert.True(game.Shown("/Canvas/PrivacyNotice"));
        Assert.False(game.Runtime.QuitRequested);
    }

    [Fact]
    public void Quit_on_the_notice_quits_without_accepting()
    {
        using var game = new TestGame(store: new MemoryStore(), settings: MenuGame.RealSettings());
        game.Frames(2);
        game.Click("/Canvas/PrivacyNotice/Box/Quit");
        Assert.True(game.Runtime.QuitRequested);
        // Zero shows that quitting wrote no acceptance, so the notice would be due again at the
        // next start.
        Assert.Equal(0, game.Store.GetInt("Privacy"));
    }
}
