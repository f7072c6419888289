using Engine;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>One exchange on sale in the store: what it costs and what the player receives.</summary>
[Serializable]
public class VirtualItem
{
    public string Name = "";

    /// <summary>Not shown by the store.</summary>
    public string Description = "";

    public Texture2D? Icon;
    public CurrencyData ItemToUse = new(CurrencyTypes.Coins, 0);
    public CurrencyData ItemToGive = new(CurrencyTypes.Coins, 0);
}
