/*
 * Holds one on/off flag and, on Toggle, pushes it to the PoliceFlasher components under the
 * controller's main player, inactive ones included.
 */
using Engine;
using OrvoWorks.Content.Riders;
using OrvoWorks.Stagecraft.Controllers;

namespace OrvoWorks.Content.GamePlay;

/// <summary>Switches the police lights of the main player's bike on and off.</summary>
public sealed class LightsSwitch : Component
{
    public STG_GameController? Controller;

    public bool LightsOn { get; private set; } = true;

    /// <summary>The lights control's action.</summary>
    public void Toggle()
    {
        LightsOn = !LightsOn;
        if (Controller?.MainPlayer is not { } player)
        {
            return;
        }
        foreach (var flasher in player.GetComponentsInChildren<PoliceFlasher>(includeInactive: true))
        {
            flasher.Enabled = LightsOn;
            // Disabling the flasher sets no colour by itself, so the lamp is given its off colour
            // here.
            if (!LightsOn && flasher.GetComponent<ShapeRenderer>() is { } lamp)
            {
                lamp.Color = flasher.OffColor;
            }
        }
    }
}
