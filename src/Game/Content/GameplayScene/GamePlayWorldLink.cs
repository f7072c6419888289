using Engine;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>Keeps the built world's parts in the scene, for whoever plays the scene without a person (tests, a bot).</summary>
public sealed class GamePlayWorldLink : Component
{
    public GamePlayWorldParts? Parts;
}
