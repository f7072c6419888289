/*
 * Fills the label in Start only, using Title, so a later change of level does not rewrite it.
 */
using System.Globalization;
using Engine;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>Names the day being played ("DAY 3", or "SURVIVAL") once the level has been chosen.</summary>
public sealed class DayBadge : Component
{
    public STG_GameController? Controller;
    public Text? Label;

    protected override void Start()
    {
        if (Label is not null && Controller is not null)
        {
            Label.Content = Title(Controller);
        }
    }

    /// <summary>
    /// currentLevel counts from 1 and is printed unchanged; any mode other than LevelMode reads as
    /// survival.
    /// </summary>
    public static string Title(STG_GameController gc) =>
        GameManager.Instance.CurrentGameMode == GameMode.LevelMode
            ? "DAY " + gc.currentLevel.ToString(CultureInfo.InvariantCulture)
            : "SURVIVAL";
}
