/*
 * Plays the shop through MenuGame and checks the words a player would read there. Each test builds
 * a store, makes a menu game from it, opens the shop, clicks by scene path and reads a label back
 * by its path. The store must hold its coins, gems and bought sharks before the game is made,
 * because the wording is expected to follow from them.
 */
using Sharks.Progress;

namespace Sharks.Tests.Menus;

/// <summary>The shop's questions say what they are about, and a purchase is celebrated.</summary>
public sealed class ShopWordingTests
{
    [Theory]
    [InlineData(1, "UNLOCK THE ROCK SHARK FOR 300 COINS?")]
    [InlineData(3, "UNLOCK THE LAVA SHARK FOR 25 GEMS?")]
    [InlineData(9, "UNLOCK THE DIAMOND SHARK FOR 9,000 COINS?")]
    public void The_confirmation_names_the_shark_and_its_price(int shark, string question)
    {
        // 20000 coins and 100 gems cover each of the three prices: 300 coins, 25 gems and 9,000
        // coins.
        using var g = MenuGame.Menu(MenuGame.Returning(coins: 20000, gems: 100));
        g.OpenShop();
        g.Click(MenuGame.Card(shark) + "/Locked/Panel/Buy");
        Assert.Equal(question, g.Text("/Canvas/ConfirmationPanel/Box/Title"));
    }

    [Fact]
    public void A_purchase_rises_over_the_shop_with_the_sharks_name()
    {
        using var g = MenuGame.Menu(MenuGame.Returning(coins: 2000));
        g.OpenShop();
        g.Click(MenuGame.Card(1) + "/Locked/Panel/Buy");
        g.Click("/Canvas/ConfirmationPanel/Box/Yes");
        Assert.Equal(1, g.Store.GetInt(StringKeys.Key_Sharks[1], 0));
        // Last picks the hindmost clone under the Canvas and throws when there is none, so a
        // missing popup fails here.
        var popup = g.Scene.RootObjects.Single(o => o.Name == "Canvas").Transform.Children.Select(c => c.GameObject).Last(o => o.Name == "Popup(Clone)");
        Assert.Contains("ROCK SHARK!", popup.Transform.Find("Text")!.GameObject.GetComponent<Reef.Ui.Label>()!.Text);
    }

    [Theory]
    [InlineData(0, "No shark is bought yet")]
    [InlineData(1, "The one bought shark is locked again.")]
    [InlineData(3, "All 3 bought sharks are locked again.")]
    public void The_reset_question_counts_the_bought_sharks(int bought, string start)
    {
        var store = MenuGame.Returning();
        // Counting starts at 1, so shark 0 is never marked: 3 sets the keys 1, 2 and 3, and 0 sets
        // none.
        for (var i = 1; i <= bought; i++) store.SetInt(StringKeys.Key_Sharks[i], 1);
        using var g = MenuGame.Menu(store);
        g.OpenShop();
        g.Click("/Canvas/SharkShop/Reset");
        Assert.StartsWith(start, g.Text("/Canvas/ResetPanel/Dialog/Box/Text"));
    }
}
