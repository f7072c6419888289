/*
 * Trades one in-game currency for the other through a panel whose state hangs on a few shared
 * fields. OpenStore builds the item buttons on its first call, and each button hands its index in
 * VirtualItems to QueuePurchaseVirtualItem. That method checks the balance, parks the index in
 * tempID and shows a confirmation dialog, whose Purchase button calls PurchaseVirtualItem to read
 * tempID back and carry out the exchange. Because buttons and tempID both refer to items by
 * position, VirtualItems must keep its order once the buttons exist.
 */
using System.Globalization;
using Engine;
using OrvoWorks.Platform.Native;
using OrvoWorks.Stagecraft.Generic;
using OrvoWorks.Stagecraft.Settings;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>
/// The in-game store of virtual goods: a panel with the coin and gem balances and one button per
/// exchange between the two currencies. A press checks the balance, asks for confirmation, then
/// moves the amounts in the save record. One store lives across scenes; later ones remove themselves.
/// </summary>
public sealed class STG_StoreManager : Component
{
    private static readonly SingleInstance<STG_StoreManager> s_single = new();

    public static STG_StoreManager? Instance => s_single.Current;

    public bool isInitialized;
    public List<VirtualItem> VirtualItems = new();
    public Template? VirtualButtonPrefab;
    public Transform? VirtualButtonContainer;
    public SceneObject? StorePanel;
    public Text? Coins;
    public Text? Gems;
    public List<STG_StoreButton> VirtualButtons = new();
    /// <summary>
    /// Index in VirtualItems of the exchange last offered for confirmation. The first opening sets
    /// it to -1, which PurchaseVirtualItem rejects, so nothing can be bought before an item is
    /// queued.
    /// </summary>
    public int tempID;

    protected override void Awake()
    {
        // A store that fails the claim leaves here, before it can hide a panel or mark its object
        // to survive scene changes.
        if (!s_single.Claim(this))
        {
            return;
        }
        StorePanel?.SetActive(false);
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy() => s_single.Release(this);

    public void OpenStore(bool StopTime)
    {
        Initialize();
        UpdateCurrency();
        StorePanel?.SetActive(true);
        ButtonPressed();
        if (StopTime)
        {
            Time.TimeScale = STGSettings.Instance.PauseTimeScale;
        }
    }

    public void CloseStore()
    {
        UpdateCurrency();
        StorePanel?.SetActive(false);
        // Written whatever OpenStore was given for StopTime: the scale returns to the settings'
        // default, not to a remembered earlier value.
        Time.TimeScale = STGSettings.Instance.DefaultTimeScale;
        ButtonPressed();
    }

    public void UpdateCurrency()
    {
        var save = SaveData.Instance;
        // Without a save record the texts keep what they last showed.
        if (save is null)
        {
            return;
        }
        if (Coins is not null)
        {
            Coins.Content = save.Coins.ToString(CultureInfo.InvariantCulture);
        }
        if (Gems is not null)
        {
            Gems.Content = save.Gems.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void QueuePurchaseVirtualItem(int id)
    {
        // With three items, ids 0 to 2 pass, while -1 and 3 are ignored without a prompt.
        if (id < 0 || id >= VirtualItems.Count)
        {
            return;
        }
        var cost = VirtualItems[id].ItemToUse;
        if (CurrencyCheck(cost.Amount, cost.Currency))
        {
            tempID = id;
            ShowItemPurchasePrompt(VirtualItems[id].Name, cost.Amount.ToString(CultureInfo.InvariantCulture), cost.Currency);
        }
        else
        {
            ShowDismissPrompt("Uhh Ohh !", "You don't have enough " + cost.Currency + ".");
        }
    }

    /// <summary>
    /// Takes no argument because the dialog's button calls it directly; the item comes from tempID,
    /// set just before the dialog was shown.
    /// </summary>
    public void PurchaseVirtualItem()
    {
        if (tempID < 0 || tempID >= VirtualItems.Count)
        {
            return;
        }
        var item = VirtualItems[tempID];
        // The payment and the goods in one save: a stop between them must not keep one without the other.
        SaveData.Instance!.Exchange(item.ItemToUse.Currency, item.ItemToUse.Amount, item.ItemToGive.Currency, item.ItemToGive.Amount);
        if (GameManager.Instance.IsSFXControllerAvailable())
        {
            STG_SFXController.Instance!.PlaySingleSFX(SoundType.VirtualItemPurchased);
        }
        ShowDismissPrompt("Item Purchased", item.Name + " has been purchased and " + item.ItemToGive.Amount.ToString(CultureInfo.InvariantCulture)
            + " " + item.ItemToGive.Currency + " have been to your inventory.");
        // The texts are not bound to the save record, so they are rewritten after the exchange has
        // changed it.
        UpdateCurrency();
    }

    public bool CurrencyCheck(int amount, CurrencyTypes currency)
    {
        var save = SaveData.Instance;
        if (save is null)
        {
            // A missing save record counts as too little money, so the player gets the "not
            // enough" prompt.
            return false;
        }
        // An exact balance is enough: 50 coins pay a cost of 50, 49 do not. A currency without a
        // case here can never be spent.
        return currency switch
        {
            CurrencyTypes.Coins => save.Coins >= amount,
            CurrencyTypes.Gems => save.Gems >= amount,
            _ => false,
        };
    }

    public void ShowItemPurchasePrompt(string itemName, string itemPrice, CurrencyTypes currency) =>
        new AlertDialog("Confirm your purchase", "Do you want to buy " + itemName + " for " + itemPrice + " " + currency + "?")
            .AddButton("Purchase", PurchaseVirtualItem)
            .AddCancelButton("Cancel")
            .Show();

    public void ShowDismissPrompt(string title, string message) =>
        new AlertDialog(title, message).AddCancelButton("Ok").Show();

    public void ButtonPressed()
    {
        if (GameManager.Instance.IsSFXControllerAvailable())
        {
            STG_SFXController.Instance!.PlaySingleSFX(SoundType.ButtonPressed);
        }
    }

    // Builds the item buttons on the first opening only.
    private void Initialize()
    {
        if (isInitialized)
        {
            return;
        }
        tempID = -1;
        UpdateCurrency();
        for (var i = 0; i < VirtualItems.Count; i++)
        {
            if (VirtualButtonPrefab is null)
            {
                break;
            }
            var instance = VirtualButtonPrefab.Instantiate(parent: VirtualButtonContainer);
            var storeButton = instance.GetComponentInChildren<STG_StoreButton>(includeInactive: true);
            var button = instance.GetComponentInChildren<Button>(includeInactive: true);
            // Every button comes from the same template, so one failure ends the loop. The flag
            // below is still set, so later openings do not try again.
            if (storeButton is null || button is null)
            {
                Log.Error("The store button template needs a STG_StoreButton and a button.");
                SceneObject.Destroy(instance);
                break;
            }
            // Named after its item, so each button can be told apart (and found) by name.
            instance.Name = VirtualItems[i].Name;
            storeButton.Initialize(VirtualItems[i]);
            VirtualButtons.Add(storeButton);
            button.OnClick.RemoveAllListeners();
            // The lambda needs its own copy, since a for loop's variable is shared by all lambdas
            // made in it. With three items, capturing i would make every button pass 3, which the
            // range check drops.
            var id = i;
            button.OnClick.AddListener(() => QueuePurchaseVirtualItem(id));
        }
        isInitialized = true;
    }

}
