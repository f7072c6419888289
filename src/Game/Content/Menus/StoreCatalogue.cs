using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Content.Menus;

/// <summary>
/// The exchanges on sale in the store, in button order. A designer edits this table; gems buy
/// coins at a better rate the bigger the pack, and coins buy gems back at a loss.
/// </summary>
public static class StoreCatalogue
{
    public static List<VirtualItem> Items() =>
    [
        Item("Coin Pouch", "A handful of coins for a quick upgrade.", CurrencyTypes.Gems, 5, CurrencyTypes.Coins, 250),
        Item("Coin Stack", "Enough coins for a new rider.", CurrencyTypes.Gems, 25, CurrencyTypes.Coins, 1500),
        Item("Coin Vault", "The precinct's whole coin reserve.", CurrencyTypes.Gems, 60, CurrencyTypes.Coins, 4000),
        Item("Gem Shard", "Trade spare coins for a few gems.", CurrencyTypes.Coins, 600, CurrencyTypes.Gems, 5),
        Item("Gem Cluster", "A bigger pile of gems for your coins.", CurrencyTypes.Coins, 2200, CurrencyTypes.Gems, 20),
        Item("Gem Crown", "The crown jewels of the traffic division.", CurrencyTypes.Coins, 5000, CurrencyTypes.Gems, 50),
    ];

    private static VirtualItem Item(string name, string description, CurrencyTypes costCurrency, int cost, CurrencyTypes giveCurrency, int give) => new()
    {
        Name = name,
        Description = description,
        Icon = giveCurrency == CurrencyTypes.Coins ? MenuIcons.Coin() : MenuIcons.Gem(),
        ItemToUse = new CurrencyData(costCurrency, cost),
        ItemToGive = new CurrencyData(giveCurrency, give),
    };
}
