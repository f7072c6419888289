namespace Game.Tests;

/// <summary>
/// Tests that touch the game's static state (settings instances, the save record, the shared
/// values, the data folder, the log) share this collection: it never runs beside another test.
/// </summary>
[CollectionDefinition("GameState", DisableParallelization = true)]
public class GameStateCollection
{
}
