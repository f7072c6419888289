/*
 * Copies one VirtualItem into a store button's labels and icon; STG_StoreManager calls Initialize
 * on each button it instantiates and wires the click itself.
 */
using System.Globalization;
using Engine;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>One item button of the store: shows the item's name, icon and price.</summary>
public sealed class STG_StoreButton : Component
{
    public ButtonUI UIReferences = new();
    public VirtualItem? virtualData;

    public void Initialize(VirtualItem data)
    {
        virtualData = data;
        if (UIReferences.Name is not null)
        {
            UIReferences.Name.Content = data.Name;
        }
        if (UIReferences.Icon is not null)
        {
            UIReferences.Icon.Texture = data.Icon;
        }
        if (UIReferences.Price is not null)
        {
            // The price is ItemToUse, what the player pays; ItemToGive is not shown here.
            UIReferences.Price.Content = data.ItemToUse.Amount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
