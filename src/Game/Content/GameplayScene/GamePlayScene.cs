using System.Numerics;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Content.Duties;
using OrvoWorks.Content.Riders;
using OrvoWorks.Content.Ui;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;
using OrvoWorks.Stagecraft.Settings;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>
/// The gameplay scene: the city with its traffic, the police bike and the walking rider, the shift
/// at the duty post, one rider anchor per rider of the player selection, the level controller with the level table's ten days, the survival shift and
/// the game-over reasons, the gameplay screen and the first day's tutorial; in a developer's build
/// also the debug keys and the developer's panel.
/// </summary>
public static class GamePlayScene
{
    public const string ControllerName = "GameController";
    public const string DutyPostVolumeName = "Duty Post Volume";
    public const string IntervalAdName = "IntervalAd";
    public const string IntervalAdLoaderName = "IntervalAdLoader";

    /// <summary>
    /// The interval ads' rhythm until the web service's entry for the game arrives: one every
    /// three minutes, five after three interstitials in the run.
    /// </summary>
    public static AdConfig IntervalAdDefaults() => new()
    {
        GoogleInterval = 180f,
        AppleInterval = 180f,
        ImpressionThreshold = 3,
        GoogleInterval_Threshold = 300f,
        AppleInterval_Threshold = 300f,
    };
    public const string GuideMarkerName = "Objective Marker";

    public static void Build(Scene scene)
    {
        var world = GamePlayWorld.Build();
        GameLayers.Configure(world);
        new SceneObject("World").AddComponent<GamePlayWorldLink>(l => l.Parts = world);

        // The shift runs at the duty post; its greeting is the brief of the day the controller picks.
        var manager = BuildShift(world);

        var controllerObject = new SceneObject(ControllerName) { Tag = "GameController" };
        var gc = controllerObject.AddComponent<STG_GameController>();

        // One anchor per rider of the selection: the controller switches the chosen one on at
        // the level's start, which stands the walking policeman there.
        var riders = new List<SceneObject>();
        foreach (var entry in RiderCatalogue.Riders)
        {
            var rider = new SceneObject(entry.Name);
            rider.Transform.Position = GamePlayWorld.RiderStart;
            rider.AddComponent<RiderAnchor>(a => a.Walker = world.Rig.Walker.Root.Transform);
            riders.Add(rider);
        }

        var camera = controllerObject.AddComponent<RiderCamera>(r =>
        {
            r.Controller = gc;
            r.Bike = world.Rig.BikeCamera.GetComponent<BikeCamera>();
            r.Walker = world.Rig.PlayerCamera.GetComponent<ThirdPersonCamera>();
        });
        var lights = controllerObject.AddComponent<LightsSwitch>(l =>
        {
            l.Controller = gc;
            l.Bike = world.Rig.Bike.PoliceLights;
        });

        // Nothing of the developer's build is built into a player's.
        var developer = STGSettings.GetProjectStage() == Stage.TESTING;
        var screen = GamePlayScreen.Build(gc, riders, camera, lights, developer);
        // The one way-marker on the HUD: it leads to wherever the shift's current step is done.
        var guideMarker = new SceneObject(GuideMarkerName).AddComponent<WayMarker>(m => m.Color = DutyProps.MarkerAmber);
        var guide = controllerObject.AddComponent<ShiftGuide>(g =>
        {
            g.Controller = gc;
            g.Manager = manager;
            g.Rider = world.Switch;
            g.Bike = world.Rig.Bike.Root.Transform;
            g.Walker = world.Rig.Walker.Root.Transform;
            g.DutyPostMarker = manager.finishMaker;
            g.Marker = guideMarker;
        });
        var objectiveLine = controllerObject.AddComponent<ObjectiveLine>(o =>
        {
            o.Controller = gc;
            o.Line = screen.Interface.ObjectiveText;
            o.Done = LevelTable.ShiftDone;
            o.Guide = guide;
            o.GuidedInstruction = LevelTable.ShiftObjective;
        });

        var levels = new LevelData[LevelTable.Days.Count];
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = BuildLevel(i + 1, LevelTable.Days[i], objectiveLine, withTutorial: i == 0);
        }
        var survival = BuildLevel(0, LevelTable.Survival, objectiveLine, withTutorial: false);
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
        // The level controller's failed-duty panel is the shift's card: its advertisement waits for it.
        screen.Interface.TaskFailed = manager.taskFailedPanel;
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

        BuildIntervalAd(screen);
        controllerObject.AddComponent<PadUnplugPause>(p => p.Controller = gc);

        if (developer)
        {
            controllerObject.AddComponent<ShiftDebugKeys>(k => k.Controller = gc);
            DutyDebugPanel.Build(manager.Transform, DutyPool.Build(world.City));
        }
    }

    /// <summary>
    /// The shift manager on the duty post's volume, its shared on-screen pieces, the duty pool
    /// and the marker that leads to the post.
    /// </summary>
    private static Task_Manager BuildShift(GamePlayWorldParts world)
    {
        var marker = new SceneObject("Duty Post Marker", world.DutyPost);
        marker.AddComponent<WayMarker>(m =>
        {
            m.Label = "Duty post";
            m.Offset = new Vector3(0f, 5.5f, 0f);
            m.Priority = 1;
        });

        var post = new SceneObject(DutyPostVolumeName);
        post.Transform.Position = GamePlayWorld.DutyPostDoor;
        post.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = GamePlayWorld.DutyPostVolume;
            c.Center = new Vector3(0f, GamePlayWorld.DutyPostVolume.Y / 2f, 0f);
        });
        var greeting = post.AddComponent<ShiftGreeting>();
        var tm = post.AddComponent<Task_Manager>(t =>
        {
            t.welcomeString = "Welcome, officer. Ride to the duty post and take the day's duties.";
            t.objectivePanelString = "Report to the duty post";
            t.taskCompleteString = "Well done. The next duty is on its way.";
            t.taskFailedString = "The duty could not be completed. The next one is on its way.";
            t.shiftCompleteString = "Shift passed: report back at the duty post";
            t.ObjectiveText = DutyPool.Objectives.ToList();
            t.totalTasksPrefabs = DutyPool.Build(world.City);
            t.finishMaker = marker;
            t.trafficSystem = world.Traffic.SceneObject;
        });
        greeting.Manager = tm;
        ShiftScreen.Build(tm);
        return tm;
    }

    /// <summary>
    /// Interval ads while the scene is open, through the pause-screen placement, behind their own
    /// loading card on the panels' canvas. The pause button goes while the card is up, so the
    /// game is not paused under the interstitial that follows.
    /// </summary>
    private static void BuildIntervalAd(ScreenParts screen)
    {
        var loader = UiKit.Modal(screen.AdsLoadPanel.Transform.Parent!, IntervalAdLoaderName, new Vector2(520, 180));
        var card = loader.Transform.Find("Card")!;
        var title = UiKit.LabelAt(card, "Title", "ADVERTISEMENT", Theme.HeadingSize, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(480, 52), color: Theme.Amber);
        title.Bold = true;
        UiKit.LabelAt(card, "Text", "Loading\u2026", Theme.BodySize, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(480, 40));
        loader.SetActive(false);
        screen.HudLock.Covers.Add(loader);

        new SceneObject(IntervalAdName).AddComponent<IntervalAd>(a =>
        {
            a.defaultConfig = IntervalAdDefaults();
            a.CloseBtn = screen.PauseButton.SceneObject;
            a.AdLoader = loader;
        });
    }

    /// <summary>One level of the table: its objects (beacon, cones), its spawn markers and its data.</summary>
    private static LevelData BuildLevel(int day, DayEntry entry, ObjectiveLine line, bool withTutorial)
    {
        var name = day == 0 ? "Survival" : "Level " + day;
        var root = new SceneObject(name);
        var spawns = new SceneObject(name + " Spawns");
        var riderSpawn = new SceneObject("Rider Spawn", spawns.Transform);
        riderSpawn.Transform.Position = GamePlayWorld.RiderStart;
        riderSpawn.Transform.Rotation = MathUtil.Euler(0f, GamePlayWorld.RiderHeading, 0f);

        var items = new ItemSpawner[entry.Cones];
        for (var k = 0; k < entry.Cones; k++)
        {
            var cone = GamePlayWorld.Cone(root.Transform, "Cone " + (k + 1));
            var at = new SceneObject("Cone Spawn " + (k + 1), spawns.Transform);
            // Coned off along the kerb of the road ahead of the parked bike.
            at.Transform.Position = GamePlayWorld.ConeSpot(k);
            items[k] = new ItemSpawner { Item = cone, SpawnPoint = at.Transform };
        }

        var objectives = new List<ObjectivesInfo>();
        if (withTutorial)
        {
            objectives.Add(new ObjectivesInfo { Instruction = LevelTable.TutorialObjective });
        }
        objectives.Add(new ObjectivesInfo
        {
            Instruction = LevelTable.ShiftObjective,
            ObjectiveMarker = day == 0 ? null : GamePlayWorld.Beacon(root.Transform),
        });
        for (var k = 0; k < objectives.Count; k++)
        {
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

    private static RewardData Reward(DayEntry entry, CurrencyTypes currency) => new()
    {
        RewardType = currency,
        RewardConditions = LevelTable.Bands(entry, currency)
            .Select(b => new RewardInfo { MinMaxTime = new Vector2(b.Min, b.Max), RewardAmount = b.Amount })
            .ToArray(),
    };
}
