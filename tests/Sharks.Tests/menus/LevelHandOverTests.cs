/*
 * Follows what passes between the menus and the level: the picked shark and the loading target in
 * the store, the sound volume, and the static BackGroundController.instance. Some tests click
 * through the shop and the loading screen; others write the store and start in a later scene,
 * which lets them use values the menus would not write. The shark in play is recognised by the
 * name of its cloned object.
 */
using Reef.Audio;
using Reef.Scenes;
using Sharks.Gameplay;
using Sharks.Progress;

namespace Sharks.Tests.Menus;

/// <summary>What the menus hand over to the shark level, and what the level hands back.</summary>
public class LevelHandOverTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    public void The_picked_shark_is_the_one_that_swims_in_the_level(int shark)
    {
        var store = MenuGame.Returning();
        // An entry of 1 marks the shark as bought, so its card can be played.
        store.SetInt(StringKeys.Key_Sharks[shark], 1);
        using var game = MenuGame.Menu(store);
        game.OpenShop();
        game.Click(MenuGame.Card(shark) + "/PlayButton");
        // The loading screen waits 3 seconds before the level; 3.2 is just past that.
        game.Seconds(3.2f);
        Assert.Equal("MainLevel", game.Scene.Name);
        game.Frames(2);
        Assert.NotNull(GameObject.Find($"PlayerShark{shark}(Clone)"));
        // Shark 0 is the level's fallback, so its absence shows that the pick was honoured.
        Assert.Null(GameObject.Find("PlayerShark0(Clone)"));
    }

    [Fact]
    public void The_sound_toggle_of_the_menu_keeps_its_setting_across_scenes()
    {
        var store = MenuGame.Returning();
        using var game = MenuGame.Menu(store);
        // The picture shown names what a click would do: SoundOff while the volume is 1, SoundOn
        // while it is 0.
        Assert.True(game.Shown("/Canvas/TopBar/SoundToggle/SoundOff"));
        Assert.False(game.Shown("/Canvas/TopBar/SoundToggle/SoundOn"));
        game.Click("/Canvas/TopBar/SoundToggle");
        Assert.Equal(0f, Sound.ListenerVolume);
        Assert.True(game.Shown("/Canvas/TopBar/SoundToggle/SoundOn"));
        game.Click("/Canvas/MainPanel/FreePlay");
        // The default of 1 makes a missing entry fail here instead of passing for a stored 0.
        Assert.Equal(0, store.GetInt(StringKeys.Key_Loop_Sound, 1));
        game.Frames(1);
        game.Click("/Canvas/Hud/PauseButton");
        game.Click("/Canvas/Pause/Panel/Card/HomeButton");
        game.Seconds(5.5f);
        Assert.Equal("MainMenu", game.Scene.Name);
        Assert.True(game.Shown("/Canvas/TopBar/SoundToggle/SoundOn"));
        game.Click("/Canvas/TopBar/SoundToggle");
        Assert.Equal(1f, Sound.ListenerVolume);
        Assert.True(game.Shown("/Canvas/TopBar/SoundToggle/SoundOff"));
    }

    [Fact]
    public void The_gem_shop_holds_a_scrolling_background_still_while_it_is_open()
    {
        using var game = MenuGame.Menu(MenuGame.Returning());
        var scroller = game.Object("/Sea/Water").AddComponent<BackGroundController>();
        game.Frames(1);
        // The shop reaches the scroller through this static field, so the test first makes sure
        // that it holds the one added above.
        Assert.Same(scroller, BackGroundController.instance);
        game.Click("/Canvas/TopBar/Addbutton");
        Assert.True(scroller.stop);
        game.Click("/Canvas/GemShop/Box/Close");
        Assert.False(scroller.stop);
    }

    [Fact]
    public void Without_a_scrolling_background_the_gem_shop_still_opens_and_closes()
    {
        using var game = MenuGame.Menu(MenuGame.Returning());
        // A static field outlives a game, so a scroller left by another test is cleared first.
        BackGroundController.instance = null;
        game.Click("/Canvas/TopBar/Addbutton");
        Assert.True(game.Shown("/Canvas/GemShop"));
        game.Click("/Canvas/GemShop/Box/Close");
        Assert.False(game.Shown("/Canvas/GemShop"));
        Assert.Empty(game.Logs.Errors);
    }

    /// <summary>
    /// The sharks run from 0 to 9, so 10 and -1 lie just outside either end.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(-1)]
    public void A_selected_shark_the_level_has_no_template_for_does_not_break_the_way_in(int stored)
    {
        var store = MenuGame.Returning();
        store.SetInt(StringKeys.Key_Players, stored);
        // 3 is the level's build index; the test starts on the loading screen and goes there
        // without the menu.
        store.SetInt(StringKeys.Key_Loading, 3);
        using var game = new TestGame("loading1", store);
        game.Seconds(3.2f);
        Assert.Equal("MainLevel", game.Scene.Name);
        // A further second shows that the level keeps running with the fallback shark and does not
        // drop out after its first frames.
        game.Seconds(1);
        Assert.Equal("MainLevel", game.Scene.Name);
        Assert.NotNull(GameObject.Find("PlayerShark0(Clone)"));
        Assert.Contains($"No player shark for the selected shark {stored}; playing shark 0", game.Logs.Errors);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(99)]
    public void A_shark_entry_above_7_does_not_break_the_level(int stored)
    {
        var store = MenuGame.Returning();
        store.SetInt(StringKeys.Key_Players, 2);
        // The entry belongs to the selected shark, so the level starts with the odd value in use.
        store.SetInt(StringKeys.Key_Sharks[2], stored);
        using var game = new TestGame("MainLevel", store);
        game.Seconds(1);
        Assert.NotNull(GameObject.Find("PlayerShark2(Clone)"));
        Assert.Empty(game.Logs.Errors);
    }
}
