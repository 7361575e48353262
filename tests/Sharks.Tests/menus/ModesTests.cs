/*
 * Drives the play-modes panel of the main menu by clicks and checks what reaches the store, the
 * static Mission fields and the loaded scene. Tests fill a MemoryStore, build a game on it through
 * Modes or MenuGame.Menu, click object paths, then read the results back. The store is what
 * carries progress over: building a second game on the same store stands for a restart of the app.
 * ClearAStage plays one mission level up to its first stage clear and disposes its game before
 * returning, so the caller can start the next one.
 */
using Sharks.Progress;

namespace Sharks.Tests.Menus;

public class ModesTests
{
    /// <summary>
    /// The two assertions guard the starting point, so a broken Modes button fails here and not at
    /// some later click. The caller owns the returned game and has to dispose it.
    /// </summary>
    private static TestGame Modes(Reef.Storage.MemoryStore store)
    {
        var game = MenuGame.Menu(store);
        game.Click("/Canvas/MainPanel/Modes");
        Assert.True(game.Shown("/Canvas/PlayModes"));
        Assert.False(game.Shown("/Canvas/SharkShop"));
        return game;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Opened_from_the_menu_the_panel_dives_with_the_selected_shark(int shark)
    {
        var store = MenuGame.Returning();
        // Shark 0 needs no purchase, so Max turns its case into owning shark 1 while shark 0 is
        // selected. The preview must then follow Key_Players and not the owned sharks. For shark 4
        // the owned and the selected shark are the same.
        store.SetInt(StringKeys.Key_Sharks[Math.Max(1, shark)], 1);
        store.SetInt(StringKeys.Key_Players, shark);
        using var game = Modes(store);
        Assert.True(game.Shown($"/Canvas/PlayModes/DiveBox/Preview/Shark{shark}"));
        Assert.False(game.Shown("/Canvas/PlayModes/DiveBox/Preview/Hint"));
        // Exactly one of the ten previews may show, so the other nine are checked as hidden.
        for (var i = 0; i <= 9; i++)
            if (i != shark) Assert.False(game.Shown($"/Canvas/PlayModes/DiveBox/Preview/Shark{i}"));
    }

    [Theory]
    [InlineData(0, 120)]
    [InlineData(1, 120)]
    [InlineData(2, 400)]
    [InlineData(3, 120)]
    public void A_challenge_records_its_number_and_time_limit_and_dives_into_the_level(int challenge, int limit)
    {
        var store = MenuGame.Returning();
        using var game = Modes(store);
        game.Click($"/Canvas/PlayModes/Challenges/Challenge{challenge}");
        // The default of -1 tells a key that was never written from a stored 0, which is a valid
        // challenge number.
        Assert.Equal(challenge, store.GetInt(StringKeys.Key_Challenge, -1));
        Assert.Equal(1, store.GetInt(StringKeys.Key_Time, -1));
        Assert.Equal(limit, store.GetInt(StringKeys.Key_Timer, -1));
        // A challenge leaves the static type at -1, where a mission level sets it to its mission
        // number.
        Assert.Equal(-1, Sharks.Menus.Mission.type);
        Assert.Equal("loading1", game.Scene.Name);
        // The loading scene moves on by itself, and 3.5 seconds of game time are enough to reach
        // the level.
        game.Seconds(3.5f);
        Assert.Equal("MainLevel", game.Scene.Name);
    }

    [Fact]
    public void Endless_is_untimed_mission_type_13()
    {
        var store = MenuGame.Returning();
        using var game = Modes(store);
        game.Click("/Canvas/PlayModes/Endless");
        // Endless writes 0 here where the timed modes write 1. With -1 as the default, a missing
        // write fails too.
        Assert.Equal(0, store.GetInt(StringKeys.Key_Time, -1));
        Assert.Equal(13, store.GetInt(StringKeys.Key_LevelType, -1));
        Assert.Equal("loading1", game.Scene.Name);
        Assert.Equal(3, game.Get<Sharks.Menus.Loading>("/Loading").Level);
    }

    /// <summary>
    /// The number of open levels is max - 1 but at least 1: a max of 3 opens levels 1 and 2, a max
    /// of 10 opens all nine, and a missing key, 0, 1 or 2 opens level 1 alone.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(10, 9)]
    public void A_mission_opens_the_first_max_minus_1_levels_and_always_its_first(int? max, int open)
    {
        var store = MenuGame.Returning();
        // A null max leaves the key out of the store altogether, which is a different case from a
        // stored 0.
        if (max is { } m) store.SetInt(StringKeys.Key_Levels_Max[4], m);
        // A bought shark must not leak into the level list.
        store.SetInt(StringKeys.Key_Sharks[5], 1);
        using var game = Modes(store);
        game.Click("/Canvas/PlayModes/MissionTypes/Mission4");
        Assert.Equal(4, store.GetInt(StringKeys.Key_LevelType, -1));
        Assert.True(game.Shown("/Canvas/MissionLevels"));
        Assert.False(game.Shown("/Canvas/PlayModes"));
        for (var level = 1; level <= 9; level++)
        {
            // With max 3, open is 2: level 1 is unlocked and cleared, level 2 is unlocked but not
            // cleared, and levels 3 to 9 are locked with their Go button off.
            var unlocked = level <= open;
            Assert.Equal(!unlocked, game.Shown($"/Canvas/MissionLevels/Levels/Level{level}/Locked"));
            Assert.Equal(unlocked, game.Get<Reef.Ui.Button>($"/Canvas/MissionLevels/Levels/Level{level}/Go").Interactable);
            // Every open level but the newest has been cleared.
            Assert.Equal(level < open, game.Shown($"/Canvas/MissionLevels/Levels/Level{level}/Cleared"));
        }
    }

    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 110)]
    [InlineData(9, 400)]
    public void A_mission_level_records_the_level_and_its_time_limit(int level, int limit)
    {
        var store = MenuGame.Returning();
        // A max of 10 opens all nine levels, which the case of level 9 needs for its Go button to
        // work.
        store.SetInt(StringKeys.Key_Levels_Max[2], 10);
        using var game = Modes(store);
        game.Click("/Canvas/PlayModes/MissionTypes/Mission2");
        game.Click($"/Canvas/MissionLevels/Levels/Level{level}/Go");
        // The level button records the level of its mission type (from 1), then starts it (index from 0).
        Assert.Equal(level, store.GetInt(StringKeys.Key_Levels[2], -1));
        Assert.Equal(level - 1, store.GetInt(StringKeys.Key_Loop, -1));
        Assert.Equal(1, store.GetInt(StringKeys.Key_Time, -1));
        Assert.Equal(limit, store.GetInt(StringKeys.Key_Timer, -1));
        Assert.Equal((2, level), (Sharks.Menus.Mission.type, Sharks.Menus.Mission.level));
        Assert.Equal("loading1", game.Scene.Name);
        Assert.Equal(3, game.Get<Sharks.Menus.Loading>("/Loading").Level);
    }

    /// <summary>Plays level <paramref name="level"/> of mission <paramref name="mission"/> from the list to its first stage clear.</summary>
    private static void ClearAStage(Reef.Storage.MemoryStore store, int mission, int level)
    {
        // The game is disposed when the method returns, so what the caller sees afterwards comes
        // from the store or from static fields.
        using var game = Modes(store);
        game.Click($"/Canvas/PlayModes/MissionTypes/Mission{mission}");
        game.Click($"/Canvas/MissionLevels/Levels/Level{level}/Go");
        game.Seconds(3.5f);
        Assert.Equal("MainLevel", game.Scene.Name);
        game.Seconds(1);
        // Filling the energy bar in one call stands in for eating through the stage. The instance
        // exists only once the level is running, hence the waits before it, and the panel is
        // looked for one frame later.
        Sharks.Level.UIManager.instance!.AddToEnergyBar(1000);
        game.Frames(1);
        Assert.True(game.Shown("/Canvas/LevelCompletePanel"));
    }

    [Fact]
    public void A_stage_cleared_in_a_mission_level_opens_the_next_level_across_a_restart()
    {
        var store = MenuGame.Returning();
        // The store starts without a max for mission 3, so only level 1 is open. Clearing it
        // stores 3, which opens levels 1 and 2 by the max - 1 rule.
        ClearAStage(store, 3, 1);

        // A fresh start of the app with the same progress.
        using (var game = Modes(store))
        {
            game.Click("/Canvas/PlayModes/MissionTypes/Mission3");
            Assert.True(game.Get<Reef.Ui.Button>("/Canvas/MissionLevels/Levels/Level2/Go").Interactable);
            Assert.False(game.Shown("/Canvas/MissionLevels/Levels/Level2/Locked"));
            Assert.True(game.Shown("/Canvas/MissionLevels/Levels/Level1/Cleared"));
            Assert.False(game.Shown("/Canvas/MissionLevels/Levels/Level2/Cleared"));
            Assert.True(game.Shown("/Canvas/MissionLevels/Levels/Level3/Locked"));
            // Other missions are where they were.
            game.Click("/Canvas/MissionLevels/Back");
            game.Click("/Canvas/PlayModes/MissionTypes/Mission1");
            Assert.True(game.Shown("/Canvas/MissionLevels/Levels/Level2/Locked"));
        }

        // Playing the first level again opens nothing more, and nothing closes.
        ClearAStage(store, 3, 1);
        // Replaying level 1 leaves the max at 3. Clearing level 2, the newest open level, raises
        // it to 4 and so opens level 3.
        Assert.Equal(3, store.GetInt(StringKeys.Key_Levels_Max[3], 0));
        ClearAStage(store, 3, 2);
        Assert.Equal(4, store.GetInt(StringKeys.Key_Levels_Max[3], 0));
    }

    [Fact]
    public void A_stage_cleared_with_a_shark_from_the_shop_opens_no_mission_level()
    {
        var store = MenuGame.Returning();
        // This leaves mission 3 recorded in the store and possibly in the static Mission fields,
        // so the dive from the shop below starts with traces of a mission around.
        ClearAStage(store, 3, 1);
        using var game = MenuGame.Menu(store);
        game.OpenShop();
        game.Click(MenuGame.Card(0) + "/PlayButton");
        game.Seconds(3.5f);
        Assert.Equal("MainLevel", game.Scene.Name);
        game.Seconds(1);
        Sharks.Level.UIManager.instance!.AddToEnergyBar(1000);
        game.Frames(1);
        // 3 is the value that clearing level 1 left behind, and the stage cleared from the shop
        // must not move it.
        Assert.Equal(3, store.GetInt(StringKeys.Key_Levels_Max[3], 0));
    }

    [Fact]
    public void The_shop_keeps_its_locks_after_a_visit_to_a_level_list()
    {
        var store = MenuGame.Returning();
        store.SetInt(StringKeys.Key_Sharks[1], 1);
        // A max of 5 opens levels 1 to 4 of mission 0, while only shark 1 is owned. If the level
        // list's locks reached the shop, cards 2 to 4 would show as open.
        store.SetInt(StringKeys.Key_Levels_Max[0], 5);
        using var game = Modes(store);
        game.Click("/Canvas/PlayModes/MissionTypes/Mission0");
        game.Click("/Canvas/MissionLevels/Back");
        Assert.True(game.Shown("/Canvas/PlayModes"));
        game.Click("/Canvas/PlayModes/Sharks");
        Assert.True(game.Shown("/Canvas/SharkShop"));
        Assert.False(game.Shown(MenuGame.Card(1) + "/Locked"));
        for (var n = 2; n <= 9; n++) Assert.True(game.Shown(MenuGame.Card(n) + "/Locked"));
    }

    [Fact]
    public void Picking_a_shark_in_the_shop_shows_it_in_the_dive_panel_and_dives_with_it()
    {
        var store = MenuGame.Returning();
        store.SetInt(StringKeys.Key_Sharks[7], 1);
        using var game = MenuGame.Menu(store);
        game.OpenShop();
        // The picture selects the shark and returns to the dive panel, whereas the card's
        // PlayButton starts a dive straight from the shop.
        game.Click(MenuGame.Card(7) + "/Picture");
        Assert.True(game.Shown("/Canvas/PlayModes"));
        Assert.False(game.Shown("/Canvas/SharkShop"));
        for (var n = 0; n <= 9; n++) Assert.Equal(n == 7, game.Shown($"/Canvas/PlayModes/DiveBox/Preview/Shark{n}"));
        game.Click("/Canvas/PlayModes/Sharks");
        game.Click(MenuGame.Card(0) + "/Picture");
        for (var n = 0; n <= 9; n++) Assert.Equal(n == 0, game.Shown($"/Canvas/PlayModes/DiveBox/Preview/Shark{n}"));
        game.Click("/Canvas/PlayModes/DiveBox/Preview/Shark0/Dive");
        Assert.Equal("loading1", game.Scene.Name);
        // The second pick replaces the first, so 0 is stored and not 7. The default of -1 keeps a
        // missing key from passing as shark 0.
        Assert.Equal(0, store.GetInt(StringKeys.Key_Players, -1));
        Assert.Equal(3, game.Get<Sharks.Menus.Loading>("/Loading").Level);
    }

    [Fact]
    public void A_locked_shark_cannot_be_picked_or_played()
    {
        var store = MenuGame.Returning();
        using var game = MenuGame.Menu(store);
        game.OpenShop();
        game.Click(MenuGame.Card(8) + "/Picture");
        Assert.True(game.Shown("/Canvas/SharkShop"));
        Assert.False(game.Shown("/Canvas/PlayModes"));
        game.Click(MenuGame.Card(8) + "/PlayButton");
        Assert.Equal("MainMenu", game.Scene.Name);
        // MenuGame.Returning does not set this key, so its absence shows that neither click
        // selected the locked shark.
        Assert.False(store.HasKey(StringKeys.Key_Players));
    }
}
