/*
 * Tests smaller parts of the menus and the run scenes: the delayed scene loader, floating text,
 * the promotion corner and loading by build index. The loader tests share Splash, which hands back
 * a running first scene with its own load already scheduled; the times in those tests count from
 * there. The others start the scene they need, or use a bare object when default values are the
 * point.
 */
using Reef.Ui;
using Sharks.Menus;

namespace Sharks.Tests.Menus;

public class LoadersAndTextTests
{
    // The first scene's loader opens the main menu 1.5 s after the notice is out of the way.
    private static (TestGame Game, LevelLoaderSimple Loader) Splash()
    {
        // The returning player's store keeps the notice out of the way, so the loader's 1.5 s run
        // from the start. The caller must dispose the game.
        var game = new TestGame("Start", MenuGame.Returning(), settings: MenuGame.RealSettings());
        game.Frames(2);
        return (game, game.Get<LevelLoaderSimple>("/Splash/ToMainMenu"));
    }

    [Fact]
    public void A_new_target_is_loaded_by_whichever_schedule_fires_first()
    {
        var (game, loader) = Splash();
        using (game)
        {
            game.Seconds(0.5f);
            // This load is due at 0.5 + 2 = 2.5 s. The check comes at about 1.6 s, when the
            // scene's own schedule of 1.5 s has fired and this one has not.
            loader.LoadLevelWithDelay("FreePlay", 2f);
            game.Seconds(1.1f);
            // The first schedule fired at 1.5 s and loaded the name the loader held by then.
            Assert.Equal("FreePlay", game.Scene.Name);
        }
    }

    [Fact]
    public void Cancelling_stops_every_pending_load()
    {
        var (game, loader) = Splash();
        using (game)
        {
            game.Seconds(0.5f);
            loader.LoadLevelWithDelay("FreePlay", 0.5f);
            loader.CancelLoading();
            // The two loads were due at about 1.0 s and 1.5 s, so 4 more seconds would show either
            // one if it had survived.
            game.Seconds(4);
            Assert.Equal("Start", game.Scene.Name);
        }
    }

    [Fact]
    public void The_loader_defaults_to_2_seconds_and_the_shark_level()
    {
        // Made without a scene, so nothing but the class's own defaults can be seen.
        var loader = new LevelLoaderSimple();
        Assert.Equal(2f, loader.delayInSeconds);
        Assert.Equal("MainLevel", loader.levelName);
    }

    [Fact]
    public void Floating_text_shows_the_text_under_its_place_and_floats_away()
    {
        using var game = new TestGame("sharkrun", MenuGame.Returning());
        game.Frames(1);
        var texts = TextInitializer.instance!;
        texts.displayText(game.Object("/Canvas/MenuButton"), "+3.0 LB ");
        game.Frames(1);
        var place = game.Object("/Canvas/FloatingTexts").Transform;
        Assert.Equal(1, place.ChildCount);
        var copy = place.GetChild(0).GameObject;
        Assert.Equal("FloatingText(Clone)", copy.Name);
        var label = copy.GetComponent<Label>()!;
        Assert.Equal("+3.0 LB ", label.Text);
        // Kept for comparison: screen Y grows downwards, so a smaller value later means the text
        // has risen.
        var y = label.ScreenRect.Y;
        game.Seconds(0.5f);
        Assert.True(label.ScreenRect.Y < y);
        Assert.True(label.Alpha < 1f);
        game.Seconds(1f);
        // After 1.5 s in total the copy has been removed from its place, so old texts do not pile
        // up there.
        Assert.Equal(0, place.ChildCount);
    }

    [Fact]
    public void A_promotion_corner_of_one_button_always_shows_it()
    {
        // Which button shows depends on the seed, so several seeds are tried.
        for (var seed = 1; seed <= 5; seed++)
        {
            using var game = new TestGame("MainMenu", MenuGame.Returning(), seed);
            game.Frames(1);
            var ads = game.Get<MyAds>("/Canvas/MainPanel/Promotions");
            // The list shrinks to Promo3 alone, and Allfalse then chooses anew. A choice that
            // still reckoned with four buttons could miss the single index 0.
            ads.uibuttons = [ads.uibuttons[2]];
            ads.Allfalse();
            Assert.True(game.Shown("/Canvas/MainPanel/Promotions/Promo3"));
        }
    }

    [Fact]
    public void The_menu_buttons_load_by_build_index()
    {
        using var game = MenuGame.Menu(MenuGame.Returning());
        var menu = MenuManager.instance!;
        Assert.Same(game.Get<MenuManager>("/MenuManager"), menu);
        menu.LoadLoop(4);
        game.Frames(1);
        Assert.Equal(4, game.Scene.BuildIndex);
        // The static is read again because the first load changed the scene, and the manager in
        // menu belonged to the earlier one.
        MenuManager.instance!.LoadSurvival(6);
        game.Frames(1);
        Assert.Equal(6, game.Scene.BuildIndex);
    }
}
