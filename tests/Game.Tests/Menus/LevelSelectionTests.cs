/*
 * Opens the level selection screen from a prepared save and checks which days are open, what
 * choosing a day changes and where the two exits lead. Settings and save have to be in place
 * before Open, because the screen works out its locks and its starting day while it is being set
 * up. Choices are made by button name, by digit key or by direct call, and are read back from
 * Manager.CurrentLevel, the info text and the parent of the highlight frame. LevelVariant covers
 * other configurations by wrapping the normal scene builder.
 */
using Engine;
using OrvoWorks.Content;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.Menus;

public sealed class LevelSelectionTests : MenuTestBase
{
    /// <summary>
    /// Registers a builder under the scene's usual name that builds the real screen and then
    /// changes its controller. It affects only scenes built afterwards, so call it before Open.
    /// </summary>
    private static void LevelVariant(Action<STG_LevelSelection> change) =>
        SceneManager.Register(nameof(Scenes.LevelSelection), scene =>
        {
            LevelSelectionScene.Build(scene);
            change(Find<STG_LevelSelection>());
        });

    /// <summary>
    /// In list order, so index 0 is day 1.
    /// </summary>
    private static bool[] OpenDays() => Find<STG_LevelSelection>().LevelButtons.Select(b => b.Interactable).ToArray();

    /// <summary>
    /// Days count from 1 and the list from 0.
    /// </summary>
    private static Button Day(int day) => Find<STG_LevelSelection>().LevelButtons[day - 1];

    /// <summary>
    /// With locks on, the open days are the smaller of saved level and playable levels, and the
    /// start day is the last open one: saved 5 with 4 playable gives 4 and 4. With locks off, the
    /// playable levels alone decide and the start day is 1: saved 7 with 6 playable opens 6 days
    /// and starts on day 1.
    /// </summary>
    public static TheoryData<bool, int, int, int, int> Locks => new()
    {
        // lock levels, saved level, playable levels, open days, starting day
        { true, 1, 10, 1, 1 },
        { true, 3, 10, 3, 3 },
        { true, 10, 10, 10, 10 },
        { true, 14, 10, 10, 10 },
        { true, 5, 4, 4, 4 },
        { false, 1, 10, 10, 1 },
        { false, 7, 6, 6, 1 },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void Days_open_after_the_save_and_the_lock_rules_and_the_start_day_follows_them(bool lockLevels, int saved, int playable, int open, int start)
    {
        STGSettings.Instance.LockLevels = lockLevels;
        STGSettings.Instance.PlayableLevels = playable;
        WriteSave(level: saved);
        Open("LevelSelection");

        // One flag per button: open = 4 gives four true values followed by six false ones.
        var expected = Enumerable.Range(1, 10).Select(d => d <= open).ToArray();
        Assert.Equal(expected, OpenDays());
        Assert.Equal(start, Manager.CurrentLevel);
        // Locked days lose their number; open ones show it.
        for (var d = 1; d <= 10; d++)
        {
            // A locked day's label keeps its number as content and is only disabled, so the
            // content is checked on all ten days and Enabled tells them apart.
            var label = Day(d).SceneObject.GetComponentInChildren<Text>(includeInactive: true)!;
            Assert.Equal(d.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Content);
            Assert.Equal(d <= open, label.Enabled);
        }
        // The frame marks the chosen day by being a child of its button.
        Assert.Same(Day(start).Transform, FindObject("HighlightState").Transform.Parent);
    }

    [Fact]
    public void The_buttons_are_numbered_in_the_order_of_the_layout()
    {
        Open("LevelSelection");

        var buttons = Find<STG_LevelSelection>().LevelButtons;
        // The other tests click days by these names, so the name has to agree with the position in
        // the list.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), buttons.Select(b => b.Name));
        var panel = FindObject("LevelsPanel").Transform;
        // List position and sibling index must match: the button at index 4 is the fifth child of
        // the panel and stands for day 5.
        Assert.Equal(Enumerable.Range(0, 10), buttons.Select(b => b.Transform.GetSiblingIndex()));
        Assert.All(buttons, b => Assert.Same(panel, b.Transform.Parent));
    }

    [Fact]
    public void Clicking_an_open_day_chooses_it_frames_it_and_shows_its_brief_and_a_locked_day_cannot_be_clicked()
    {
        WriteSave(level: 4);
        Open("LevelSelection");

        Click("2");
        Assert.Equal(2, Manager.CurrentLevel);
        // The briefs count from 0, so day 2 has index 1.
        Assert.Equal(LevelSelectionScene.DayBriefs[1], TextOf("InfoText"));
        var frame = FindObject("HighlightState");
        Assert.Same(Day(2).Transform, frame.Transform.Parent);
        var rect = frame.GetComponent<UiRect>()!;
        // Checked after the frame has moved to another button: it must still reach 7 units beyond
        // its anchors on each side.
        Assert.Equal((new System.Numerics.Vector2(-7, -7), new System.Numerics.Vector2(7, 7)), (rect.OffsetMin, rect.OffsetMax));
        Assert.True(frame.ActiveInHierarchy);

        // The save stands at level 4, so day 5 is the first locked one.
        Assert.False(Host.Click("5"), "a locked day must not take a click");
        Assert.Equal(2, Manager.CurrentLevel);

        // The digit keys choose days too.
        Host.PressKey(Key.Digit3);
        Assert.Equal(3, Manager.CurrentLevel);
        // Day 6 is locked, so its key leaves day 3 chosen.
        Host.PressKey(Key.Digit6);
        Assert.Equal(3, Manager.CurrentLevel);
    }

    [Theory]
    [InlineData(5, "Day 5 is locked: pass day 4 to open it.")]
    [InlineData(6, "Day 6 is locked: the days open one by one. Pass day 4 next.")]
    public void A_locked_day_says_why_when_pressed_and_stays_unchosen(int day, string why)
    {
        WriteSave(level: 4);
        Open("LevelSelection");
        Click("2");

        // Relies on the digit keys following one another in the enum: day 5 becomes Digit1 + 4.
        // Day 10 would take the 0 key.
        Host.PressKey(day == 10 ? Key.Digit0 : Key.Digit1 + (day - 1));
        Assert.Equal(why, TextOf("InfoText"));
        Assert.Equal(2, Manager.CurrentLevel);

        // A click on the locked card says the same; an open day still answers as before.
        Click("2");
        // Choosing day 2 again has replaced the message with a brief, so finding the reason once
        // more proves that this click wrote it. The click goes to a separate button on the locked
        // note, since the day's own button takes none.
        var catcher = FindObject("Locked Note Day " + day).Transform.Find("Why Locked")!.SceneObject.GetComponent<Button>()!;
        Assert.True(catcher.Click());
        Assert.Equal(why, TextOf("InfoText"));
        Host.PressKey(Key.Digit3);
        Assert.Equal(3, Manager.CurrentLevel);
        Assert.Equal(LevelSelectionScene.DayBriefs[2], TextOf("InfoText"));
    }

    [Fact]
    public void Too_few_briefs_warn_on_every_selection_and_leave_the_text_alone()
    {
        // The warning is looked for in the log, so logging is switched on before the screen is
        // built.
        SharedUtils.EnableLogs = true;
        // Three texts for ten days. Even days 1 to 3, which have a text, then get the warning and
        // no brief.
        LevelVariant(l => l.LevelInfo = ["one", "two", "three"]);
        WriteSave(level: 3);
        const string warning = "LevelInfo text string must be equal to the number of levels defined.";

        Open("LevelSelection");
        // One selection per button while they are built, then the starting day.
        Assert.Equal(11, Log.Entries.Count(e => e.Message.EndsWith(warning, StringComparison.Ordinal)));
        Assert.Equal("", TextOf("InfoText"));

        Click("2");
        // One click is one more selection: 11 becomes 12. The day is still chosen, as the last
        // line shows.
        Assert.Equal(12, Log.Entries.Count(e => e.Message.EndsWith(warning, StringComparison.Ordinal)));
        Assert.Equal("", TextOf("InfoText"));
        Assert.Equal(2, Manager.CurrentLevel);
    }

    [Fact]
    public void Without_level_info_the_panel_is_hidden_and_without_dynamic_labels_the_numbers_are_off()
    {
        LevelVariant(l =>
        {
            l.EnableLevelInfo = false;
            l.EnableDynamicLabels = false;
        });
        Open("LevelSelection");

        Assert.False(IsShown("InfoPanel"));
        // Day 1 is open and still shows no number, so this setting overrides the rule that open
        // days show theirs.
        Assert.All(Find<STG_LevelSelection>().LevelButtons, b => Assert.False(b.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!.Enabled));
    }

    [Theory]
    [InlineData(false, "PlayerSelection", Scenes.SplashScreen)]
    [InlineData(true, "LoadingScreen", Scenes.PlayerSelection)]
    public void Next_hands_over_the_day_and_moves_on_directly_or_through_the_loading_screen(bool loadingScreen, string arrival, Scenes toLoad)
    {
        LevelVariant(l => l.EnableLoadingScreen = loadingScreen);
        WriteSave(level: 5);
        Open("LevelSelection");

        Click("4");
        Click("NextButton");

        Assert.Equal(4, Manager.CurrentLevel);
        // Later screens read where the session came from, so this must be set by the time the
        // press has been handled.
        Assert.Equal(Scenes.LevelSelection, Manager.SessionStartScene);
        Assert.Equal(toLoad, Manager.NextSceneToLoad);
        ArriveAt(arrival);
        // Read again after arrival, since the chosen day has to survive the change of scene.
        Assert.Equal(4, Manager.CurrentLevel);
    }

    [Fact]
    public void Back_and_Escape_return_to_the_main_menu()
    {
        Open("LevelSelection");
        // Only the key is pressed here; a click on the back button is covered by the next test.
        Host.PressKey(Key.Escape);
        ArriveAt("MainMenu");
    }

    [Theory]
    [InlineData("NextButton", "BackButton", "PlayerSelection")]
    [InlineData("BackButton", "NextButton", "MainMenu")]
    [InlineData("NextButton", "NextButton", "PlayerSelection")]
    public void The_first_of_next_and_back_wins_and_a_second_press_during_the_fade_does_nothing(string first, string second, string arrival)
    {
        var sound = AddSoundController();
        WriteSave(level: 2);
        Open("LevelSelection");
        var screen = Find<STG_LevelSelection>();
        // Going back must not touch the session's start scene, so the value before the press is
        // kept for comparison.
        var before = Manager.SessionStartScene;

        Click(first);
        // Read after the first press, so that press's own sound is included and a further one
        // shows as a higher count.
        var presses = sound.SFXAudioSource!.PlayCount;
        if (second == "BackButton")
        {
            Host.PressKey(Key.Escape); // covered by the fade: the key must not reach the button
            screen.BackButton(); // and a press that gets through anyway changes nothing
        }
        else
        {
            screen.NextButton();
        }

        // A second accepted press would queue a second fade, and with it a second scene change.
        Assert.Equal(1, PendingFades);
        Assert.Equal(presses, sound.SFXAudioSource.PlayCount);
        Assert.Equal(first == "BackButton" ? before : Scenes.LevelSelection, Manager.SessionStartScene);
        ArriveAt(arrival);
        // One more second gives a late second load time to show itself as another active scene.
        Host.RunFor(1f);
        Assert.Equal(arrival, ActiveScene);
    }

    [Fact]
    public void The_screen_asks_for_its_placement_and_reports_itself()
    {
        EveryPlacementOn();
        StartAdLayer();
        // Drops what the ad layer logged while starting, so that only this screen's entries are
        // searched.
        Log.Clear();
        Open("LevelSelection");

        Assert.Contains("Show Advertisement Called ----------> Placement Name : LevelSelection", AdRequests());
        Assert.True(Log.Contains("GameAnalytics: Scene Started -> Scene Name : LevelSelection"));
    }

    [Fact]
    public void The_balances_show_on_the_screen()
    {
        // Four digits show that the balance is written without a thousands separator.
        WriteSave(coins: 1234, gems: 56);
        Open("LevelSelection");

        Assert.Equal("1234", TextOf("Coins"));
        Assert.Equal("56", TextOf("Gems"));
    }
}
