using Engine;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Stagecraft.Controllers;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>Switches the police lights and siren of the bike on and off (the lights control).</summary>
public sealed class LightsSwitch : Component
{
    public STG_GameController? Controller;

    public PoliceLights? Bike;

    public bool LightsOn => Bike is { Alive: true } b && b.IsOn;

    /// <summary>The lights control's action.</summary>
    public void Toggle() => Bike?.Toggle();
}
