/*
 * Opens the main menu under different settings and checks what each button does: starting a mode,
 * opening links, rating, sharing, quitting, resetting the save and opening panels. Settings, saves
 * and variants are prepared first, since the menu decides which buttons to show while it opens.
 * Effects are read from where they land, such as the manager's mode and target scene, the host's
 * opened links and clipboard, the save and the log. Buttons are pressed through Click where the
 * player could reach them, and the controller's methods are called directly where a button is
 * hidden, covered or not the subject.
 */
using Engine;
using OrvoWorks.Platform.Native;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.Menus;

public sealed class MainMenuTests : MenuTestBase
{
    private const string ShareText = "Traffic Police Rider\n Get this game now , It is awesome !";

    /// <summary>The main menu as its scene builds it, with the controller's fields changed first.</summary>
    private static void MenuVariant(Action<STG_MainMenu> change) =>
        SceneManager.Register(nameof(Scenes.MainMenu), scene =>
        {
            OrvoWorks.Content.MainMenuScene.Build(scene);
            change(Find<STG_MainMenu>());
        });

    [Fact]
    public void Play_goes_to_the_level_selection_in_level_mode_from_the_main_menu()
    {
        // Starts from the other mode, so the test can see that the button sets level mode.
        Manager.CurrentGameMode = GameMode.SurvivalMode;
        Open("MainMenu");

        Click("LevelsButton");

        Assert.Equal(Scenes.MainMenu, Manager.SessionStartScene);
        Assert.Equal(GameMode.LevelMode, Manager.CurrentGameMode);
        ArriveAt("LevelSelection");
    }

    [Fact]
    public void Survival_goes_to_the_rider_choice_in_survival_mode()
    {
        Open("MainMenu");

        Click("SurvivalButton");

        Assert.Equal(GameMode.SurvivalMode, Manager.CurrentGameMode);
        Assert.Equal(Scenes.MainMenu, Manager.SessionStartScene);
        ArriveAt("PlayerSelection");
    }

    [Theory]
    [InlineData("LevelsButton", Scenes.LevelSelection)]
    [InlineData("SurvivalButton", Scenes.GamePlay)]
    public void With_the_loading_screen_the_target_is_stored_and_the_loading_screen_opens(string button, Scenes target)
    {
        MenuVariant(m =>
        {
            m.EnableLoadingScreen = true;
            // The survival target is a field of the menu; giving it a scene other than the usual
            // PlayerSelection shows that the field is what gets stored.
            m.SurvivalModeScene = Scenes.GamePlay;
        });
        Open("MainMenu");

        Click(button);

        // Only the stored target tells the two buttons apart, as both lead to the loading screen
        // first.
        Assert.Equal(target, Manager.NextSceneToLoad);
        ArriveAt("LoadingScreen");
    }

    [Theory]
    [InlineData("LevelsButton", "LevelsButton", GameMode.LevelMode, "LevelSelection")]
    [InlineData("LevelsButton", "SurvivalButton", GameMode.LevelMode, "LevelSelection")]
    [InlineData("SurvivalButton", "LevelsButton", GameMode.SurvivalMode, "PlayerSelection")]
    public void A_second_play_press_during_the_fade_starts_no_second_load(string first, string second, GameMode mode, string arrival)
    {
        var sound = AddSoundController();
        Open("MainMenu");
        var menu = Find<STG_MainMenu>();

        Click(first);
        // Counted after the first press, so a sound from the second one would raise it.
        var clicks = sound.SFXAudioSource!.PlayCount;
        // Once the fade covers the buttons a click cannot reach them; a press that gets through
        // anyway (a key, a bound action) must change nothing.
        Host.Click(second);
        // Calls the handler directly, which gets past the fade covering the button and tests the
        // menu's own guard.
        if (second == "LevelsButton")
        {
            menu.PlayLevelsMode();
        }
        else
        {
            menu.PlaySurvivalMode();
        }

        // One pending fade means one scene change; a second accepted press would add another.
        Assert.Equal(1, PendingFades);
        Assert.Equal(clicks, sound.SFXAudioSource.PlayCount);
        Assert.Equal(mode, Manager.CurrentGameMode);
        ArriveAt(arrival);
    }

    /// <summary>
    /// Each row lists the buttons that must show and those that must not. Rating, sharing and more
    /// games depend on the platform: present for Google and Apple, absent for UDP. Reset depends on
    /// the stage alone and shows only in TESTING, so UDP in TESTING shows nothing but Reset.
    /// </summary>
    public static TheoryData<Platforms, Stage, string[], string[]> Visibility => new()
    {
        { Platforms.Google, Stage.TESTING, ["RateButton", "ShareButton", "MoreGamesButton", "ResetButton"], [] },
        { Platforms.Apple, Stage.PRODUCTION, ["RateButton", "ShareButton", "MoreGamesButton"], ["ResetButton"] },
        { Platforms.UDP, Stage.TESTING, ["ResetButton"], ["RateButton", "ShareButton", "MoreGamesButton"] },
        { Platforms.UDP, Stage.PRODUCTION, [], ["RateButton", "ShareButton", "MoreGamesButton", "ResetButton"] },
    };

    [Theory]
    [MemberData(nameof(Visibility))]
    public void The_platform_and_the_stage_decide_which_extra_buttons_show(Platforms platform, Stage stage, string[] shown, string[] hidden)
    {
        // Both are set before the menu opens, as that is when it hides its buttons.
        STGSettings.Instance.Platform = platform;
        STGSettings.Instance.ProjectStage = stage;
        Open("MainMenu");

        Assert.All(shown, b => Assert.True(IsShown(b), b + " should show"));
        Assert.All(hidden, b => Assert.False(IsShown(b), b + " should be hidden"));
        // The same for each row: both play buttons show, and the sandbox button and exit question
        // stay hidden.
        Assert.True(IsShown("LevelsButton"));
        Assert.True(IsShown("SurvivalButton"));
        Assert.False(IsShown("SandboxButton"));
        Assert.False(IsShown("ExitScreen"));
    }

    [Theory]
    [InlineData("https://example.com/fb", true)]
    [InlineData("Not Fetched", false)]
    [InlineData("https://example.com/NotHere", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("https://example.com/not-a-placeholder", true)]
    public void A_social_link_that_is_missing_or_holds_Not_hides_its_button(string? link, bool shown)
    {
        // The video link stays valid in each row, which shows that every button is judged by its
        // own link.
        STGSettings.Instance.SocialMedia_Google = new SocialMediaLinks { Facebook = link, Youtube = "https://example.com/yt", Instagram = link };
        Open("MainMenu");

        Assert.Equal(shown, IsShown("FacebookButton"));
        Assert.Equal(shown, IsShown("InstagramButton"));
        Assert.True(IsShown("YoutubeButton"));
    }

    [Theory]
    [InlineData("FacebookButton", "https://example.com/facebook/zundergames")]
    [InlineData("YoutubeButton", "https://example.com/youtube/zundergames")]
    [InlineData("InstagramButton", "https://example.com/instagram/zundergames")]
    [InlineData("MoreGamesButton", "https://store.example.com/google/developer?id=Zunder")]
    public void Link_buttons_open_their_link(string button, string url)
    {
        Open("MainMenu");

        Click(button);

        // Compares the whole list, so a second link opened by the same click would fail too.
        Assert.Equal([url], Host.OpenedUrls);
    }

    [Theory]
    [InlineData(Platforms.Google, 1, new string[0])]
    [InlineData(Platforms.Apple, 1, new string[0])]
    [InlineData(Platforms.Amazon, 0, new[] { "https://store.example.com/amazon/apps/com.zunder.trafficpolicerider" })]
    [InlineData(Platforms.UDP, 0, new string[0])]
    public void Rating_asks_the_store_review_prompt_or_opens_the_store_page_by_platform(Platforms platform, int prompts, string[] urls)
    {
        STGSettings.Instance.Platform = platform;
        Open("MainMenu");
        _ = NativeServices.Instance; // the kit in use, so its prompt count can be read

        // Called directly, because the rate button is hidden on UDP and could not be clicked
        // there.
        Find<STG_MainMenu>().RateGame();
        Host.Step();

        Assert.Equal(prompts, NativeServices.Local!.StoreReviewRequests);
        Assert.Equal(urls, Host.OpenedUrls);
    }

    [Fact]
    public void Sharing_copies_the_game_text_and_the_store_link_and_thanks_the_player()
    {
        // The shared text starts with the product name, so it is set to the name that ShareText
        // expects.
        Application.ProductName = "Traffic Police Rider";
        Open("MainMenu");

        Click("ShareButton");

        // Text and link are joined by a line break and put on the clipboard as one piece.
        Assert.Equal(ShareText + "\nhttps://store.example.com/google/apps/details?id=com.zunder.trafficpolicerider", Host.ClipboardText);
        var alert = Assert.Single(Alerts);
        Assert.Equal("Share Successfull", alert.Title);
        Assert.Equal("Thank you for sharing our game.", alert.Message);
        Assert.Equal("Ok", Assert.Single(alert.Buttons).Label);
        // The only button is the cancel button, so it merely closes the message.
        Assert.True(alert.Buttons[0].IsCancel);
    }

    [Fact]
    public void Exit_asks_first_Escape_or_Stay_closes_the_question_and_Quit_quits()
    {
        Open("MainMenu");

        // Escape works as a toggle: it opens the question when it is closed and closes it when it
        // is open, and neither press quits.
        Host.PressKey(Key.Escape);
        Assert.True(IsShown("ExitScreen"));
        Host.PressKey(Key.Escape);
        Assert.False(IsShown("ExitScreen"));
        Assert.False(Host.QuitRequested);

        Click("ExitButton");
        Click("QuitButton");
        Assert.True(Host.QuitRequested);
    }

    [Fact]
    public void The_store_button_opens_the_store_and_without_a_store_only_logs()
    {
        Open("MainMenu");
        Click("StoreButton");
        Assert.True(STG_StoreManager.Instance!.StorePanel!.ActiveSelf);

        // Destroyed at once and not at the end of the frame, so the store is already gone when the
        // menu is asked for it below.
        SceneObject.DestroyImmediate(STG_StoreManager.Instance.SceneObject);
        SharedUtils.EnableLogs = true;
        Find<STG_MainMenu>().OpenGameStore();
        Assert.True(Log.Contains("STG_StoreManager is not present in the scene or it is disabled: OpenGameStore()"));
    }

    [Fact]
    public void Reset_in_a_test_build_puts_back_a_default_save_at_once()
    {
        // Each value differs from the default, so each field the test reads back proves that the
        // reset changed it.
        WriteSave(level: 6, coins: 900, gems: 12, true, true, false);
        Open("MainMenu");
        Assert.Equal("900", TextOf("Coins"));

        Click("ResetButton");

        Assert.Equal((1, 0, 0), (SaveData.Instance!.Level, SaveData.Instance.Coins, SaveData.Instance.Gems));
        // Read back from storage as well, since resetting only the save in memory would lose its
        // effect at the next start.
        var saved = ReadSave();
        Assert.Equal((1, 0, 0), (saved.Level, saved.Coins, saved.Gems));
        Assert.Empty(saved.PlayersData);
        // The balance label catches up with the save on the next frame, not within the click.
        Host.Step();
        Assert.Equal("0", TextOf("Coins"));
    }

    [Fact]
    public void The_settings_button_opens_the_settings_panel_without_stopping_time()
    {
        // The panel is built apart from the menu and has to exist before the button can open it.
        OrvoWorks.Content.Framework.SettingsPanelBuilder.Build();
        Open("MainMenu");

        Click("SettingsButton");

        Assert.True(STG_GameSettings.Instance!.SettingsPanel!.ActiveSelf);
        // Opening the settings from the menu must leave the clock running at normal speed.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_menu_starts_the_menu_music_once_and_the_button_sound_plays_on_presses()
    {
        var sound = AddSoundController();
        Open("MainMenu");
        Assert.Same(sound.MenusMusic, sound.BGAudioSource!.Clip);
        Assert.True(sound.Initialized);
        var started = sound.BGAudioSource.PlayCount;

        // Opening the menu a second time finds its music already playing; a higher count would
        // mean the track started over.
        Open("MainMenu");
        Assert.Equal(started, sound.BGAudioSource.PlayCount);

        Click("ExitButton");
        Assert.Same(sound.ButtonPress, sound.SFXAudioSource!.Clip);
        // Opening the menu twice made no button sound, so the one press gives a count of exactly
        // 1.
        Assert.Equal(1, sound.SFXAudioSource.PlayCount);
    }

    [Fact]
    public void The_menu_asks_for_its_ads_in_order_and_hides_the_house_ads_when_it_goes()
    {
        EveryPlacementOn();
        StartAdLayer();
        Log.Clear();
        Open("MainMenu");

        // The order is part of the check. Interstitial requests are filtered out, so the test
        // holds with or without them.
        Assert.Equal(
            [
                "Show Advertisement Called ----------> Placement Name : MainMenu",
                "Show Banner Called ----------> Placement Name : MainMenu",
                "Show Crosspromo Icon Called ---------->",
                "Show Crosspromo Video Called ---------->",
            ],
            AdRequests().Where(r => !r.StartsWith("Show CrossPromo Interstitial", StringComparison.Ordinal)));

        Log.Clear();
        // Loads the next scene directly, so the hiding must come from the menu being taken down
        // and not from one of its buttons.
        Host.LoadScene("LevelSelection");
        var requests = AdRequests();
        // The menu's two hide requests must come before anything the next screen asks for.
        Assert.Equal("Hide Crosspromo Icon Called ---------->", requests[0]);
        Assert.Equal("Hide Crosspromo Video Called ---------->", requests[1]);
    }
}
