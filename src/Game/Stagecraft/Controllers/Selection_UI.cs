/*
 * Holds serializable references to the interface elements of a player selection; it has no logic,
 * and the single references may be null.
 */
using Engine;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>The player selection's interface elements.</summary>
[Serializable]
public class Selection_UI
{
    public Text? PlayerName;
    public Text? PlayerInfoText;
    public SceneObject? PlayerInfoObject;
    public Text? CoinsAmount;
    public Button? PurchaseButton_Virtual;
    public Text? PurchaseAmount_Virtual;
    public Image[] AtrributeFillBars = [];
    public Button? PlayLevel;
    public Button? NextPlayer;
    public Button? PreviousPlayer;
}
