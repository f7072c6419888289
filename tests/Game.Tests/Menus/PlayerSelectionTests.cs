/*
 * Exercises the rider selection screen in a headless run: which rider shows, who may ride, what a
 * purchase costs and where the two ways out lead. A test first prepares its state (a save file, a
 * changed scene, a setting), then opens the scene, acts through clicks, keys or direct handler
 * calls, and reads the result from the controls, from SaveData in memory and from the file on
 * disk. That order matters, because a scene variant only takes effect when the scene is built, and
 * WriteSave clears the record in memory so that the run starts from the file. Expected prices and
 * levels come from the rider catalogue.
 */
using Engine;
using OrvoWorks.Content;
using OrvoWorks.Content.Riders;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.Menus;

public sealed class PlayerSelectionTests : MenuTestBase
{
    /// <summary>
    /// Rider index 2 is the one sold for coins and index 1 the one opened by level. Reading both
    /// numbers from the catalogue keeps the tests right when prices or levels are tuned, but
    /// reordering the riders would break them.
    /// </summary>
    private static readonly int TourerPrice = RiderCatalogue.Riders[2].Price;
    private static readonly int InterceptorLevel = RiderCatalogue.Riders[1].LevelRequired;

    /// <summary>
    /// Looked up again on every access, so it follows the scene that is loaded now, and it throws
    /// when no selection screen exists.
    /// </summary>
    private static STG_PlayerSelection Screen => Find<STG_PlayerSelection>();

    private static Selection_UI Ui => Screen.SelectionUI;

    /// <summary>
    /// Registers a builder under the scene's own name that builds the normal screen and then alters
    /// it. The change runs during the build, before Open steps any frame, so call this before Open.
    /// </summary>
    private static void SelectionVariant(Action<STG_PlayerSelection> change) =>
        SceneManager.Register(nameof(Scenes.PlayerSelection), scene =>
        {
            PlayerSelectionScene.Build(scene);
            change(Find<STG_PlayerSelection>());
        });

    /// <summary>
    /// Counts from the first rider, so it expects a freshly opened screen: index 2 means two
    /// clicks, index 0 none. The closing check catches a switch that did not happen.
    /// </summary>
    private void ShowRider(int index)
    {
        for (var i = 0; i < index; i++)
        {
            Click("NextPlayer");
        }
        Assert.Equal(index, Screen.currentPlayer);
    }

    [Fact]
    public void The_riders_show_one_at_a_time_with_their_name_and_attribute_bars()
    {
        Open("PlayerSelection");

        for (var i = 0; i < RiderCatalogue.Riders.Count; i++)
        {
            var rider = RiderCatalogue.Riders[i];
            Assert.Equal(rider.Name, Ui.PlayerName!.Content);
            // Attributes are on a scale of 100 and bars on a scale of 1, so an attribute of 50
            // must fill its bar to 0.5. Comparing whole sequences also checks that there are as
            // many bars as attributes.
            Assert.Equal(rider.Attributes.Select(a => a / 100f), Ui.AtrributeFillBars.Select(b => b.FillAmount));
            // Exactly one rider object may be active: for i = 1 the expected flags are false,
            // true, false.
            Assert.Equal(Enumerable.Range(0, 3).Select(r => r == i), Screen.Players.Select(p => p.PlayerObject!.ActiveSelf));
            // No key is pressed on the last rider, so the loop ends with index 2 still shown and
            // the checks below see the end of the row.
            if (i + 1 < RiderCatalogue.Riders.Count)
            {
                Host.PressKey(Key.Right);
            }
        }
        Assert.False(Ui.NextPlayer!.Interactable);
        Assert.True(Ui.PreviousPlayer!.Interactable);
        // One step back by key and one by button, 2 to 1 to 0, covers both inputs and ends where
        // only Next may be pressed.
        Host.PressKey(Key.Left);
        Assert.Equal(1, Screen.currentPlayer);
        Click("PreviousPlayer");
        Assert.Equal(0, Screen.currentPlayer);
        Assert.False(Ui.PreviousPlayer.Interactable);
        Assert.True(Ui.NextPlayer.Interactable);
    }

    [Fact]
    public void With_one_rider_neither_switch_button_can_be_pressed()
    {
        // A single rider is first and last at once, so both end conditions have to hold together.
        SelectionVariant(s => s.Players = s.Players.Take(1).ToArray());
        Open("PlayerSelection");

        Assert.False(Ui.PreviousPlayer!.Interactable);
        Assert.False(Ui.NextPlayer!.Interactable);
        // The total follows the screen's own Players array, here cut to one, and not the length of
        // the catalogue.
        Assert.Equal(1, STGSettings.Instance.TotalPlayers);
    }

    /// <summary>
    /// Each row gives the saved flags, the number of riders and the flags expected after opening.
    /// An empty record opens the first rider, and missing entries are added as locked. Existing
    /// entries stay as they are, even a locked first rider, and entries beyond the last rider are
    /// kept: five flags with three riders remain five.
    /// </summary>
    public static TheoryData<bool[], int, bool[]> Records => new()
    {
        { [], 3, [true, false, false] },
        { [true], 3, [true, false, false] },
        { [true, true], 4, [true, true, false, false] },
        { [false, true], 3, [false, true, false] },
        { [true, false, true, true, false], 3, [true, false, true, true, false] },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_saved_unlock_records_are_brought_up_to_the_riders_and_saved(bool[] saved, int riders, bool[] expected)
    {
        SelectionVariant(s =>
        {
            // A fourth rider, as a designer would add one, repeats the last.
            while (s.Players.Length < riders)
            {
                s.Players = [.. s.Players, s.Players[^1]];
            }
        });
        WriteSave(level: 1, coins: 0, gems: 0, saved);

        Open("PlayerSelection");

        Assert.Equal(expected, SaveData.Instance!.PlayersData.Select(p => p.isUnlocked));
        // The file is checked as well as the memory, since opening the screen has to write the
        // completed records without any purchase or click.
        Assert.Equal(expected, ReadSave().PlayersData.Select(p => p.isUnlocked));
        Assert.Equal(riders, STGSettings.Instance.TotalPlayers);
    }

    /// <summary>
    /// The first number is added to the level the rider requires, the second is in thousands of
    /// coins. At exactly the required level the rider is open; one level below it stays locked,
    /// even with 4000 coins.
    /// </summary>
    [Theory]
    [InlineData(0, 4, false)]
    [InlineData(-1, 4, true)]
    [InlineData(1, 5, false)]
    public void A_level_rider_opens_at_its_level_and_never_offers_a_coin_purchase(int levelOffset, int coins, bool locked)
    {
        // The saved flag of rider 1 is false in every row, so an open rider can only come from the
        // level.
        WriteSave(level: InterceptorLevel + levelOffset, coins: coins * 1000, gems: 0, true, false, false);
        Open("PlayerSelection");

        ShowRider(1);

        Assert.Equal(!locked, Ui.PlayLevel!.Interactable);
        Assert.Equal(locked, Ui.PlayerInfoObject!.ActiveSelf);
        Assert.False(Ui.PurchaseButton_Virtual!.SceneObject.ActiveSelf);
        if (locked)
        {
            Assert.Equal(RiderCatalogue.Riders[1].Info, Ui.PlayerInfoText!.Content);
        }
    }

    [Fact]
    public void A_locked_coin_rider_shows_its_price_and_cannot_be_taken_into_the_game()
    {
        WriteSave(level: 1, coins: 10, gems: 0, true, false, false);
        Open("PlayerSelection");

        ShowRider(2);

        Assert.True(Ui.PurchaseButton_Virtual!.SceneObject.ActiveSelf);
        Assert.Equal(TourerPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.PurchaseAmount_Virtual!.Content);
        Assert.False(Ui.PlayLevel!.Interactable);
        // Host.Click is called directly because a refusal is the expected result here; the Click
        // helper would fail the test.
        Assert.False(Host.Click("PlayLevel"));
        // A scene change needs time to fade, so the test lets a second pass before it concludes
        // that none was started.
        Host.RunFor(1f);
        Assert.Equal("PlayerSelection", ActiveScene);
        // Pressed anyway, the locked rider says why.
        Assert.False(FindObject("Locked Rider Note").ActiveSelf);
        Assert.True(Host.Click("Why Locked"), "nothing takes the press on the locked rider's button");
        Assert.True(FindObject("Locked Rider Note").ActiveSelf);
        Assert.Equal(Ui.PlayerName!.Content + " is locked: " + Ui.PlayerInfoText!.Content, TextOf("Locked Rider Text"));
        Host.RunFor(1f);
        Assert.Equal("PlayerSelection", ActiveScene);
        // The screen's purchase handler is the only one on the button, however often the rider is shown.
        Click("PreviousPlayer");
        Click("NextPlayer");
        // Handlers that piled up with each showing would run the purchase several times on one
        // click.
        Assert.Equal(1, Ui.PurchaseButton_Virtual.OnClick.RuntimeCount);
    }

    /// <summary>
    /// With nothing extra the coins equal the price exactly, which must be enough and leave 0; with
    /// 250 extra, 250 remain.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(250)]
    public void Buying_with_enough_coins_opens_the_rider_pays_and_saves_at_once(int extra)
    {
        var sound = AddSoundController();
        WriteSave(level: 1, coins: TourerPrice + extra, gems: 3, true, false, false);
        Open("PlayerSelection");
        ShowRider(2);

        Click("PurchaseButton_Virtual");

        Assert.Equal(extra, SaveData.Instance!.Coins);
        // Nothing but the purchase click could have saved since the file was written with these
        // flags, so the new values on disk show that buying saves by itself. The 3 gems must come
        // through untouched.
        var saved = ReadSave();
        Assert.Equal((extra, 3), (saved.Coins, saved.Gems));
        Assert.Equal([true, false, true], saved.PlayersData.Select(p => p.isUnlocked));
        Assert.Equal(extra.ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.CoinsAmount!.Content);
        Assert.True(Ui.PlayLevel!.Interactable);
        Assert.False(Ui.PurchaseButton_Virtual!.SceneObject.ActiveSelf);
        Assert.Same(sound.VirtualItemPurchase, sound.SFXAudioSource!.Clip);
        var alert = Assert.Single(Alerts);
        Assert.Equal(("Player Unlocked", "You have unlocked Heavy Tourer."), (alert.Title, alert.Message));
        Assert.Equal("Ok", Assert.Single(alert.Buttons).Label);

        Host.Step(2);
        Click("Ok");
        Assert.Null(OpenAlert);
        Click("PlayLevel");
        // The screen counts riders from 0 and the manager from 1, so index 2 is handed over as 3.
        Assert.Equal(3, Manager.CurrentPlayer);
    }

    [Fact]
    public void Buying_without_enough_coins_shows_the_dialogue_and_changes_nothing_else()
    {
        // One coin short of the price is the closest balance that must be refused.
        WriteSave(level: 2, coins: TourerPrice - 1, gems: 7, true, false, false);
        var before = File.ReadAllText(SavePath);
        Open("PlayerSelection");
        // Opening the screen may itself write the file, so it is read again here. Comparing with
        // this copy isolates the click, and comparing the copy with the earlier one shows that
        // opening changed nothing.
        var afterOpen = File.ReadAllText(SavePath);
        ShowRider(2);

        Click("PurchaseButton_Virtual");

        var alert = Assert.Single(Alerts);
        Assert.Equal("Purchase Failed", alert.Title);
        Assert.Equal("You need " + TourerPrice + " coins to buy this item.", alert.Message);
        Assert.Equal("Ok", Assert.Single(alert.Buttons).Label);
        Assert.Equal(afterOpen, File.ReadAllText(SavePath));
        Assert.Equal(before, afterOpen);
        Assert.Equal(TourerPrice - 1, SaveData.Instance!.Coins);
        Assert.False(SaveData.Instance.PlayersData[2].isUnlocked);
        Assert.False(Ui.PlayLevel!.Interactable);
        Assert.True(Ui.PurchaseButton_Virtual!.SceneObject.ActiveSelf);

        Host.Step(2);
        Host.PressKey(Key.Escape); // closes the alert, not the screen
        Assert.Null(OpenAlert);
        Host.RunFor(1f);
        Assert.Equal("PlayerSelection", ActiveScene);
    }

    /// <summary>
    /// The handler is called with each type in turn for the same rider and a sufficient balance, so
    /// the type alone decides. Only VirtualItem buys; VirtualOrCurrencyItem does not, despite its
    /// name.
    /// </summary>
    [Theory]
    [InlineData(ItemPurchaseTypes.VirtualItem, true)]
    [InlineData(ItemPurchaseTypes.None, false)]
    [InlineData(ItemPurchaseTypes.LevelBased, false)]
    [InlineData(ItemPurchaseTypes.VirtualOrCurrencyItem, false)]
    public void Purchase_by_type_buys_only_for_coin_items_and_always_saves_and_refreshes(ItemPurchaseTypes type, bool bought)
    {
        WriteSave(level: 1, coins: TourerPrice, gems: 0, true, false, false);
        Open("PlayerSelection");
        ShowRider(2);
        // With the file gone, finding one afterwards proves that the call wrote it, even where
        // nothing was bought.
        File.Delete(SavePath);
        SaveData.Instance!.Coins += 5; // changed in memory only: the refresh must show it

        Screen.PurchasePlayer((int)type);

        Assert.True(File.Exists(SavePath), "the progress is saved in any case");
        Assert.Equal(bought, ReadSave().PlayersData[2].isUnlocked);
        // The 5 coins added in memory are part of the saved sum: price + 5 - price = 5 after a
        // purchase, price + 5 without one.
        Assert.Equal(bought ? 5 : TourerPrice + 5, ReadSave().Coins);
        Assert.Equal(Ui.CoinsAmount!.Content, SaveData.Instance.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(bought, Ui.PlayLevel!.Interactable);
        Assert.Equal(bought ? 1 : 0, Alerts.Count);
    }

    /// <summary>
    /// The rows pair the index shown with the number handed over, which is one higher. The save is
    /// at the level rider 1 requires, so both riders may be taken.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    public void Next_hands_the_rider_over_and_goes_through_the_loading_screen_to_gameplay(int shown, int expected)
    {
        WriteSave(level: InterceptorLevel, coins: 0, gems: 0, true, false, false);
        Open("PlayerSelection");
        ShowRider(shown);

        Host.PressKey(Key.Enter); // the focus starts on the ride-out button

        Assert.Equal(expected, Manager.CurrentPlayer);
        Assert.Equal(Scenes.PlayerSelection, Manager.SessionStartScene);
        // Gameplay is only noted as the next scene; the scene that actually follows is the loading
        // screen.
        Assert.Equal(Scenes.GamePlay, Manager.NextSceneToLoad);
        ArriveAt("LoadingScreen");
    }

    [Theory]
    [InlineData(GameMode.LevelMode, "LevelSelection")]
    [InlineData(GameMode.SurvivalMode, "MainMenu")]
    [InlineData(GameMode.SandboxMode, "MainMenu")]
    public void Back_goes_to_the_level_selection_only_in_level_mode(GameMode mode, string arrival)
    {
        Manager.CurrentGameMode = mode;
        Open("PlayerSelection");

        Click("BackButton");

        ArriveAt(arrival);
    }

    [Fact]
    public void A_second_press_during_the_fade_changes_nothing()
    {
        // This level opens rider 1 too, so a second press is not refused merely because that rider
        // is locked.
        WriteSave(level: InterceptorLevel, coins: 0, gems: 0, true, false, false);
        Open("PlayerSelection");
        Click("PlayLevel");
        Assert.Equal(1, Manager.CurrentPlayer);

        // Switching the rider makes an accepted second press visible: CurrentPlayer would become
        // 2. The handlers are called directly so that the test does not depend on whether the
        // buttons can still be clicked.
        Screen.currentPlayer = 1;
        Screen.NextButton();
        Host.PressKey(Key.Escape);
        Screen.BackButton();

        Assert.Equal(1, Manager.CurrentPlayer);
        // The first press accounts for the one pending load; a second or third would mean that a
        // later press or Back had queued its own.
        Assert.Equal(1, PendingFades);
        ArriveAt("LoadingScreen");
    }

    [Fact]
    public void Bars_and_attributes_of_different_counts_log_the_error_and_leave_the_bars()
    {
        // Three values do not match the number of bars. The array index is 1, while the logged
        // message counts from one and says # 2.
        SelectionVariant(s => s.Players[1].Attributes = [10, 20, 30]);
        Open("PlayerSelection");
        var before = Ui.AtrributeFillBars.Select(b => b.FillAmount).ToArray();

        Click("NextPlayer");

        Assert.True(Log.Contains("Quanitity of UI attribute fillbars and Player # 2 atrributes do not match !", LogLevel.Error));
        Assert.Equal(before, Ui.AtrributeFillBars.Select(b => b.FillAmount));
        // Only the bars are left alone; the switch to the next rider still goes through and shows
        // the name.
        Assert.Equal(RiderCatalogue.Riders[1].Name, Ui.PlayerName!.Content);
    }

    [Fact]
    public void Without_player_locking_every_rider_can_ride_and_nothing_is_for_sale()
    {
        // Set before opening. No save is written, so riders after the first cannot owe their
        // access to stored unlocks.
        STGSettings.Instance.LockPlayers = false;
        Open("PlayerSelection");

        for (var i = 0; i < 3; i++)
        {
            Assert.True(Ui.PlayLevel!.Interactable);
            Assert.False(Ui.PurchaseButton_Virtual!.SceneObject.ActiveSelf);
            Assert.False(Ui.PlayerInfoObject!.ActiveSelf);
            if (i < 2)
            {
                Click("NextPlayer");
            }
        }
    }

    [Fact]
    public void The_screen_asks_for_its_placement_and_shows_the_balance()
    {
        EveryPlacementOn();
        StartAdLayer();
        // Clearing the log after the ad layer has started leaves only what opening the screen
        // writes. The local network fills no request, so the test looks for the logged request and
        // not for an ad.
        Log.Clear();
        // Set only after StartAdLayer, whose game initialisation comes first; the balance label
        // must then show this value from memory.
        SaveData.Instance!.Coins = 321;
        Open("PlayerSelection");

        Assert.Contains("Show Advertisement Called ----------> Placement Name : PlayerSelection", AdRequests());
        Assert.True(Log.Contains("GameAnalytics: Scene Started -> Scene Name : PlayerSelection"));
        Assert.Equal("321", TextOf("CoinsAmount"));
    }
}
