/*
 * Walks through several menus in one run, to check that choices made on one screen still hold on
 * later ones. Each step clicks a control and then waits with ArriveAt, which also lets the fade
 * clear, because a covered button takes no click. Between the steps the tests read Manager for the
 * mode, day, rider and scenes handed on, and the last test follows a rejected save from its
 * warning to the file written in its place.
 */
using Engine;
using OrvoWorks.Content;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Generic;

namespace Game.Tests.Menus;

/// <summary>Whole walks through the menus, as a player clicks them, into the gameplay shell and back.</summary>
public sealed class MenuFlowTests : MenuTestBase
{
    [Fact]
    public void From_the_splash_through_every_menu_into_gameplay_the_choices_travel_along()
    {
        WriteSave(level: 5, coins: 40, gems: 0, true, false, false);
        var sound = AddSoundController();
        GameContent.Start();
        ArriveAt("MainMenu", 6f);
        Assert.Equal(Scenes.SplashScreen, Manager.SessionStartScene);
        // The first start asks whether reminders may be sent (once the privacy question has
        // settled); the menu waits behind the question.
        Assert.True(Host.RunUntil(() => OrvoWorks.Platform.Native.NativeServices.Local?.CurrentAlert is not null, 20f));
        // The click is expected to fail: the open question blocks the menu, and has to be answered
        // before the walk can go on.
        Assert.False(Host.Click("LevelsButton"));
        Click(OrvoWorks.Platform.Native.LocalNativeServices.PermissionDenyLabel);

        Click("LevelsButton");
        ArriveAt("LevelSelection");
        Assert.Equal((Scenes.MainMenu, GameMode.LevelMode), (Manager.SessionStartScene, Manager.CurrentGameMode));
        Assert.Equal(5, Manager.CurrentLevel);

        // Picks a day other than the starting day 5, so that the 3 found later proves the choice
        // was carried.
        Click("3");
        Click("NextButton");
        ArriveAt("PlayerSelection");
        Assert.Equal((Scenes.LevelSelection, 3), (Manager.SessionStartScene, Manager.CurrentLevel));

        Click("NextPlayer");
        Click("PlayLevel");
        Assert.Equal((2, Scenes.PlayerSelection, Scenes.GamePlay), (Manager.CurrentPlayer, Manager.SessionStartScene, Manager.NextSceneToLoad));
        ArriveAt("LoadingScreen");
        Assert.Same(sound.MenusMusic, sound.BGAudioSource!.Clip);
        // Needs more than the usual 5 s, as the loading screen waits out its delay, fills its bar
        // and holds for another second.
        ArriveAt("GamePlay", 12f);

        Assert.Equal((3, 2, GameMode.LevelMode), (Manager.CurrentLevel, Manager.CurrentPlayer, Manager.CurrentGameMode));
        Assert.Equal((Scenes.PlayerSelection, Scenes.GamePlay), (Manager.SessionStartScene, Manager.NextSceneToLoad));
    }

    [Fact]
    public void Survival_skips_the_days_and_back_from_the_rider_goes_to_the_main_menu()
    {
        Open("MainMenu");
        Click("SurvivalButton");
        ArriveAt("PlayerSelection");
        Assert.Equal(GameMode.SurvivalMode, Manager.CurrentGameMode);

        Host.PressKey(Key.Escape);
        ArriveAt("MainMenu");

        Click("SurvivalButton");
        ArriveAt("PlayerSelection");
        Click("PlayLevel");
        ArriveAt("GamePlay", 12f);
        Assert.Equal((Scenes.PlayerSelection, GameMode.SurvivalMode, 1), (Manager.SessionStartScene, Manager.CurrentGameMode, Manager.CurrentPlayer));
    }

    [Fact]
    public void A_tampered_save_reaches_the_menus_as_the_defaults()
    {
        // The edit below searches for the exact text of the coins entry, spacing included. If the
        // save were written in another layout, nothing would be replaced and the warning would not
        // appear.
        WriteSave(level: 8, coins: 5000, gems: 40, true, true, true);
        // Hand-edit the coins without the digest that goes with them.
        File.WriteAllText(SavePath, File.ReadAllText(SavePath).Replace("\"Coins\": 5000", "\"Coins\": 999999"));

        Open("MainMenu");

        Assert.True(Log.Contains("Save file modification detected, Resetting your progress !", LogLevel.Warning));
        Assert.Equal((1, 0, 0), (SaveData.Instance!.Level, SaveData.Instance.Coins, SaveData.Instance.Gems));
        Assert.Equal(("0", "0"), (TextOf("Coins"), TextOf("Gems")));

        Click("LevelsButton");
        ArriveAt("LevelSelection");
        var days = Find<OrvoWorks.Stagecraft.Controllers.STG_LevelSelection>().LevelButtons.Select(b => b.Interactable);
        Assert.Equal(Enumerable.Range(1, 10).Select(d => d == 1), days);

        Click("NextButton");
        ArriveAt("PlayerSelection");
        // The file had all three riders unlocked, so a single one here shows that the whole record
        // was dropped, not just the edited coins.
        Assert.Equal([true, false, false], SaveData.Instance.PlayersData.Select(p => p.isUnlocked));
        Assert.Equal("0", TextOf("CoinsAmount"));
        var saved = ReadSave();
        Assert.Equal((1, 0), (saved.Level, saved.Coins));
    }
}
