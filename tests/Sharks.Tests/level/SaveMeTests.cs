/*
 * Follows the offer to go on after a bite: the countdown, the revive for gems, the free revive and
 * the video button. Bitten brings the level into the bitten state without a real contact, and each
 * test then waits, pays or revives from there. Letting the time run out must bank the stage's
 * coins one time, while a revive must return to play with the countdown reset.
 */
using Reef.Storage;
using Reef.Ui;
using Sharks.Gameplay;
using Sharks.Progress;

namespace Sharks.Tests.Level;

public class SaveMeTests
{
    /// <summary>What a bite without a shield does, for the paths that do not need the contact itself.</summary>
    private static void Bitten(LevelGame g)
    {
        // The steps leave what a bite leaves: the shark inactive but not destroyed, life at 0, the
        // offer open with its countdown running, and the background standing still.
        g.Shark.GameObject.SetActive(false);
        g.Ui.LifeZero(0);
        g.Ui.OnSaveMe();
        BackGroundController.instance!.stop = true;
    }

    [Fact]
    public void The_countdown_shows_whole_seconds_and_fails_the_level_when_it_runs_out_banking_coins_once()
    {
        var store = new MemoryStore();
        store.SetInt(StringKeys.Key_Coins, 50);
        using var g = new LevelGame(store);
        g.QuietSea();
        for (var i = 0; i < 4; i++) g.Ui.addcoins(1);
        Bitten(g);
        var bar = g.Game.Get<Slider>("Canvas/SaveMePanel/Card/Countdown");
        Assert.True(g.Panel("SaveMePanel").ActiveSelf);

        g.Seconds(0.5f);
        Assert.Equal(9, bar.Value);
        Assert.Equal("9", g.Game.Get<Label>("Canvas/SaveMePanel/Card/Count").Text);
        // 9.5 seconds in, the bar already reads 0 but the level has not failed yet: the last
        // second is still played out, and the failure comes between 9.5 and 10.1 seconds.
        g.Seconds(9.0f);
        Assert.False(g.Panel("LevelFailedPanel").ActiveSelf);
        Assert.Equal(0, bar.Value);
        g.Seconds(0.6f);

        Assert.True(g.Panel("LevelFailedPanel").ActiveSelf);
        Assert.False(g.Panel("SaveMePanel").ActiveSelf);
        Assert.False(g.Ui.issaveme);
        Assert.Equal(10, g.Ui.SaveMeTime);
        Assert.Equal("4", g.Game.Get<Label>("Canvas/LevelFailedPanel/Card/CoinsRow/Text").Text);
        // 50 stored plus the 4 of this stage. The panel shows only the 4, and two more seconds
        // must not add them again.
        Assert.Equal(54, g.StoredCoins);
        g.Seconds(2);
        Assert.Equal(54, g.StoredCoins);
    }

    [Fact]
    public void Gem_revives_cost_one_then_two_then_four_gems_and_bring_the_same_shark_back()
    {
        var store = new MemoryStore();
        store.SetInt(StringKeys.Key_Diamonds, 8);
        using var g = new LevelGame(store);
        g.QuietSea();
        var shark = g.Shark;
        g.Ui.AddToEnergyBar(3);
        var y = shark.Transform.Position.Y;

        // Each row holds the price paid, the gems left and the next price on the button. The price
        // doubles with each revive, so 8 gems go 7, 5, 1.
        foreach (var (price, left, label) in new[] { (1, 7, "2"), (2, 5, "4"), (4, 1, "8") })
        {
            Bitten(g);
            g.Seconds(1);
            g.Click("SaveMePanel/Card/GemButton");
            Assert.Equal(left, g.StoredGems);
            Assert.Equal(label, g.Game.Get<Label>("Canvas/SaveMePanel/Card/GemButton/Price").Text);
            Assert.Equal(2 * price, g.Ui.jemAmount);
            Assert.False(g.Panel("SaveMePanel").ActiveSelf);
            Assert.False(BackGroundController.instance!.stop);
            Assert.True(shark.GameObject.ActiveSelf);
            Assert.Same(shark, sharkblue.instance);
            Assert.Equal(10, g.Ui.SaveMeTime);
        }
        // The 3 energy from before the first bite has outlived all three revives.
        Assert.Equal(3, g.EnergyBar.Value);

        // One gem left, the price is 8: the button does nothing and the countdown goes on.
        Bitten(g);
        g.Seconds(1);
        g.Click("SaveMePanel/Card/GemButton");
        Assert.True(g.Panel("SaveMePanel").ActiveSelf);
        Assert.Equal(1, g.StoredGems);
        // The first step already leaves 9, so a lower value means that the refused click did not
        // stop or reset the countdown.
        Assert.True(g.Ui.SaveMeTime < 9);
    }

    [Fact]
    public void A_revive_without_a_shark_object_spawns_a_new_one_and_says_so()
    {
        using var g = new LevelGame();
        g.QuietSea();
        var old = g.Shark.GameObject;
        Bitten(g);
        Reef.Scenes.GameObject.Destroy(old);
        // One frame lets the destruction take effect before the revive looks for the shark.
        g.Frames(1);
        g.Ui.SaveMeButtonFree();
        g.Frames(1);
        Assert.Contains("SharkPlayer is null! Cannot activate.", g.Game.Logs.Errors);
        // The Shark property throws when there is no player shark, so this also proves that one
        // was spawned.
        Assert.NotSame(old, g.Shark.GameObject);
        Assert.True(g.Shark.GameObject.ActiveInHierarchy);
        Assert.False(BackGroundController.instance!.stop);
    }

    [Fact]
    public void The_video_buttons_do_nothing_harmful_while_no_ads_are_running()
    {
        using var g = new LevelGame();
        Bitten(g);
        var video = g.Game.Get<Button>("Canvas/SaveMePanel/Card/VideoButton");
        Assert.False(video.Interactable);
        // Clicks the button object directly instead of through the pointer, so the disabled button
        // itself has to hold.
        video.Click();
        g.Frames(1);
        Assert.True(g.Panel("SaveMePanel").ActiveSelf);
        Assert.Empty(g.Game.Logs.Errors);
    }
}
