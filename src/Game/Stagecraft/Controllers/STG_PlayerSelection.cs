/*
 * Steps through the riders in Players and decides whether the shown one may be played or bought.
 * Setup brings the saved records up to the number of riders and saves them before GetPlayerInfo
 * draws the first view. After that, each step and each purchase attempt ends in GetPlayerInfo,
 * which redraws the screen from currentPlayer and the save record. A purchase changes the coins
 * and the unlock record in memory, and AfterPurchase writes them out. currentPlayer counts from 0
 * here, but the game manager receives it counted from 1.
 */
using System.Globalization;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Platform.Native;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Generic;
using OrvoWorks.Stagecraft.Settings;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>
/// The player-selection screen: shows one rider at a time with its name and attribute bars,
/// how to open it while it is locked (a level to reach or a price in coins), keeps the saved
/// unlock records in step with the riders, and hands the chosen rider to the game manager.
/// </summary>
public sealed class STG_PlayerSelection : Component
{
    public Scenes PreviousScene;
    public Scenes NextScene;
    public bool EnableLoadingScreen;
    public Selection_UI SelectionUI = new();
    /// <summary>
    /// A rider's position here is also its position in the saved PlayersData, so reordering the
    /// array would attach existing unlocks to other riders.
    /// </summary>
    public PlayerAttributes[] Players = [];
    public bool EnablePlayerInfo;
    public int currentPlayer;
    public bool StartLoadNextScene;
    public Scenes CurrentScene;

    protected override void Awake()
    {
        GameManager.Instance.OnGameInitialized += InitializeController;
        GameManager.Instance.InitializeGame();
        AdsManager.ShowAds(PlacementNames.PlayerSelection);
    }

    protected override void Start()
    {
        if (GameManager.Instance.IsSFXControllerAvailable())
        {
            STG_SFXController.Instance!.PlayMusicLoop(SoundType.MenusMusic);
        }
        AdsManager.SceneLoadEvent(CurrentScene.ToString());
    }

    public void InitializeController()
    {
        GameManager.Instance.OnGameInitialized -= InitializeController;
        CurrentScene = Scenes.PlayerSelection;
        UpdateCoinsAmount();
        InitializePlayers();
        GetPlayerInfo();
    }

    public void InitializeScene() => UpdateCoinsAmount();

    public void UpdateCoinsAmount()
    {
        if (SelectionUI.CoinsAmount is not null && SaveData.Instance is not null)
        {
            SelectionUI.CoinsAmount.Content = SaveData.Instance.Coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void InitializePlayers()
    {
        STGSettings.SetTotalPlayers(Players.Length);
        var records = SaveData.Instance!.PlayersData;
        // An empty save gets one record per rider, created with true for the first only. A shorter
        // list is topped up with false: 2 records and 4 riders add two, and the first two keep
        // their state.
        if (records.Count == 0)
        {
            for (var i = 0; i < Players.Length; i++)
            {
                records.Add(new PlayerData(i == 0));
            }
        }
        else
        {
            // Records beyond the riders of this scene are left as they are.
            while (records.Count < Players.Length)
            {
                records.Add(new PlayerData(false));
            }
        }
        STG_SaveSystem.SaveProgress();
    }

    public void GetPlayerInfo()
    {
        var ui = SelectionUI;
        ui.PlayerInfoObject?.SetActive(EnablePlayerInfo);
        for (var i = 0; i < Players.Length; i++)
        {
            Players[i].PlayerObject?.SetActive(i == currentPlayer);
        }
        // An index outside the array, or an empty array, leaves the riders hidden and stops here,
        // before the lookup below would throw.
        if (currentPlayer < 0 || currentPlayer >= Players.Length)
        {
            return;
        }
        var player = Players[currentPlayer];
        if (ui.PlayerName is not null)
        {
            ui.PlayerName.Content = player.PlayerName;
        }

        // Bars and attributes are paired by index, and an attribute of 75 fills its bar to 0.75.
        // If the lengths differ, the error is logged and the bars keep their previous fill.
        if (ui.AtrributeFillBars.Length == player.Attributes.Length)
        {
            for (var i = 0; i < ui.AtrributeFillBars.Length; i++)
            {
                ui.AtrributeFillBars[i].FillAmount = player.Attributes[i] / 100f;
            }
        }
        else
        {
            Log.Error("Quanitity of UI attribute fillbars and Player # " + (currentPlayer + 1) + " atrributes do not match !");
        }

        // Hidden first and shown again only for a locked rider that is sold for coins, so the
        // button does not carry over from the rider shown before.
        ui.PurchaseButton_Virtual?.SceneObject.SetActive(false);
        // With locks on, the lock state overrides EnablePlayerInfo: the info panel shows for a
        // locked rider and hides for an open one. With locks off, PlayLevel is not touched.
        if (STGSettings.GetLockPlayers())
        {
            if (IsPlayerUnlocked())
            {
                ui.PlayerInfoObject?.SetActive(false);
                SetInteractable(ui.PlayLevel, true);
            }
            else
            {
                ui.PlayerInfoObject?.SetActive(true);
                if (ui.PlayerInfoText is not null)
                {
                    ui.PlayerInfoText.Content = player.PlayerInfo;
                }
                SetInteractable(ui.PlayLevel, false);
                switch (player.PurchaseType)
                {
                    case ItemPurchaseTypes.VirtualItem:
                    case ItemPurchaseTypes.VirtualOrCurrencyItem:
                        if (ui.PurchaseButton_Virtual is { } buy)
                        {
                            // This method runs on each change of rider, so without clearing,
                            // listeners would pile up and one click would buy several times. The
                            // handler reads currentPlayer when clicked, so it fits whichever rider
                            // is shown.
                            buy.OnClick.RemoveAllListeners();
                            buy.OnClick.AddListener(PurchasePlayerVirtual);
                            buy.SceneObject.SetActive(true);
                        }
                        if (ui.PurchaseAmount_Virtual is not null)
                        {
                            ui.PurchaseAmount_Virtual.Content = player.VirtualItemPrice.ToString(CultureInfo.InvariantCulture);
                        }
                        break;
                }
            }
            SetSelectionButtonsState();
        }
        SetSelectionButtonsState();
    }

    /// <summary>
    /// Needs a valid currentPlayer and a loaded save. A level-based rider ignores its record: with
    /// LevelRequired 5, level 4 is locked and 5 is open. A rider sold for coins opens only through
    /// its record, and a missing record counts as locked.
    /// </summary>
    public bool IsPlayerUnlocked()
    {
        var player = Players[currentPlayer];
        var save = SaveData.Instance!;
        return player.PurchaseType switch
        {
            ItemPurchaseTypes.None => true,
            ItemPurchaseTypes.LevelBased => save.Level >= player.LevelRequired,
            ItemPurchaseTypes.VirtualItem or ItemPurchaseTypes.VirtualOrCurrencyItem =>
                currentPlayer < save.PlayersData.Count && save.PlayersData[currentPlayer].isUnlocked,
            _ => false,
        };
    }

    /// <summary>
    /// With 3 riders, index 0 disables the previous button and index 2 the next one, since 2 + 1 is
    /// not below 3. SelectPrevious and SelectNext do not test the range themselves, so this keeps
    /// the index inside the array.
    /// </summary>
    public void SetSelectionButtonsState()
    {
        SetInteractable(SelectionUI.PreviousPlayer, currentPlayer > 0);
        SetInteractable(SelectionUI.NextPlayer, currentPlayer + 1 < Players.Length);
    }

    public void SelectPrevious()
    {
        ButtonPressed();
        currentPlayer--;
        GetPlayerInfo();
    }

    public void SelectNext()
    {
        ButtonPressed();
        currentPlayer++;
        GetPlayerInfo();
    }

    public void PurchasePlayerVirtual()
    {
        BuyCurrentPlayer();
        AfterPurchase();
    }

    /// <summary>
    /// Only the VirtualItem value buys; any other value just saves and redraws.
    /// </summary>
    public void PurchasePlayer(int purchaseType)
    {
        if (purchaseType == (int)ItemPurchaseTypes.VirtualItem)
        {
            BuyCurrentPlayer();
        }
        AfterPurchase();
    }

    public void NextButton()
    {
        if (StartLoadNextScene)
        {
            return;
        }
        ButtonPressed();
        StartLoadNextScene = true;
        GameManager.Instance.CurrentPlayer = currentPlayer + 1;
        GameManager.Instance.SessionStartScene = CurrentScene;
        if (EnableLoadingScreen)
        {
            GameManager.Instance.NextSceneToLoad = NextScene;
            FadeSystem.Instance?.LoadScene(nameof(Scenes.LoadingScreen));
        }
        else
        {
            FadeSystem.Instance?.LoadScene(NextScene.ToString());
        }
    }

    /// <summary>
    /// Sets the same flag as NextButton, so whichever is pressed first wins.
    /// </summary>
    public void BackButton()
    {
        if (StartLoadNextScene)
        {
            return;
        }
        ButtonPressed();
        StartLoadNextScene = true;
        // Survival and sandbox games came straight from the main menu.
        var target = GameManager.Instance.CurrentGameMode == GameMode.LevelMode ? PreviousScene.ToString() : nameof(Scenes.MainMenu);
        FadeSystem.Instance?.LoadScene(target);
    }

    public void ButtonPressed()
    {
        if (GameManager.Instance.IsSFXControllerAvailable())
        {
            STG_SFXController.Instance!.PlaySingleSFX(SoundType.ButtonPressed);
        }
    }

    // Steps 1 to 3 of a coin purchase: refuse without the balance, otherwise pay and open the rider.
    private void BuyCurrentPlayer()
    {
        var player = Players[currentPlayer];
        var price = player.VirtualItemPrice;
        var save = SaveData.Instance!;
        // A balance equal to the price is enough: 500 coins and a price of 500 leave 0. A refusal
        // changes nothing, though the callers still run AfterPurchase.
        if (save.Coins < price)
        {
            ShowAlert("Purchase Failed", "You need " + price.ToString(CultureInfo.InvariantCulture) + " coins to buy this item.");
            return;
        }
        save.Coins -= price;
        // InitializePlayers has added a record for each rider, so this index exists.
        save.PlayersData[currentPlayer].isUnlocked = true;
        if (GameManager.Instance.IsSFXControllerAvailable())
        {
            STG_SFXController.Instance!.PlaySingleSFX(SoundType.VirtualItemPurchased);
        }
        ShowAlert("Player Unlocked", "You have unlocked " + player.PlayerName + ".");
    }

    /// <summary>
    /// Runs after a refused purchase too. After a successful one, GetPlayerInfo finds the rider
    /// unlocked, so the buy button goes and PlayLevel becomes available.
    /// </summary>
    private void AfterPurchase()
    {
        STG_SaveSystem.SaveProgress();
        UpdateCoinsAmount();
        GetPlayerInfo();
    }

    private static void SetInteractable(Selectable? control, bool value)
    {
        if (control is not null)
        {
            control.Interactable = value;
        }
    }

    // The alert appears over the screen, which is already up to date behind it.
    private static void ShowAlert(string title, string message) =>
        new AlertDialog(title, message).AddCancelButton("Ok").Show();
}
