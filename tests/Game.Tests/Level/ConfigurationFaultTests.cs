/*
 * Feeds the game controller incomplete or wrong settings and checks that it logs the fault and
 * keeps the level running. Most cases build a bare controller through Controller, with levels and
 * players made in code, and then read the log and the controller's state. The last case goes in
 * through Enter with a level or player number outside the tables. GameStateReset lets one case try
 * a second controller after the first.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

namespace Game.Tests.Level;

public sealed class ConfigurationFaultTests : LevelTestBase
{
    /// <summary>
    /// The game state is initialised before the component is added, so a controller does not start
    /// on what an earlier one left behind.
    /// </summary>
    private STG_GameController Controller(Action<STG_GameController> setup)
    {
        GM.InitializeGame();
        return new SceneObject("GameController") { Tag = "GameController" }.AddComponent(setup);
    }

    private static PlayerAttributesGameplay Player(string name) => new()
    {
        PlayerObject = new SceneObject(name),
        PlayerControls = new SceneObject(name + " Controls").AddComponent<ControlGroup>(),
    };

    private static Transform Spot(string name, Vector3 at)
    {
        var marker = new SceneObject(name + " Marker");
        var spot = new SceneObject(name, marker.Transform);
        spot.Transform.Position = at;
        return spot.Transform;
    }

    [Fact]
    public void A_scene_without_levels_or_players_logs_and_carries_on()
    {
        var gc = Controller(_ => { });
        Host.Step(3);
        Assert.True(Log.Contains("You have not defined any levels in the editor!", LogLevel.Error));
        Assert.True(Log.Contains("No Players have been assigned in the inspector !", LogLevel.Error));
        Assert.Same(gc, GM.GC);
        Assert.True(gc.InGamePlay);
        // With no level there is no objective to complete, which is a warning here. The same text
        // is logged as an error when a defined level has an empty objective list, as the next case
        // shows.
        GM.ObjectiveComplete();
        Assert.True(Log.Contains("No Objectives have been defined in the inspector !", LogLevel.Warning));
    }

    [Fact]
    public void Level_faults_are_logged_with_their_texts()
    {
        // Messages count from 1, so the first entry of both arrays is reported as Level->1
        // Objective->1. Rewards are switched on without any being listed, which is logged at the
        // start and again when the one objective is completed.
        Controller(c => c.Levels = [new LevelData { EnableRewards = true, Objectives = [new ObjectivesInfo { Instruction = "" }] }]);
        Assert.True(Log.Contains("Please write insctruction for Level->1 Objective->1 in the inspector !", LogLevel.Warning));
        Assert.True(Log.Contains("No Rewards have been defined in the inspector !", LogLevel.Error));
        GM.ObjectiveComplete();
        Assert.True(Log.Contains("No rewards have been defined in the inspector for Level: 1 !", LogLevel.Error));

        GameStateReset();
        Controller(c => c.Levels = [new LevelData()]);
        Assert.True(Log.Contains("No Objectives have been defined in the inspector !", LogLevel.Error));
    }

    /// <summary>
    /// Destroys the old controllers at once instead of leaving them for a later step, then clears
    /// the log, so that the next assertion can be met only by the new controller's message.
    /// </summary>
    private void GameStateReset()
    {
        foreach (var gc in SceneObject.FindObjectsOfType<STG_GameController>())
        {
            SceneObject.DestroyImmediate(gc.SceneObject);
        }
        Log.Clear();
    }

    [Fact]
    public void Player_indexes_outside_the_players_are_never_read()
    {
        var primary = Spot("Primary", new Vector3(1, 0, 2));
        var second = Spot("Second", new Vector3(5, 0, 5));
        var players = new[] { Player("P1"), Player("P2") };
        var gc = Controller(c =>
        {
            c.Players = players;
            c.DeactivateOnStart = true;
            c.Levels =
            [
                new LevelData
                {
                    // Of the three secondary entries, index 0 is already the primary and index 5
                    // is past the two players, so both are logged and skipped. The valid index 1
                    // comes last to show that the faults before it do not end the loop. Player 0
                    // therefore stays at (1, 0, 2) and is not moved to (5, 0, 5).
                    PrimaryPlayer = new PlayerSpawn { PlayerIndex = 0, SpawnPoint = primary },
                    EnableSecondaryPlayers = true,
                    SecondaryPlayers =
                    [
                        new PlayerSpawn { PlayerIndex = 0, SpawnPoint = second },
                        new PlayerSpawn { PlayerIndex = 5, SpawnPoint = second },
                        new PlayerSpawn { PlayerIndex = 1, SpawnPoint = second },
                    ],
                    Objectives = [new ObjectivesInfo { Instruction = "x" }],
                },
            ];
        });
        Assert.True(Log.Contains("Secondary player at Index->0 already specified as primary !", LogLevel.Error));
        Assert.True(Log.Contains("Player at Index->5 has not been assigned in the inspector !", LogLevel.Error));
        Assert.Equal(new Vector3(1, 0, 2), players[0].PlayerObject!.Transform.Position);
        Assert.Equal(new Vector3(5, 0, 5), players[1].PlayerObject!.Transform.Position);
        Assert.False(players[1].PlayerObject!.ActiveSelf, "a secondary player is placed, not activated");
        Assert.Same(players[0].PlayerObject, gc.MainPlayer);

        // SwitchPlayer counts from 1: with two players, 3 does not exist and leaves the main
        // player alone, while 2 below picks players[1].
        gc.SwitchPlayer(3, true);
        Assert.True(Log.Contains("Player at index-> 3 does not exist !", LogLevel.Error));
        Assert.Same(players[0].PlayerObject, gc.MainPlayer);
        Assert.True(players[0].PlayerObject!.ActiveSelf);

        // Switching activates the new player but always shows the current player's controls.
        gc.SwitchPlayer(2, true);
        Assert.Same(players[1].PlayerObject, gc.MainPlayer);
        Assert.True(players[0].PlayerObject!.ActiveSelf);
        Assert.Equal(1f, players[0].PlayerControls!.Alpha);
        Assert.Equal(0f, players[1].PlayerControls!.Alpha);
    }

    /// <summary>
    /// A level outside the table falls back to level 1, as with 12 and 0. A player number outside
    /// it is kept in currentPlayer, so 4 stays 4, and the brief is still shown.
    /// </summary>
    [Theory]
    [InlineData(12, 1, "Level->12 has not been defined in the inspector !", 1, 1)]
    [InlineData(0, 2, "Level->0 has not been defined in the inspector !", 1, 2)]
    [InlineData(2, 4, "Player->4 has not been assigned in the inspector !", 2, 4)]
    public void A_choice_outside_the_table_is_logged_and_never_read(int level, int player, string error, int playedLevel, int playedPlayer)
    {
        var gc = Enter(Scenes.PlayerSelection, level, player);
        Assert.True(Log.Contains(error, LogLevel.Error));
        Assert.Equal((playedLevel, playedPlayer), (gc.currentLevel, gc.currentPlayer));
        Assert.True(Shown(gc.Interface.LevelBrief));
    }
}
