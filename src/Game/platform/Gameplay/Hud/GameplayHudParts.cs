using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>The pieces of the gameplay HUD that the game wires up.</summary>
public sealed record GameplayHudParts(
    SceneObject Canvas,
    WayMarkerHud WayMarkers,
    Minimap Minimap,
    RouteGuide Route,
    FrameRateCounter FrameRate,
    ControlSet WalkControls,
    ControlSet RideControls,
    Button EnterBikeButton,
    Button ExitBikeButton,
    Button SirenButton,
    Speedometer Speedometer);
