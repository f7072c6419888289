/*
 * Exercises the store panel opened from the main menu, where coins and gems are exchanged for each
 * other. A purchase takes two steps: choosing an item checks the balance and queues the item
 * behind a confirmation, and confirming moves both balances and saves them in one write. The tests
 * follow tempID, the index of the queued item, along with the alerts, the labels and the save
 * file. The store is a single instance that outlives scene changes, so its state carries over from
 * one scene to the next within a run.
 */
using Engine;
using OrvoWorks.Content.Menus;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

namespace Game.Tests.Menus;

public sealed class StoreTests : MenuTestBase
{
    private static STG_StoreManager Store => STG_StoreManager.Instance!;

    /// <summary>
    /// The save has to be written before the menu loads, because writing it clears the record in
    /// memory. The panel is then opened by its button, as a player would do it.
    /// </summary>
    private void OpenStore(int coins, int gems)
    {
        WriteSave(level: 1, coins: coins, gems: gems, true, false, false);
        Open("MainMenu");
        Click("StoreButton");
        Assert.True(Store.StorePanel!.ActiveSelf);
        Host.Step();
    }

    /// <summary>
    /// Single throws when a name is missing or used twice. The names must be unique anyway, since
    /// the tests also click the items' buttons by name.
    /// </summary>
    private static VirtualItem Item(string name) => StoreCatalogue.Items().Single(i => i.Name == name);

    [Fact]
    public void The_store_offers_its_exchanges_with_names_prices_and_the_balances()
    {
        OpenStore(coins: 640, gems: 9);

        var items = StoreCatalogue.Items();
        // A lower bound rather than an exact count, so the catalogue can grow; the next two checks
        // require an exchange in each direction.
        Assert.True(items.Count >= 4);
        Assert.Contains(items, i => i.ItemToUse.Currency == CurrencyTypes.Gems && i.ItemToGive.Currency == CurrencyTypes.Coins);
        Assert.Contains(items, i => i.ItemToUse.Currency == CurrencyTypes.Coins && i.ItemToGive.Currency == CurrencyTypes.Gems);
        Assert.Equal(items.Select(i => i.Name), Store.VirtualButtons.Select(b => b.UIReferences.Name!.Content));
        Assert.Equal(items.Select(i => i.ItemToUse.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture)), Store.VirtualButtons.Select(b => b.UIReferences.Price!.Content));
        Assert.Equal(("640", "9"), (Store.Coins!.Content, Store.Gems!.Content));
        // -1 means that no item is waiting for confirmation; 0 would already be the first item.
        Assert.Equal(-1, Store.tempID);
    }

    /// <summary>
    /// A pouch costs 5 gems, so 5 pass, 4 fail, and 10,000 coins do not make up for the missing
    /// gem. A shard costs 600 coins, and 100 gems do not help at 599.
    /// </summary>
    public static TheoryData<string, int, int, bool> Checks => new()
    {
        // item, coins, gems, affordable
        { "Coin Pouch", 0, 5, true },
        { "Coin Pouch", 0, 4, false },
        { "Coin Pouch", 10_000, 4, false },
        { "Gem Shard", 600, 0, true },
        { "Gem Shard", 599, 100, false },
        { "Gem Crown", 5000, 0, true },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void The_balance_check_passes_at_exactly_the_price_in_the_cost_currency(string name, int coins, int gems, bool affordable)
    {
        OpenStore(coins, gems);
        var item = Item(name);

        Assert.Equal(affordable, Store.CurrencyCheck(item.ItemToUse.Amount, item.ItemToUse.Currency));
        // A currency that is neither coins nor gems counts as not affordable, even for an amount
        // of 1, and does not throw.
        Assert.False(Store.CurrencyCheck(1, (CurrencyTypes)7));
    }

    /// <summary>
    /// These items are paid in gems and give coins. The first row goes from 100 coins and 20 gems
    /// to 350 and 15; the second spends exactly all 25 gems and ends at 1600 and 0.
    /// </summary>
    [Theory]
    [InlineData("Coin Pouch", 5, 20, 250, 20 - 5)]
    [InlineData("Coin Stack", 25, 25, 1500, 0)]
    public void Buying_gems_for_coins_asks_first_then_moves_both_balances_and_saves_at_once(string name, int price, int gems, int reward, int gemsLeft)
    {
        var sound = AddSoundController();
        OpenStore(coins: 100, gems: gems);

        Click(name);

        var confirm = OpenAlert!;
        Assert.Equal("Confirm your purchase", confirm.Title);
        Assert.Equal($"Do you want to buy {name} for {price} Gems?", confirm.Message);
        Assert.Equal(["Purchase", "Cancel"], confirm.Buttons.Select(b => b.Label));
        Assert.True(confirm.Buttons[1].IsCancel);
        // While the question is open nothing may have been paid, so the file still holds the
        // starting balances.
        Assert.Equal((100, gems), (ReadSave().Coins, ReadSave().Gems));

        Host.Step(2);
        Click("Purchase");

        Assert.Equal((100 + reward, gemsLeft), (SaveData.Instance!.Coins, SaveData.Instance.Gems));
        var saved = ReadSave();
        Assert.Equal((100 + reward, gemsLeft), (saved.Coins, saved.Gems));
        Assert.Equal(((100 + reward).ToString(System.Globalization.CultureInfo.InvariantCulture), gemsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture)), (Store.Coins!.Content, Store.Gems!.Content));
        Assert.Same(sound.VirtualItemPurchase, sound.SFXAudioSource!.Clip);
        // Read again because the confirmation has given way to a second alert; the earlier
        // variable still refers to the first one.
        var done = OpenAlert!;
        Assert.Equal("Item Purchased", done.Title);
        Assert.Equal($"{name} has been purchased and {reward} Coins have been to your inventory.", done.Message);
        Assert.Equal("Ok", Assert.Single(done.Buttons).Label);
    }

    [Fact]
    public void Without_the_balance_only_the_dialogue_appears()
    {
        OpenStore(coins: 599, gems: 2);
        var before = File.ReadAllText(SavePath);

        Click("Gem Shard");

        var alert = Assert.Single(Alerts);
        Assert.Equal(("Uhh Ohh !", "You don't have enough Coins."), (alert.Title, alert.Message));
        Assert.Equal("Ok", Assert.Single(alert.Buttons).Label);
        Assert.True(alert.Buttons[0].IsCancel);
        Assert.Equal(before, File.ReadAllText(SavePath));
        Assert.Equal((599, 2), (SaveData.Instance!.Coins, SaveData.Instance.Gems));
        // A refused item is never queued, so a later confirmation has nothing to buy.
        Assert.Equal(-1, Store.tempID);

        Host.Step(2);
        Click("Ok");
        // A refusal must not block the store: the next item is checked afresh, this time against
        // the 2 gems.
        Click("Coin Vault");
        Assert.Equal("You don't have enough Gems.", OpenAlert!.Message);
    }

    [Fact]
    public void Cancelling_the_confirmation_changes_nothing_but_keeps_the_item_waiting()
    {
        OpenStore(coins: 3000, gems: 0);
        var before = File.ReadAllText(SavePath);

        Click("Gem Cluster");
        Host.Step(2);
        Click("Cancel");

        Assert.Null(OpenAlert);
        Assert.Equal(before, File.ReadAllText(SavePath));
        // Cancel closes the question but does not reset the index, so Gem Cluster, at index 4,
        // stays queued.
        Assert.Equal(4, Store.tempID);
        Assert.Single(Alerts);
    }

    [Fact]
    public void An_item_paid_and_given_in_one_currency_changes_it_by_the_difference()
    {
        // 500 - 300 + 450 = 650. Working both sides out from the starting balance would give 200
        // or 950, depending on which result was stored last.
        OpenStore(coins: 500, gems: 0);
        Store.VirtualItems.Add(new VirtualItem
        {
            Name = "Coin Swap",
            ItemToUse = new CurrencyData(CurrencyTypes.Coins, 300),
            ItemToGive = new CurrencyData(CurrencyTypes.Coins, 450),
        });

        // Called directly with the index of the item just added. Queueing must come first, because
        // PurchaseVirtualItem takes no argument and buys what is queued.
        Store.QueuePurchaseVirtualItem(Store.VirtualItems.Count - 1);
        Store.PurchaseVirtualItem();

        Assert.Equal(650, SaveData.Instance!.Coins);
        Assert.Equal(650, ReadSave().Coins);
    }

    /// <summary>
    /// A type of its own, so this simulated death cannot be mistaken for an exception thrown by the
    /// store or the save system.
    /// </summary>
    private sealed class Killed : Exception
    {
    }

    [Theory]
    [InlineData("Coin Pouch")]
    [InlineData("Gem Shard")]
    public void A_kill_after_the_first_write_of_a_purchase_never_keeps_the_payment_without_the_goods(string name)
    {
        OpenStore(coins: 1000, gems: 50);
        var before = ReadSave();
        var item = Item(name);
        Click(name);
        Host.Step(2);
        // The process dies at the second write the purchase makes, if it makes one.
        var writes = 0;
        // Hooked up only after the item was chosen, so the count covers the confirmed purchase
        // alone. Throwing before the second write leaves on disk exactly what the first one
        // stored.
        STG_SaveSystem.BeforeWrite = _ =>
        {
            if (++writes == 2)
            {
                throw new Killed();
            }
        };

        Click("Purchase");

        var after = ReadSave();
        var paidAndGiven = (Coins: before.Coins, Gems: before.Gems);
        // The expected balances hold both sides of the exchange: a pouch turns 1000 coins and 50
        // gems into 1250 and 45.
        paidAndGiven = item.ItemToUse.Currency == CurrencyTypes.Coins
            ? (paidAndGiven.Coins - item.ItemToUse.Amount, paidAndGiven.Gems + item.ItemToGive.Amount)
            : (paidAndGiven.Coins + item.ItemToGive.Amount, paidAndGiven.Gems - item.ItemToUse.Amount);
        Assert.Equal(paidAndGiven, (after.Coins, after.Gems));
        // One write has to carry payment and goods together; splitting them over two would leave a
        // moment when only one is on disk.
        Assert.Equal(1, writes);
    }

    [Fact]
    public void The_buttons_are_built_once_and_closing_always_restores_the_time_scale()
    {
        OpenStore(coins: 0, gems: 0);
        var buttons = Store.VirtualButtons.ToArray();

        // An unusual value shows that closing sets the scale to 1 and does not bring back what was
        // there before.
        Time.TimeScale = 0.3f;
        Host.PressKey(Key.Escape);
        Assert.False(Store.StorePanel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(IsShown("ExitScreen")); // the store took the key, not the menu beneath

        Store.OpenStore(true);
        Assert.Equal(0.01f, Time.TimeScale);
        Assert.Equal(buttons, Store.VirtualButtons);
        // Counting the children as well finds leftover buttons that the list no longer holds.
        Assert.Equal(buttons.Length, FindObject("Items").Transform.ChildCount);
        Click("CloseStore");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_store_survives_the_scenes_and_a_later_one_removes_itself()
    {
        Open("MainMenu");
        var first = Store;

        Open("LevelSelection");
        Assert.Same(first, STG_StoreManager.Instance);
        // The second visit to the menu builds the scene again while the first store is still
        // alive. The older one must win, and the search includes inactive objects so that a hidden
        // duplicate would be found.
        Open("MainMenu");

        Assert.Same(first, STG_StoreManager.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<STG_StoreManager>(includeInactive: true));
        Assert.False(first.StorePanel!.ActiveSelf);
    }

    [Fact]
    public void The_menu_counter_follows_a_purchase()
    {
        // 60 gems is exactly the price of the vault, so the counters must end at 4000 coins and 0
        // gems.
        OpenStore(coins: 0, gems: 60);
        Click("Coin Vault");
        Host.Step(2);
        Click("Purchase");
        Host.Step(2);
        Click("Ok");
        Click("CloseStore");
        Host.Step();

        Assert.Equal(("4000", "0"), (TextOf("Coins"), TextOf("Gems")));
    }
}
