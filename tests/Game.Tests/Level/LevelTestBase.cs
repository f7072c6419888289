using System.Text.Json;
using Engine;
using Game.Tests.Ads;
using OrvoWorks.AdWeave;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.Level;

/// <summary>
/// Level tests: the real gameplay scene in a headless run, entered the way the menus enter it,
/// with the local ad network in reach for the advertisement tests.
/// </summary>
public abstract class LevelTestBase : AdsTestBase
{
    protected const float PauseScale = 0.01f;

    protected static GameManager GM => GameManager.Instance;

    protected static STG_GameController GC => STG_GameController.Instance ?? throw new InvalidOperationException("no level controller");

    protected string SavePath => Path.Combine(DataFolder, "SavedGame.json");

    /// <summary>Enter gameplay as if coming from <paramref name="from"/> with these choices.</summary>
    protected STG_GameController Enter(Scenes from, int level = 1, int player = 1, GameMode mode = GameMode.LevelMode)
    {
        // The ad layer is up before gameplay, as after the menus: its start-up resets the time scale.
        if (global::AdWeave.Instance is not { IsInitialized: true })
        {
            StartLayer();
        }
        GM.SessionStartScene = from;
        GM.CurrentLevel = level;
        GM.CurrentPlayer = player;
        GM.CurrentGameMode = mode;
        Host.LoadScene(nameof(Scenes.GamePlay));
        Host.Step();
        return GC;
    }

    /// <summary>Enter a day from the rider selection and dismiss its brief.</summary>
    protected STG_GameController Play(int level, int player = 1, GameMode mode = GameMode.LevelMode)
    {
        var gc = Enter(Scenes.PlayerSelection, level, player, mode);
        Assert.True(Host.Click(GamePlayScreen.StartShiftButtonName), "the brief's start button could not be clicked");
        return gc;
    }

    /// <summary>Run until the level's end routine has put up its end panel and finished.</summary>
    protected void RunToEnd() =>
        Assert.True(Host.RunUntil(() => GC.LevelEnded && Time.TimeScale == PauseScale, 20f), "the level did not reach its end screen");

    /// <summary>The title line of a panel's card.</summary>
    protected static string? TitleOf(SceneObject? panel) => panel?.Transform.FindDeep("Title")?.SceneObject.GetComponent<Text>()?.Content;

    protected static bool Shown(SceneObject? panel) => panel is { ActiveInHierarchy: true };

    protected static string? TextOf(Text? text) => text?.Content;

    /// <summary>The save file's values as written on disk.</summary>
    protected (int Level, int Coins, int Gems) Saved()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(SavePath));
        var root = doc.RootElement;
        return (root.GetProperty("Level").GetInt32(), root.GetProperty("Coins").GetInt32(), root.GetProperty("Gems").GetInt32());
    }

    /// <summary>Every placement as a plain network interstitial, so a request shows in the log by name.</summary>
    protected static void NetworkPlacements()
    {
        STGSettings.OverridePlacements(Enum.GetValues<PlacementNames>().Select(p => new AdPlacements(true, p, PlacementTypes.Network)).ToList());
        STGSettings.Instance.EnableAdvertisements = true;
        STGSettings.Instance.GameplayAds = new GameplayAdRules();
    }

    protected static int AdRequests(PlacementNames placement) =>
        LogCount("Show Advertisement Called ----------> Placement Name : " + placement);
}
