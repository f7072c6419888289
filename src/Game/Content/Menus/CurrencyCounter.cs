using System.Globalization;
using Engine;
using OrvoWorks.Stagecraft;

namespace OrvoWorks.Content.Menus;

/// <summary>Keeps a coin and a gem label showing the saved balances, whoever changes them.</summary>
public sealed class CurrencyCounter : Component
{
    public Text? Coins;
    public Text? Gems;

    protected override void LateUpdate()
    {
        var save = SaveData.Instance;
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
}
