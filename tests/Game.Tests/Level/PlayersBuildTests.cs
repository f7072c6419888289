/*
 * Starts the game as the player's or the developer's build and checks which debug objects, keys,
 * tips and buttons exist in each. StartIn sets the stage and registers the content again, and has
 * to run before a scene is entered. The tests then look for components in the scene, read the UI
 * draw list for what is really drawn, or press keys and click buttons through Host. The demo
 * button test calls no StartIn and uses the stage the base class leaves in place.
 */
using Engine;
using OrvoWorks.Content;
using OrvoWorks.Content.DevAdScreen;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Content.Menus;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.Level;

/// <summary>The player's build (PRODUCTION) against the developer's (TESTING): what each puts on screen and answers.</summary>
public sealed class PlayersBuildTests : LevelTestBase
{
    /// <summary>
    /// The keys pressed in the player's build below; a new developer key is covered there only once
    /// it is listed here.
    /// </summary>
    private static readonly Key[] DeveloperKeys = [DutyDebugPanel.ToggleKey, ShiftDebugKeys.FailKey, ShiftDebugKeys.CompleteKey, DevAdPanel.ToggleKey];

    /// <summary>Install the run's screens again, as a start in <paramref name="stage"/> would.</summary>
    private static void StartIn(Stage stage)
    {
        // An advertisement panel from an earlier registration would still be found after a switch
        // to PRODUCTION, so it is removed first.
        if (SceneObject.Find(DevAdPanelBuilder.ObjectName) is { } installed)
        {
            // Destroyed at once rather than at the end of a frame, so that it is gone before
            // Register runs.
            SceneObject.DestroyImmediate(installed);
        }
        // The stage has to be set before Register, which installs the screens that belong to it.
        STGSettings.StageOfRun = stage;
        GameContent.Register();
    }

    [Theory]
    [InlineData(Stage.PRODUCTION, false)]
    [InlineData(Stage.TESTING, true)]
    public void Only_the_developers_build_has_the_debug_keys_panels_and_ad_screen(Stage stage, bool developer)
    {
        StartIn(stage);
        Play(2);

        // Inactive objects count too: in the player's build these components must be absent, not
        // merely hidden.
        Assert.Equal(developer, SceneObject.FindObjectOfType<ShiftDebugKeys>(includeInactive: true) is not null);
        Assert.Equal(developer, SceneObject.FindObjectOfType<DutyDebugPanel>(includeInactive: true) is not null);
        Assert.Equal(developer, SceneObject.FindObjectOfType<Testing_Case>(includeInactive: true) is not null);
        Assert.Equal(developer, SceneObject.FindObjectOfType<DevAdPanel>(includeInactive: true) is not null);
        Assert.Equal(developer, SceneObject.Find("Debug Hint") is { ActiveInHierarchy: true });
        // The draw list holds what is rendered, so this also fails for a hint that is active but
        // not drawn.
        Assert.Equal(developer, Host.Runtime.Ui.RebuildDrawList().Any(i => i.Graphic is Text { Content: "DEBUG KEYS" }));
    }

    [Fact]
    public void In_the_players_build_the_developers_keys_do_nothing()
    {
        StartIn(Stage.PRODUCTION);
        var gc = Play(2);

        foreach (var key in DeveloperKeys)
        {
            Host.PressKey(key);
            Host.Step();
        }
        // Outlasts the end delay of 1.5 game seconds, so a win or a loss set off by one of the
        // keys would have its panel up by now.
        Host.RunFor(3f);

        Assert.False(gc.LevelEnded);
        Assert.Equal(0, gc.CompletedObjectives);
        Assert.NotEqual(GameState.GameLoose, GM.CurrentGameState);
        Assert.False(Shown(gc.Interface.LevelComplete) || Shown(gc.Interface.LevelFailed));
        Assert.DoesNotContain(Host.Runtime.Ui.RebuildDrawList(), i => i.Graphic is Text { Content: "SPAWN DUTY" or "AD MEDIATION DEMO" });
    }

    [Fact]
    public void On_the_players_main_menu_F9_opens_nothing_and_RESET_is_hidden()
    {
        StartIn(Stage.PRODUCTION);
        Host.LoadScene(nameof(Scenes.MainMenu));
        Host.Step();
        // Taken before the key press as the reference: a graphic added, removed or reordered by
        // the key makes the lists differ.
        var drawn = Host.Runtime.Ui.RebuildDrawList().Select(i => i.Graphic.Name).ToList();

        Host.PressKey(DevAdPanel.ToggleKey);
        Host.Step();

        Assert.Equal(drawn, Host.Runtime.Ui.RebuildDrawList().Select(i => i.Graphic.Name).ToList());
        // The pattern is false for a missing button as well as for an inactive one, and either
        // satisfies the check.
        Assert.False(SceneObject.Find("ResetButton") is { ActiveInHierarchy: true });
    }

    [Theory]
    [InlineData(Stage.PRODUCTION, 5)]
    [InlineData(Stage.TESTING, 6)]
    public void Only_the_developers_tutorial_teaches_the_debug_keys(Stage stage, int tips)
    {
        StartIn(stage);
        Play(1);

        var tutorial = SceneObject.FindObjectOfType<GameTutorial>()!;
        // Reads the label found by name beneath each tip; a tip without a "Text" child or a Text
        // component fails here with a null reference.
        var texts = tutorial.Instructions.Select(r => r.Instruction!.Transform.FindDeep("Text")!.SceneObject.GetComponent<Text>()!.Content).ToList();
        Assert.Equal(tips, texts.Count);
        Assert.Equal(stage == Stage.TESTING, texts.Any(t => t.Contains("F7", StringComparison.Ordinal) || t.Contains("F8", StringComparison.Ordinal)));
        // Every tip lifts the control it speaks of, but the one of the keys.
        Assert.Equal(tips - 1, tutorial.Instructions.Count(r => r.TargetObject is not null));
    }

    /// <summary>
    /// One test case per button name. A name added here also needs a case in the switch below, or
    /// the test only proves that the button can be clicked.
    /// </summary>
    public static TheoryData<string> DemoButtons =>
    [
        DutyDebugPanel.ObjectiveCompleteButtonName, DutyDebugPanel.LoseButtonName, DutyDebugPanel.PauseTimerButtonName,
        DutyDebugPanel.ResumeTimerButtonName, DutyDebugPanel.SwitchPlayerButtonName, DutyDebugPanel.OpenStoreButtonName,
    ];

    [Theory]
    [MemberData(nameof(DemoButtons))]
    public void Each_framework_demo_button_of_the_developers_panel_calls_its_operation(string button)
    {
        // Built before the level starts because the store case reads the store manager and its
        // panel.
        StorePanel.Build();
        // Begins with player 1, so that the switch has to end on the second entry, Players[1].
        var gc = Play(2, player: 1);
        var firstRider = gc.MainPlayer;
        Host.PressKey(DutyDebugPanel.ToggleKey);
        Host.Step();
        if (button == DutyDebugPanel.ResumeTimerButtonName)
        {
            // Play leaves the game in GameResumed, so without this pause the resume case would
            // pass even if its button did nothing.
            GM.PauseTimer();
        }
        // Reads the live state only for the pause button, to prove that the pause comes from the
        // click; the other buttons compare None and pass.
        Assert.NotEqual(GameState.GamePaused, button == DutyDebugPanel.PauseTimerButtonName ? GM.CurrentGameState : GameState.None);

        Assert.True(Host.Click(button), button + " could not be clicked");

        switch (button)
        {
            case DutyDebugPanel.ObjectiveCompleteButtonName:
                // Level 2 has a single objective to complete, so one click both counts it and
                // wins.
                Assert.Equal((1, GameState.GameWin), (gc.CompletedObjectives, GM.CurrentGameState));
                break;
            case DutyDebugPanel.LoseButtonName:
                Assert.Equal(GameState.GameLoose, GM.CurrentGameState);
                break;
            case DutyDebugPanel.PauseTimerButtonName:
                Assert.Equal(GameState.GamePaused, GM.CurrentGameState);
                break;
            case DutyDebugPanel.ResumeTimerButtonName:
                Assert.Equal(GameState.GameResumed, GM.CurrentGameState);
                break;
            case DutyDebugPanel.SwitchPlayerButtonName:
                Assert.NotSame(firstRider, gc.MainPlayer);
                Assert.Same(gc.Players[1].PlayerObject, gc.MainPlayer);
                Assert.True(gc.MainPlayer!.ActiveSelf);
                break;
            case DutyDebugPanel.OpenStoreButtonName:
                Assert.True(STG_StoreManager.Instance!.StorePanel!.ActiveInHierarchy);
                Assert.Equal(PauseScale, Time.TimeScale);
                break;
        }
    }
}
