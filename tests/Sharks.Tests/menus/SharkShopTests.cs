/*
 * Exercises the shark shop from the price lists to the purchase, the reset and the way to the gem
 * shop, and checks that the focus ring covers no card text. A purchase runs from Buy on a locked
 * card to ConfirmationPanel, or to MoreCoinsPanel when money is short, and only Yes changes the
 * store. Prices are read from the running shop and not written into the purchase tests, so
 * balances that depend on a price are put in the store after the game is built. The price and name
 * lists leave out shark 0, so card n belongs to index n - 1.
 */
using Reef.Ui;
using Sharks.Progress;

namespace Sharks.Tests.Menus;

public class SharkShopTests
{
    // Prices as the shop's scene sets them, by lockable position (shark position + 1).
    private static int Price(TestGame game, int position) =>
        game.Get<Sharks.Menus.levelUnlockSystem>("/SharkShop").LevelUnlockCoinsAmount[position];

    [Fact]
    public void A_fresh_store_shows_sharks_1_to_9_locked_and_shark_0_open()
    {
        using var game = MenuGame.Menu(MenuGame.Returning());
        game.OpenShop();
        Assert.False(game.Shown(MenuGame.Card(0) + "/Locked"), "shark 0 lock");
        Assert.True(game.Get<Button>(MenuGame.Card(0) + "/PlayButton").Interactable);
        // The messages name the shark, since a plain failure in the loop would not say which card
        // was wrong.
        for (var n = 1; n <= 9; n++)
        {
            Assert.True(game.Shown(MenuGame.Card(n) + "/Locked"), $"shark {n} lock");
            Assert.False(game.Get<Button>(MenuGame.Card(n) + "/PlayButton").Interactable, $"shark {n} play");
        }
        Assert.Empty(game.Logs.Errors);
    }

    /// <summary>A card says its shark's name and price as the shop's lists do, whatever the lists say.</summary>
    [Fact]
    public void The_cards_are_written_from_the_shops_lists_when_it_starts()
    {
        // The shop panel is not opened here: the cards must carry their texts as soon as the menu
        // has started.
        using var game = MenuGame.Menu(MenuGame.Returning());
        var shop = game.Get<Sharks.Menus.levelUnlockSystem>("/SharkShop");
        Assert.Equal("Lava Shark", game.Text(MenuGame.Card(3) + "/Name"));
        Assert.Equal("Iron Shark", game.Text(MenuGame.Card(4) + "/Locked/Panel/Name"));
        Assert.Equal("1,500", game.Text(MenuGame.Card(4) + "/Locked/Panel/Price"));
        // Index 3 is card 4, because the lists begin with shark 1.
        shop.sharkNames[3] = "Steel Shark";
        shop.LevelUnlockCoinsAmount[3] = 1750;
        // Changing the lists does not touch the cards by itself; this call copies the names and
        // prices over again.
        shop.WriteCards();
        Assert.Equal("Steel Shark", game.Text(MenuGame.Card(4) + "/Name"));
        Assert.Equal("Steel Shark", game.Text(MenuGame.Card(4) + "/Locked/Panel/Name"));
        Assert.Equal("1,750", game.Text(MenuGame.Card(4) + "/Locked/Panel/Price"));
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void Sharks_3_and_6_cost_gems_and_the_others_coins()
    {
        using var game = MenuGame.Menu(MenuGame.Returning());
        game.OpenShop();
        for (var n = 1; n <= 9; n++)
        {
            var icon = game.Get<Image>(MenuGame.Card(n) + "/Locked/Panel/PriceIcon").Sprite!.Name;
            Assert.Equal(n is 3 or 6 ? "gem" : "coin", icon);
            // The invariant culture fixes the comma as separator, so 1500 is expected as "1,500"
            // whatever the language of the machine.
            Assert.Equal(Price(game, n - 1).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), game.Text(MenuGame.Card(n) + "/Locked/Panel/Price"));
        }
    }

    /// <summary>
    /// These three are all priced in coins; the gem-priced sharks 3 and 6 have their own test.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    public void Exactly_enough_coins_buys_the_shark_and_leaves_0(int shark)
    {
        // The 7 gems play no part in the purchase. They are there to show that a coin price leaves
        // the other balance alone.
        var store = MenuGame.Returning(gems: 7);
        using var game = MenuGame.Menu(store);
        var price = Price(game, shark - 1);
        // The price can be read only from a running game, so the coins arrive after the menu has
        // started. The shop must therefore look in the store at the purchase and not rely on a
        // balance read at start.
        store.SetInt(StringKeys.Key_Coins, price);
        game.OpenShop();
        game.Click(MenuGame.Card(shark) + "/Locked/Panel/Buy");
        // Having exactly the price counts as enough, so Buy asks for confirmation instead of
        // offering more coins.
        Assert.True(game.Shown("/Canvas/ConfirmationPanel"));
        Assert.False(game.Shown("/Canvas/MoreCoinsPanel"));
        game.Click("/Canvas/ConfirmationPanel/Box/Yes");

        Assert.Equal(0, store.GetInt(StringKeys.Key_Coins));
        Assert.Equal(7, store.GetInt(StringKeys.Key_Diamonds));
        Assert.Equal(1, store.GetInt(StringKeys.Key_Sharks[shark]));
        Assert.False(game.Shown("/Canvas/ConfirmationPanel"));
        Assert.False(game.Shown(MenuGame.Card(shark) + "/Locked"));
        Assert.True(game.Get<Button>(MenuGame.Card(shark) + "/PlayButton").Interactable);
        // The purchase must open one card only, so the other eight are checked as still locked.
        for (var other = 1; other <= 9; other++)
            if (other != shark) Assert.True(game.Shown(MenuGame.Card(other) + "/Locked"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void A_gem_priced_shark_takes_gems_and_leaves_the_coins(int shark)
    {
        var store = MenuGame.Returning(coins: 50_000);
        using var game = MenuGame.Menu(store);
        var price = Price(game, shark - 1);
        // Four gems more than the price leave 4 afterwards, which shows that the price is
        // subtracted and the balance not just emptied.
        store.SetInt(StringKeys.Key_Diamonds, price + 4);
        game.OpenShop();
        game.Click(MenuGame.Card(shark) + "/Locked/Panel/Buy");
        game.Click("/Canvas/ConfirmationPanel/Box/Yes");
        Assert.Equal(4, store.GetInt(StringKeys.Key_Diamonds));
        Assert.Equal(50_000, store.GetInt(StringKeys.Key_Coins));
        Assert.Equal(1, store.GetInt(StringKeys.Key_Sharks[shark]));
    }

    /// <summary>
    /// The amount of the shark's own currency is replaced below by its price less one. The million
    /// in the other currency shows that one cannot pay for the other.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1_000_000)]  // coins short by one, plenty of gems
    [InlineData(3, 1_000_000, 0)]  // gems short, plenty of coins
    public void Not_enough_money_opens_the_more_coins_panel_and_writes_nothing(int shark, int coins, int gems)
    {
        var store = MenuGame.Returning(coins, gems);
        using var game = MenuGame.Menu(store);
        var price = Price(game, shark - 1);
        if (shark is 3 or 6) store.SetInt(StringKeys.Key_Diamonds, price - 1);
        else store.SetInt(StringKeys.Key_Coins, price - 1);
        // The count is taken after the test's own writes, so the comparison below covers just
        // opening the shop and pressing Buy.
        var writes = store.Writes;
        game.OpenShop();
        game.Click(MenuGame.Card(shark) + "/Locked/Panel/Buy");
        Assert.True(game.Shown("/Canvas/MoreCoinsPanel"));
        Assert.False(game.Shown("/Canvas/ConfirmationPanel"));
        Assert.Equal(writes, store.Writes);
        game.Click("/Canvas/MoreCoinsPanel/Box/Ok");
        Assert.False(game.Shown("/Canvas/MoreCoinsPanel"));
        // Closing the panel must leave the shark locked.
        Assert.True(game.Shown(MenuGame.Card(shark) + "/Locked"));
    }

    [Fact]
    public void Money_spent_while_the_dialog_was_open_turns_the_yes_into_more_coins()
    {
        var store = MenuGame.Returning();
        using var game = MenuGame.Menu(store);
        // Exactly the price is enough for Buy to open the question.
        store.SetInt(StringKeys.Key_Coins, Price(game, 0));
        game.OpenShop();
        game.Click(MenuGame.Card(1) + "/Locked/Panel/Buy");
        // The balance drops while the question is open. Yes has to check the price again; relying
        // on the check made by Buy would sell the shark for money that is gone.
        store.SetInt(StringKeys.Key_Coins, 10);
        game.Click("/Canvas/ConfirmationPanel/Box/Yes");
        Assert.False(game.Shown("/Canvas/ConfirmationPanel"));
        Assert.True(game.Shown("/Canvas/MoreCoinsPanel"));
        Assert.Equal(10, store.GetInt(StringKeys.Key_Coins));
        // The key was not set before, and a missing key reads as 0, so this holds only if the
        // purchase wrote no ownership.
        Assert.Equal(0, store.GetInt(StringKeys.Key_Sharks[1]));
    }

    [Fact]
    public void No_in_the_dialog_buys_nothing()
    {
        var store = MenuGame.Returning(coins: 100_000);
        using var game = MenuGame.Menu(store);
        game.OpenShop();
        game.Click(MenuGame.Card(2) + "/Locked/Panel/Buy");
        game.Click("/Canvas/ConfirmationPanel/Box/No");
        Assert.False(game.Shown("/Canvas/ConfirmationPanel"));
        // The balance is far above the price, so it is the No, and not a lack of money, that stops
        // the purchase.
        Assert.Equal(100_000, store.GetInt(StringKeys.Key_Coins));
        Assert.Equal(0, store.GetInt(StringKeys.Key_Sharks[2]));
    }

    [Fact]
    public void The_gems_panel_shows_the_new_balances_on_both_pairs_after_a_purchase()
    {
        var store = MenuGame.Returning(coins: 12_345, gems: 99);
        using var game = MenuGame.Menu(store);
        // Each balance has two labels, one in the top bar and one in the gem shop. They show plain
        // digits, unlike the prices on the cards, which have a thousands separator.
        foreach (var p in new[] { "/Canvas/TopBar/Coins/Coin1", "/Canvas/GemShop/Box/CoinsBox/Coin2" }) Assert.Equal("12345", game.Text(p));
        foreach (var p in new[] { "/Canvas/TopBar/Gems/Jems", "/Canvas/GemShop/Box/GemsBox/Jems2" }) Assert.Equal("99", game.Text(p));
        var coinPrice = Price(game, 0);
        // Index 2 is shark 3, which is priced in gems, so the two purchases below change one
        // balance each.
        var gemPrice = Price(game, 2);
        game.OpenShop();
        game.Click(MenuGame.Card(1) + "/Locked/Panel/Buy");
        game.Click("/Canvas/ConfirmationPanel/Box/Yes");
        game.Click(MenuGame.Card(3) + "/Locked/Panel/Buy");
        game.Click("/Canvas/ConfirmationPanel/Box/Yes");
        // The expected texts are worked out from the prices read above, so the test still holds if
        // a price is changed within the money given here.
        var coins = (12_345 - coinPrice).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var gems = (99 - gemPrice).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(coins, game.Text("/Canvas/TopBar/Coins/Coin1"));
        Assert.Equal(coins, game.Text("/Canvas/GemShop/Box/CoinsBox/Coin2"));
        Assert.Equal(gems, game.Text("/Canvas/TopBar/Gems/Jems"));
        Assert.Equal(gems, game.Text("/Canvas/GemShop/Box/GemsBox/Jems2"));
    }

    [Fact]
    public void Zero_balances_show_0_on_all_four_labels()
    {
        using var game = MenuGame.Menu(MenuGame.Returning());
        // A balance of 0 has to be written out as a digit and not left as an empty label.
        foreach (var p in new[] { "/Canvas/TopBar/Coins/Coin1", "/Canvas/GemShop/Box/CoinsBox/Coin2", "/Canvas/TopBar/Gems/Jems", "/Canvas/GemShop/Box/GemsBox/Jems2" })
            Assert.Equal("0", game.Text(p));
    }

    [Fact]
    public void A_purchase_is_in_the_store_before_any_label_changes()
    {
        // A purchase with no gems panel in the scene (its object gone) is still complete in the store.
        var store = MenuGame.Returning(coins: 100_000);
        using var game = MenuGame.Menu(store);
        Reef.Scenes.GameObject.Destroy(game.Object("/Gems"));
        // The frame lets the destruction be carried out before the shop is used.
        game.Frames(1);
        // A static field outlives the object it points to, so it is cleared by hand. The purchase
        // then has no panel to tell about the new balances.
        Sharks.Menus.JuelPanel.instance = null;
        game.OpenShop();
        game.Click(MenuGame.Card(4) + "/Locked/Panel/Buy");
        game.Click("/Canvas/ConfirmationPanel/Box/Yes");
        // Ownership and payment are both in the store although no panel could be refreshed, and
        // the empty error log shows that its absence was handled.
        Assert.Equal(1, store.GetInt(StringKeys.Key_Sharks[4]));
        Assert.Equal(100_000 - Price(game, 3), store.GetInt(StringKeys.Key_Coins));
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void A_purchase_survives_a_restart_of_the_game()
    {
        var store = MenuGame.Returning(coins: 100_000);
        // The first game is disposed before the second is built, so only the store can carry the
        // purchase over.
        using (var game = MenuGame.Menu(store))
        {
            game.OpenShop();
            game.Click(MenuGame.Card(2) + "/Locked/Panel/Buy");
            game.Click("/Canvas/ConfirmationPanel/Box/Yes");
        }
        using var again = MenuGame.Menu(store);
        again.OpenShop();
        Assert.False(again.Shown(MenuGame.Card(2) + "/Locked"));
        // Shark 1 was not bought. Its lock shows that the restart restores the single purchase and
        // does not open cards in general.
        Assert.True(again.Shown(MenuGame.Card(1) + "/Locked"));
    }

    [Fact]
    public void Reset_locks_all_nine_again_behind_a_question_and_keeps_the_money()
    {
        var store = MenuGame.Returning(coins: 321, gems: 12);
        // All nine are owned at the start, so that each lock seen after the reset must come from
        // the reset.
        for (var n = 1; n <= 9; n++) store.SetInt(StringKeys.Key_Sharks[n], 1);
        store.SetInt(StringKeys.Key_Players, 5);
        using var game = MenuGame.Menu(store);
        game.OpenShop();
        for (var n = 1; n <= 9; n++) Assert.False(game.Shown(MenuGame.Card(n) + "/Locked"));

        game.Click("/Canvas/SharkShop/Reset");
        Assert.True(game.Shown("/Canvas/ResetPanel"));
        // No is tried first: the question closes and ownership stays, here sampled on shark 9.
        game.Click("/Canvas/ResetPanel/Dialog/Box/No");
        Assert.False(game.Shown("/Canvas/ResetPanel"));
        Assert.Equal(1, store.GetInt(StringKeys.Key_Sharks[9]));

        game.Click("/Canvas/SharkShop/Reset");
        game.Click("/Canvas/ResetPanel/Dialog/Box/Yes");
        Assert.False(game.Shown("/Canvas/ResetPanel"));
        for (var n = 1; n <= 9; n++)
        {
            // The reset must reach both the store and the cards already on screen, without the
            // shop being opened again.
            Assert.Equal(0, store.GetInt(StringKeys.Key_Sharks[n]));
            Assert.True(game.Shown(MenuGame.Card(n) + "/Locked"));
            Assert.False(game.Get<Button>(MenuGame.Card(n) + "/PlayButton").Interactable);
        }
        // Coins, gems and the selected shark keep their values; the reset is about ownership.
        Assert.Equal(321, store.GetInt(StringKeys.Key_Coins));
        Assert.Equal(12, store.GetInt(StringKeys.Key_Diamonds));
        Assert.Equal(5, store.GetInt(StringKeys.Key_Players));
    }

    [Fact]
    public void More_coins_leads_to_the_gem_shop_and_back()
    {
        using var game = MenuGame.Menu(MenuGame.Returning());
        game.OpenShop();
        // The store holds no coins, so Buy leads straight to the panel that has the button to the
        // gem shop.
        game.Click(MenuGame.Card(9) + "/Locked/Panel/Buy");
        game.Click("/Canvas/MoreCoinsPanel/Box/GemShop");
        Assert.False(game.Shown("/Canvas/MoreCoinsPanel"));
        Assert.True(game.Shown("/Canvas/GemShop"));
        // The gem shop hides its own add button and the main panel while it is open, and closing
        // it has to bring both back.
        Assert.False(game.Shown("/Canvas/TopBar/Addbutton"));
        Assert.False(game.Shown("/Canvas/MainPanel"));
        game.Click("/Canvas/GemShop/Box/Close");
        Assert.False(game.Shown("/Canvas/GemShop"));
        Assert.True(game.Shown("/Canvas/TopBar/Addbutton"));
        Assert.True(game.Shown("/Canvas/MainPanel"));
        // The shark shop is still there after the detour, so the player returns to where the money
        // ran out.
        Assert.True(game.Shown("/Canvas/SharkShop"));
        Assert.Empty(game.Logs.Errors);
    }
}

/// <summary>
/// The focus ring round a card's PLAY or BUY leaves the card's texts clear: it never reaches the shark's name or the
/// price above.
/// </summary>
public sealed class SharkShopRingTests
{
    /// <summary>
    /// Shark 0 is open from the start and shark 2 is bought below, so both have a working PLAY.
    /// Sharks 1 and 3 stay locked and show BUY, one with a coin price and one with a gem price.
    /// </summary>
    [Theory]
    [InlineData(0, "PlayButton")]
    [InlineData(2, "PlayButton")]
    [InlineData(1, "Locked/Panel/Buy")]
    [InlineData(3, "Locked/Panel/Buy")]
    public void The_ring_round_a_cards_button_reaches_no_text_of_its_card(int shark, string button)
    {
        var store = MenuGame.Returning();
        store.SetInt(StringKeys.Key_Sharks[2], 1);
        using var game = MenuGame.Menu(store);
        game.OpenShop();
        var card = game.Object($"/Canvas/SharkShop/Cards/Card{shark}");
        // The path is taken relative to the card. The check after it makes sure that the button is
        // really on screen, since a hidden one would prove nothing about the ring.
        var play = card.Transform.Find(button)!.GameObject;
        Assert.True(play.ActiveInHierarchy);
        // The ring shows once the keyboard is in use, so Tab is pressed first. Because Tab may
        // move the focus itself, the button is focused only afterwards.
        game.Runtime.Input.QueueKey(Reef.Controls.Key.Tab, true);
        game.Frames(1);
        game.Runtime.Input.QueueKey(Reef.Controls.Key.Tab, false);
        game.Runtime.Focus.Focus(play);
        game.Frames(2);
        var focus = game.Runtime.Focus;
        Assert.True(focus.RingVisible);
        var r = focus.RingRect;
        var reach = focus.RingReach;
        // RingRect is widened by the reach on all four sides: with a reach of 4, an x of 100 and a
        // width of 50 become 96 and 58.
        var ring = new Rect(r.X - reach, r.Y - reach, r.Width + 2 * reach, r.Height + 2 * reach);
        var labels = new List<Label>();
        card.GetComponentsInChildren(labels);
        foreach (var label in labels)
        {
            // The captions of the card's buttons are theirs (a locked card's PLAY lies under its shade).
            if (label.Text.Length == 0 || OnAButton(label.Transform)) continue;
            // The ring is measured on the screen, so the text's bounds are converted from game
            // coordinates before the two are compared.
            var text = game.Runtime.GameToScreen(label.TextBounds);
            // Two rectangles overlap only if all four comparisons hold. They are strict, so
            // touching edges pass: a text that ends at y 40 above a ring that starts at 40 is
            // clear of it.
            Assert.False(text.X < ring.X + ring.Width && ring.X < text.X + text.Width && text.Y < ring.Y + ring.Height && ring.Y < text.Y + text.Height,
                $"'{label.Text}' at {text} lies under the ring {ring}");
        }
    }

    private static bool OnAButton(Reef.Scenes.Transform t)
    {
        // The search begins at the label's own transform and climbs to the root, where Parent is
        // null, so a caption counts as the button's at any depth below it.
        for (var p = t; p is not null; p = p.Parent) if (p.GameObject.GetComponent<Button>() is not null) return true;
        return false;
    }
}
