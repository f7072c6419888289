using Engine;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>One rider of the player selection: its model, texts, attributes and how it is opened.</summary>
[Serializable]
public class PlayerAttributes
{
    public string PlayerName = "";
    public SceneObject? PlayerObject;

    /// <summary>Shown while the rider is locked: how to get it.</summary>
    public string PlayerInfo = "";

    /// <summary>Percent values (0 to 100), one per attribute bar.</summary>
    public int[] Attributes = [];

    public ItemPurchaseTypes PurchaseType;
    public int VirtualItemPrice;
    public int LevelRequired;
}
