/*
 * Assembles the gameplay scene in code and hands it to the level controller. Build works in
 * dependency order: the screen needs the riders, camera and lights, the objective line needs the
 * screen's text, the levels need the objective line, and the tutorial needs the first level's
 * object. BuildLevel turns one LevelTable entry into LevelData, with Reward converting its time
 * bands. The controller's own fields are filled last, from the pieces gathered on the way.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.Riders;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Content.GamePlay;

/// <summary>
/// The gameplay scene: the stand-in ground with the duty post, one rider model per rider of the
/// player selection, the level controller with the level table's ten days, the survival shift and
/// the game-over reasons, the gameplay screen, the first day's tutorial and the debug keys.
/// </summary>
public static class GamePlayScene
{
    public const string ControllerName = "GameController";

    public static void Build(Scene scene)
    {
        GamePlayWorld.BuildGround();

        var controllerObject = new SceneObject(ControllerName) { Tag = "GameController" };
        // Created before its data exists because the camera, lights, screen, objective line and
        // debug keys keep this reference. Its levels and players are assigned at the end of Build,
        // so nothing may read them through gc before then.
        var gc = controllerObject.AddComponent<STG_GameController>();

        var riders = new List<SceneObject>();
        foreach (var entry in RiderCatalogue.Riders)
        {
            var rider = RiderModel.Build(entry.Name, entry.Livery);
            // The riders share one position, the same one BuildLevel gives its rider spawn marker,
            // so the models overlap as built here.
            rider.Transform.Position = GamePlayWorld.RiderStart;
            riders.Add(rider);
        }

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.Background = Color.FromHex("#8DB8E8");
        });
        var follow = cameraObject.AddComponent<FollowCamera>(f => f.LookOffset = new Vector3(0f, 1.1f, 2f));
        var camera = cameraObject.AddComponent<RiderCamera>(r =>
        {
            r.Controller = gc;
            r.Follow = follow;
        });
        var lights = controllerObject.AddComponent<LightsSwitch>(l => l.Controller = gc);

        var screen = GamePlayScreen.Build(gc, riders, camera, lights);
        var objectiveLine = controllerObject.AddComponent<ObjectiveLine>(o =>
        {
            o.Controller = gc;
            o.Line = screen.Interface.ObjectiveText;
            o.Done = LevelTable.ShiftDone;
        });

        // Index and day number differ by one: day 1 sits at index 0. ObjectiveLine looks a level
        // up as currentLevel - 1, so the array must keep the table's order without gaps.
        var levels = new LevelData[LevelTable.Days.Count];
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = BuildLevel(i + 1, LevelTable.Days[i], objectiveLine, withTutorial: i == 0);
        }
        // Day 0 stands for survival: BuildLevel then uses the survival name and leaves the duty
        // post beacon out.
        var survival = BuildLevel(0, LevelTable.Survival, objectiveLine, withTutorial: false);
        // Has to follow the loop, because the tutorial hangs under the first level's object. It
        // also needs at least one day in the table, or the index throws.
        GamePlayTutorial.Build(levels[0].LevelObject!.Transform, screen);

        var reasonIcon = GamePlayIcons.ShiftFailed();
        gc.PreviousScene = Scenes.MainMenu;
        // The next day is played from the rider selection: gameplay entered from the loading screen
        // would start the first day again, the rider selection hands on the next day and the rider.
        gc.NextScene = Scenes.PlayerSelection;
        gc.EnableLoadingScreen = true;
        gc.ModeType = GameMode.LevelMode;
        gc.StartLevel = 1;
        gc.StartPlayer = 1;
        gc.Interface = screen.Interface;
        gc.DeactivateOnStart = true;
        gc.Players = screen.Players;
        gc.EnableBriefing = true;
        gc.Levels = levels;
        gc.EnableSurvivalBriefing = true;
        gc.SurvivalLevel = survival;
        gc.EnableReason = true;
        gc.Reasons = LevelTable.Reasons.Select(r => new GameOverReason { Icon = reasonIcon, Reason = r }).ToArray();
        gc.GameWinDelay = 1.5f;
        gc.GameLooseDelay = 1.5f;
        gc.AdsLoadPanel = screen.AdsLoadPanel;

        controllerObject.AddComponent<ShiftDebugKeys>(k => k.Controller = gc);
    }

    /// <summary>One level of the table: its objects (beacon, cones), its spawn markers and its data.</summary>
    private static LevelData BuildLevel(int day, DayEntry entry, ObjectiveLine line, bool withTutorial)
    {
        var name = day == 0 ? "Survival" : "Level " + day;
        var root = new SceneObject(name);
        // The markers get a root of their own instead of sitting under the level object, so
        // switching the level object on or off leaves them alone.
        var spawns = new SceneObject(name + " Spawns");
        var riderSpawn = new SceneObject("Rider Spawn", spawns.Transform);
        riderSpawn.Transform.Position = GamePlayWorld.RiderStart;

        var items = new ItemSpawner[entry.Cones];
        for (var k = 0; k < entry.Cones; k++)
        {
            var cone = GamePlayWorld.Cone(root.Transform, "Cone " + (k + 1));
            // Only the marker is positioned; the cone is tied to it through the ItemSpawner. For k
            // = 0 to 3 the markers stand at x = 4.2 and z = 12, 15, 18, 21. From k = 4 they stay
            // at z = 24 and step sideways: x = 2.8, then 1.4, then 0.
            var at = new SceneObject("Cone Spawn " + (k + 1), spawns.Transform);
            // Coned off along the kerb of the road ahead, the last ones across the lane.
            at.Transform.Position = k < 4 ? new Vector3(4.2f, 0f, 12f + k * 3f) : new Vector3(4.2f - (k - 3) * 1.4f, 0f, 24f);
            items[k] = new ItemSpawner { Item = cone, SpawnPoint = at.Transform };
        }

        var objectives = new List<ObjectivesInfo>();
        if (withTutorial)
        {
            objectives.Add(new ObjectivesInfo { Instruction = LevelTable.TutorialObjective });
        }
        // Added after the tutorial objective, so reporting at the duty post is index 1 on day 1
        // and index 0 on other levels.
        objectives.Add(new ObjectivesInfo
        {
            Instruction = LevelTable.ShiftObjective,
            ObjectiveMarker = day == 0 ? null : GamePlayWorld.Beacon(root.Transform),
        });
        for (var k = 0; k < objectives.Count; k++)
        {
            // The copy matters: a lambda captures the for variable itself, so without it each
            // listener would pass the loop's final value. On day 1, completing objective 0 shows
            // index 1, and completing objective 1 asks for index 2, past the end, which shows the
            // Done text.
            var done = k;
            var calls = new UiEvent();
            calls.AddPersistentListener(() => line.ShowAfter(done));
            objectives[k].OnObjectiveComplete = calls;
        }

        return new LevelData
        {
            LevelName = entry.Name,
            LevelObject = root,
            LevelBrief = entry.Brief,
            PrimaryPlayer = new PlayerSpawn { PlayerIndex = 0, SpawnPoint = riderSpawn.Transform },
            EnableSecondaryPlayers = false,
            SecondaryPlayers = [],
            Items = items,
            Objectives = objectives.ToArray(),
            EnableTimer = true,
            Minutes = entry.Minutes,
            Seconds = entry.Seconds,
            EnableRewards = true,
            LevelRewards =
            [
                Reward(entry, CurrencyTypes.Coins),
                Reward(entry, CurrencyTypes.Gems),
            ],
        };
    }

    /// <summary>
    /// Called once per currency, so coins and gems can pay different amounts for the same day. In
    /// each band, X of MinMaxTime is the lower time and Y the upper.
    /// </summary>
    private static RewardData Reward(DayEntry entry, CurrencyTypes currency) => new()
    {
        RewardType = currency,
        RewardConditions = LevelTable.Bands(entry, currency)
            .Select(b => new RewardInfo { MinMaxTime = new Vector2(b.Min, b.Max), RewardAmount = b.Amount })
            .ToArray(),
    };
}
