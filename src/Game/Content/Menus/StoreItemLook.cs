using System.Globalization;
using Engine;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Content.Menus;

/// <summary>
/// Dresses a store button once its item is known: the currency the price is paid in and the
/// amount the item gives, so a bare price never leaves the player guessing.
/// </summary>
public sealed class StoreItemLook : Component
{
    public STG_StoreButton? StoreButton;
    public Image? CostIcon;
    public Text? Reward;

    private VirtualItem? _shown;

    protected override void LateUpdate()
    {
        var item = StoreButton?.virtualData;
        if (item is null || ReferenceEquals(item, _shown))
        {
            return;
        }
        _shown = item;
        if (CostIcon is not null)
        {
            CostIcon.Texture = item.ItemToUse.Currency == CurrencyTypes.Gems ? MenuIcons.Gem() : MenuIcons.Coin();
        }
        if (Reward is not null)
        {
            Reward.Content = "+" + item.ItemToGive.Amount.ToString("N0", CultureInfo.InvariantCulture) + " " + item.ItemToGive.Currency;
        }
    }
}
