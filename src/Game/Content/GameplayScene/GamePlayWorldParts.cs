using Engine;
using OrvoWorks.Content.City;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>What the gameplay scene's world hands to the rest of the scene.</summary>
public sealed record GamePlayWorldParts(
    CityWorld City,
    TrafficSystem Traffic,
    GameplayRig Rig,
    GameplayHudParts Hud,
    Player_Switch Switch,
    Transform DutyPost);
