using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>The parts of a built bike that the game wires up.</summary>
public sealed record BikeParts(
    SceneObject Root,
    BikeController Controller,
    PoliceLights PoliceLights,
    SceneObject Rider,
    Transform DropPoint);
