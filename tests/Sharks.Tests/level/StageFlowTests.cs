/*
 * Follows a stage from its first coin to the next one: filling the bar, the stage-clear panel,
 * banking, popups, and what the next button does below and at the top level. Quiet stops the
 * spawners so that nothing but the test adds coins or energy, and Earn feeds the coin label. Coins
 * collect in that label and reach the store when the stage completes or fails, so most tests
 * follow both numbers across several stages. The last tests repeat the banking with balances near
 * int.MaxValue.
 */
using Reef.Storage;
using Reef.Ui;
using Sharks.Gameplay;
using Sharks.Progress;

namespace Sharks.Tests.Level;

public class StageFlowTests
{
    /// <summary>
    /// Hands the same game back, so that it can wrap the constructor inside a using declaration.
    /// </summary>
    private static LevelGame Quiet(LevelGame g)
    {
        g.QuietSea();
        return g;
    }

    /// <summary>
    /// Adds the coins one at a time, as single bites do, so each call goes through addcoins and its
    /// popup.
    /// </summary>
    private static void Earn(LevelGame g, int coins)
    {
        for (var i = 0; i < coins; i++) g.Ui.addcoins(1);
    }

    [Fact]
    public void A_full_bar_grows_the_shark_and_completes_the_stage_banking_coins_and_five_gems()
    {
        using var g = Quiet(new LevelGame());
        Earn(g, 7);
        // The first target is 10: at 9 nothing happens, and the one point more completes the stage
        // within the same call.
        g.Ui.AddToEnergyBar(9);
        Assert.False(g.Panel("LevelCompletePanel").ActiveSelf);

        g.Ui.AddToEnergyBar(1);

        Assert.Equal(1, g.Shark.SharkLevel);
        // The body eases from its old size into the new one, a touch past it on the way, and settles there.
        var body = g.Shark.Transform.GetChild(0);
        // No frame has run since the bar filled, so the level is already 1 while the body still
        // has the size of level 0.
        Assert.Equal(StringKeys.Sandshark[0], body.LocalScale);
        var largest = 0f;
        // Steps through the whole growth at 60 frames a second, with two frames to spare, and
        // keeps the largest size seen on the way.
        for (var i = 0; i < 60 * g.Shark.growSeconds + 2; i++)
        {
            g.Frames(1);
            largest = MathF.Max(largest, body.LocalScale.X);
        }
        Assert.Equal(StringKeys.Sandshark[1], body.LocalScale);
        // The overshoot may reach at most 1.2 times the new size.
        Assert.InRange(largest, StringKeys.Sandshark[1].X, StringKeys.Sandshark[1].X * 1.2f);
        Assert.Equal(20, g.EnergyBar.MaxValue);
        Assert.Equal(0, g.EnergyBar.Value);
        Assert.Equal(100, g.Ui.LifeTime);
        Assert.Equal(1, g.Game.Get<Slider>("Canvas/Hud/Growth/SharkProgress").Value);
        Assert.True(bloonfish.Death);
        Assert.True(Spaner.instance!.stop);
        Assert.True(g.Panel("LevelCompletePanel").ActiveSelf);
        Assert.False(g.Panel("Hud").ActiveSelf);
        Assert.Equal("7", g.Game.Get<Label>("Canvas/LevelCompletePanel/Card/CoinsRow/Text").Text);
        Assert.Equal("5", g.Game.Get<Label>("Canvas/LevelCompletePanel/Card/GemsRow/Text").Text);
        Assert.Equal(7, g.StoredCoins);
        Assert.Equal(5, g.StoredGems);
    }

    /// <summary>
    /// No revive gives three stars, one gives two, and three revives still leave one.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "No revive needed")]
    [InlineData(1, 2, "Cleared with one revive")]
    [InlineData(3, 1, "Cleared with 3 revives")]
    public void The_stage_clear_stars_count_the_revives_of_the_stage(int revives, int bright, string note)
    {
        using var g = Quiet(new LevelGame());
        for (var i = 0; i < revives; i++)
        {
            // One bite and a free revive per round, without waiting for the countdown.
            g.Shark.GameObject.SetActive(false);
            g.Ui.OnSaveMe();
            g.Ui.SaveMeButtonFree();
        }
        g.Ui.AddToEnergyBar(10);
        Assert.True(g.Panel("LevelCompletePanel").ActiveSelf);
        var shown = 0;
        // A star counts as earned when it is drawn fully opaque; the others stay on the panel with
        // a lower alpha.
        for (var i = 1; i <= 3; i++)
            if (g.Game.Get<Reef.Ui.Image>($"Canvas/LevelCompletePanel/Card/Star{i}").Color.A == 255) shown++;
        Assert.Equal(bright, shown);
        Assert.Equal(note, g.Game.Get<Label>("Canvas/LevelCompletePanel/Card/StarsNote").Text);
        // The count is back at 0 once the panel has used it, so that the next stage starts with
        // three stars again.
        Assert.Equal(0, g.Ui.RevivesThisStage);
    }

    [Fact]
    public void Popups_are_drawn_under_the_hud_and_the_stage_clear_panel_never_over_a_control()
    {
        using var g = Quiet(new LevelGame());
        Earn(g, 5);
        g.Ui.AddToEnergyBar(10); // the stage clears: a level-up popup as the panel comes up
        g.Ui.LevelUpText();
        g.Frames(1);
        Assert.True(g.Panel("LevelCompletePanel").ActiveSelf);
        Sharks.Ads.RewardedVideoHandler.instance!.RewardHelper(3); // the double reward's popup comes up on the panel too
        // Items later in the draw list are painted over earlier ones, so the test compares
        // positions in the list: the last popup item must come before the first item of the HUD
        // and of the panel.
        var list = new Reef.Rendering.DrawList();
        list.Fill(g.Game.Runtime);
        // The start values are chosen for the search: -1 means that no popup was found, and a
        // group that draws nothing stays at int.MaxValue, which any popup precedes.
        int lastPopup = -1, firstHud = int.MaxValue, firstPanel = int.MaxValue;
        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].Source?.GameObject is not { } o) continue;
            var path = o.Path;
            // A popup draws through its children too, so an item counts if its object or that
            // object's parent is the copy.
            if (o.Name == "Popup(Clone)" || o.Transform.Parent?.GameObject.Name == "Popup(Clone)") lastPopup = i;
            else if (path.StartsWith("Canvas/Hud", StringComparison.Ordinal)) firstHud = Math.Min(firstHud, i);
            else if (path.StartsWith("Canvas/LevelCompletePanel", StringComparison.Ordinal)) firstPanel = Math.Min(firstPanel, i);
        }
        Assert.True(lastPopup >= 0, "no popup drawn");
        Assert.True(lastPopup < firstHud && lastPopup < firstPanel, "a popup is drawn over the HUD or the stage-clear panel");
    }

    [Fact]
    public void The_level_up_and_coin_popups_float_up_and_go()
    {
        using var g = Quiet(new LevelGame());
        g.Ui.addcoins(1);
        g.Ui.LevelUpText();
        var all = new List<Sharks.Level.Destroy5>();
        g.Game.Object("Popups").GetComponentsInChildren(all);
        // The name filter keeps the spawned copies only. They come in the order they were made:
        // the coin first, then the level-up.
        var popups = all.Where(p => p.GameObject.Name == "Popup(Clone)").ToList();
        Assert.Equal(2, popups.Count);
        Assert.Equal("+1", popups[0].uitext!.Text);
        Assert.Equal("coin", popups[0].sp!.Sprite!.Name);
        Assert.Equal("+Level Up", popups[1].uitext!.Text);
        Assert.Equal("star", popups[1].sp!.Sprite!.Name);
        var w = popups[0].GetComponent<Widget>()!;
        var y0 = w.Position.Y;
        g.Seconds(0.6f);
        // Y grows downwards on the canvas, so a smaller value means that the popup has risen. It
        // is fading after 0.6 seconds and destroyed by 1.2.
        Assert.True(w.Position.Y < y0);
        Assert.True(w.Alpha < 1f);
        g.Seconds(0.6f);
        Assert.True(popups[0].GameObject.IsDestroyed);
        Assert.True(popups[1].GameObject.IsDestroyed);
    }

    [Fact]
    public void Next_below_the_top_level_resumes_the_same_scene_with_the_new_target()
    {
        using var g = Quiet(new LevelGame());
        Earn(g, 4);
        g.Ui.AddToEnergyBar(10);
        var scene = g.Game.Scene;
        g.Click("LevelCompletePanel/Card/NextButton");

        // Below the top level the next button goes on in the same scene object, with the spawners
        // and the HUD switched back on; only the top level reloads.
        Assert.Same(scene, g.Game.Scene);
        Assert.False(g.Panel("LevelCompletePanel").ActiveSelf);
        Assert.True(g.Panel("Hud").ActiveSelf);
        Assert.False(bloonfish.Death);
        Assert.False(Spaner.instance!.stop);
        Assert.Equal(20, g.EnergyBar.MaxValue);
        Assert.Equal("0", g.Coins.Text);
    }

    /// <summary>
    /// The label starts again at 0 after each next, so the store goes 6, then 6 + 3 = 9, then 9 + 2
    /// = 11. A label that kept its 6 would bank 9 in the second stage and give 15.
    /// </summary>
    [Fact]
    public void Coins_of_one_stage_are_banked_once_however_many_stages_follow()
    {
        using var g = Quiet(new LevelGame());
        Earn(g, 6);
        g.Ui.AddToEnergyBar(10);
        Assert.Equal(6, g.StoredCoins);
        g.Click("LevelCompletePanel/Card/NextButton");

        Earn(g, 3);
        g.Ui.AddToEnergyBar(20);
        Assert.Equal(9, g.StoredCoins);
        Assert.Equal(10, g.StoredGems);
        Assert.Equal("3", g.Game.Get<Label>("Canvas/LevelCompletePanel/Card/CoinsRow/Text").Text);
        g.Click("LevelCompletePanel/Card/NextButton");

        Earn(g, 2);
        g.Shark.GameObject.SetActive(false);
        g.Ui.OnSaveMe();
        // The third stage ends by letting the ten-second countdown run out, which banks its coins
        // as well.
        g.Seconds(10.1f);
        Assert.Equal(11, g.StoredCoins);
    }

    [Fact]
    public void The_double_reward_banks_the_panel_once_more_and_shows_it_doubled_then_next_starts_clean()
    {
        using var g = Quiet(new LevelGame());
        g.Store.SetInt(StringKeys.Key_Coins, 100);
        Earn(g, 8);
        g.Ui.AddToEnergyBar(10);
        Assert.Equal(108, g.StoredCoins);

        // Doubling adds the panel's amount one more time: 108 + 8 = 116 coins and 5 + 5 = 10 gems,
        // while the panel shows the doubled 16 and 10.
        g.Ui.DoubleRewad();
        g.Ui.updateCoinsText(); // what the rewarded-video handler does after a double reward

        Assert.Equal("16", g.Game.Get<Label>("Canvas/LevelCompletePanel/Card/CoinsRow/Text").Text);
        Assert.Equal("10", g.Game.Get<Label>("Canvas/LevelCompletePanel/Card/GemsRow/Text").Text);
        Assert.Equal(116, g.StoredCoins);
        Assert.Equal(10, g.StoredGems);

        g.Click("LevelCompletePanel/Card/NextButton");
        Assert.Equal("0", g.Coins.Text);
        Earn(g, 1);
        g.Ui.AddToEnergyBar(20);
        // One new coin gives 117: neither the 8 nor the doubled 16 is left over for the next
        // stage.
        Assert.Equal(117, g.StoredCoins);
    }

    [Fact]
    public void Coins_that_reach_the_label_after_the_banking_carry_into_the_next_stage()
    {
        using var g = Quiet(new LevelGame());
        Earn(g, 5);
        g.Ui.AddToEnergyBar(10);
        g.Ui.addcoins(5); // the five of a shark whose energy completed the stage come after the banking
        Assert.Equal(5, g.StoredCoins);
        g.Click("LevelCompletePanel/Card/NextButton");
        // The late five are neither lost nor banked with the finished stage: they open the next
        // one in the label and reach the store with it, 5 + 5 = 10.
        Assert.Equal("5", g.Coins.Text);
        g.Ui.AddToEnergyBar(20);
        Assert.Equal(10, g.StoredCoins);
    }

    [Fact]
    public void A_full_bar_at_the_top_level_completes_without_growing_and_only_once()
    {
        var store = new MemoryStore();
        // The value stored for a shark is its level, so 7 starts it at the top with a target of
        // 70.
        store.SetInt(StringKeys.Key_Sharks[0], 7);
        using var g = Quiet(new LevelGame(store));
        Assert.Equal(7, g.Shark.SharkLevel);
        Assert.Equal(70, g.EnergyBar.MaxValue);
        Earn(g, 3);
        g.Ui.AddToEnergyBar(70);
        g.Ui.AddToEnergyBar(1); // a second fish in the same physics step
        Assert.Equal(7, g.Shark.SharkLevel);
        Assert.Equal(StringKeys.Sandshark[7], g.Shark.Transform.GetChild(0).LocalScale);
        Assert.True(g.Panel("LevelCompletePanel").ActiveSelf);
        // The extra point arrives when the stage is already complete; completing twice would give
        // 10 gems.
        Assert.Equal(3, g.StoredCoins);
        Assert.Equal(5, g.StoredGems);
    }

    [Theory]
    [InlineData(0, true, 1)]    // the next shark is bought: it is selected
    [InlineData(0, false, 0)]   // not bought: the same shark again
    [InlineData(9, true, 9)]    // the last shark has no next one
    public void Next_at_the_top_level_selects_the_next_bought_shark_and_reloads_the_scene(int shark, bool nextBought, int expected)
    {
        var store = new MemoryStore();
        store.SetInt(StringKeys.Key_Players, shark);
        store.SetInt(StringKeys.Key_Sharks[shark], 7);
        // Shark 9 is the last, so there is no entry after it to mark as bought.
        if (shark < 9 && nextBought) store.SetInt(StringKeys.Key_Sharks[shark + 1], 1);
        using var g = Quiet(new LevelGame(store));
        var scene = g.Game.Scene;
        var before = g.Shark;
        // 100 is more than the top level's target of 70, so one call fills the bar.
        g.Ui.AddToEnergyBar(100);
        g.Click("LevelCompletePanel/Card/NextButton");

        Assert.Equal(expected, store.GetInt(StringKeys.Key_Players, 0));
        Assert.NotSame(scene, g.Game.Scene);
        Assert.Equal("MainLevel", g.Game.Scene.Name);
        Assert.Equal(3, g.Game.Scene.BuildIndex);
        // The new scene gets a frame to start before its shark is read.
        g.Frames(1);
        Assert.NotSame(before, g.Shark);
        Assert.Equal(expected, g.Shark.SharkNumber);
        Assert.Equal("0", g.Coins.Text);
    }

    /// <summary>Every way coins and gems reach the store, with balances at the top of the int range.</summary>
    [Theory]
    [InlineData("stage complete", int.MaxValue - 3, int.MaxValue, int.MaxValue)]
    [InlineData("stage complete", int.MaxValue, int.MaxValue - 2, int.MaxValue)]
    [InlineData("double reward", int.MaxValue - 10, int.MaxValue - 7, int.MaxValue)]
    [InlineData("level failed", int.MaxValue - 1, 0, 0)]
    [InlineData("level failed", 100, 0, 0)]
    public void Balances_at_the_top_of_the_int_range_stay_there(string banking, int coins, int gems, int gemsAfter)
    {
        // Each case earns 8 coins and then ends the stage in one of three ways. A completion adds
        // 5 gems, the double reward 5 more, and a failure none, so its gems stay at 0.
        using var g = Quiet(new LevelGame());
        g.Store.SetInt(StringKeys.Key_Coins, coins);
        g.Store.SetInt(StringKeys.Key_Diamonds, gems);
        Earn(g, 8);
        switch (banking)
        {
            case "stage complete": g.Ui.AddToEnergyBar(10); break;
            case "double reward": g.Ui.AddToEnergyBar(10); g.Ui.DoubleRewad(); break;
            default: g.Ui.OnLevelFaild(); break;
        }
        // The sum is made in long so that the expected value cannot overflow itself: 100 + 8 stays
        // 108, while int.MaxValue - 10 + 16 is cut to int.MaxValue. The double reward banks 8
        // twice, hence 16.
        var expected = (int)Math.Min(int.MaxValue, (long)coins + (banking == "double reward" ? 16 : 8));
        Assert.Equal(expected, g.StoredCoins);
        Assert.Equal(gemsAfter, g.StoredGems);
        // A sum that wrapped round would come out negative.
        Assert.True(g.StoredCoins > 0);
    }

    [Fact]
    public void The_coin_label_at_the_top_of_the_int_range_stays_there()
    {
        using var g = Quiet(new LevelGame());
        // Setting the text is enough to set the stage's count, because addcoins goes on from what
        // the label shows; three more coins must leave it at the maximum.
        g.Coins.Text = int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Earn(g, 3);
        Assert.Equal(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), g.Coins.Text);
    }
}
