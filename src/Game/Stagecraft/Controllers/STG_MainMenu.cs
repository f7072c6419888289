/*
 * Sets up the menu once the game manager reports that it is initialised, then serves the menu's
 * button handlers. Setup switches the optional buttons by the Enable flags, the stored links, the
 * platform and the project stage. Starting a game goes through Play, which records the mode and
 * hands over to LoadNextScene, and that picks the scene from the recorded mode. The other handlers
 * do not depend on this path and pass their work to the store, settings, save or native services.
 */
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Platform.Native;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Generic;
using OrvoWorks.Stagecraft.Settings;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>
/// The main menu: initialises the game, asks for the menu's ads, shows only the buttons the
/// project allows, and carries the actions of the menu's buttons (play, share, settings, store,
/// privacy, links, rating, exit and a progress reset in test builds).
/// </summary>
public sealed class STG_MainMenu : Component
{
    private const string ShareSentence = "\n Get this game now , It is awesome !";

    public Scenes NextScene = Scenes.MainMenu;
    public bool EnableLoadingScreen;
    public bool EnableSurvivalMode;
    public bool EnableLevelsMode;
    public bool EnableSandboxMode;
    public Scenes SurvivalModeScene = Scenes.GamePlay;
    public MainMenu_UI MainMenuUI = new();
    public bool StartLoadNextScene;
    public Scenes CurrentScene = Scenes.MainMenu;

    protected override void Awake()
    {
        GameManager.Instance.OnGameInitialized += InitializeController;
        GameManager.Instance.InitializeGame();
        InitializeAds();
    }

    protected override void Start()
    {
        if (GameManager.Instance.IsSFXControllerAvailable())
        {
            var sound = STG_SFXController.Instance!;
            // Resumes a background source that was paused earlier; a missing source is skipped.
            sound.BGAudioSource?.UnPause();
            sound.PlayMusicLoop(SoundType.MenusMusic);
        }
        AdsManager.SceneLoadEvent(CurrentScene.ToString());
    }

    /// <summary>
    /// Withdraws the icon and video that InitializeAds asked for, so that they do not outlive the
    /// menu. The banner is not hidden here.
    /// </summary>
    protected override void OnDestroy()
    {
        AdsManager.HideCrosspromoIcon();
        AdsManager.HideCrosspromoVideo();
    }

    public void InitializeController()
    {
        GameManager.Instance.OnGameInitialized -= InitializeController;
        var ui = MainMenuUI;
        ui.ExitScreen?.SetActive(false);
        ui.LevelsButton?.SetActive(EnableLevelsMode);
        ui.SurvivalButton?.SetActive(EnableSurvivalMode);
        ui.SandboxButton?.SetActive(EnableSandboxMode);

        ui.Facebook?.SetActive(IsLink(STGSettings.GetFacebookURL()));
        ui.Youtube?.SetActive(IsLink(STGSettings.GetYoutubeURL()));
        ui.Instagram?.SetActive(IsLink(STGSettings.GetInstagramURL()));

        // This block and the next only switch buttons off. On other platforms and stages these
        // buttons keep the state they have in the scene.
        if (STGSettings.Instance.Platform == Platforms.UDP)
        {
            ui.RateUs?.SetActive(false);
            ui.MoreGames?.SetActive(false);
            ui.Share?.SetActive(false);
        }
        if (STGSettings.Instance.ProjectStage == Stage.PRODUCTION)
        {
            ui.Reset?.SetActive(false);
        }
    }

    public void InitializeAds()
    {
        AdsManager.ShowAds(PlacementNames.MainMenu);
        AdsManager.ShowBanner(PlacementNames.MainMenu);
        AdsManager.ShowCrosspromoIcon();
        AdsManager.ShowCrosspromoVideo();
    }

    public void PlayLevelsMode() => Play(GameMode.LevelMode);

    public void PlaySurvivalMode() => Play(GameMode.SurvivalMode);

    /// <summary>
    /// Reads CurrentGameMode, so the mode has to be set first, as Play does. In survival mode with
    /// the loading screen on, SurvivalModeScene (GamePlay by default) goes into NextSceneToLoad and
    /// the loading scene opens; with it off, GamePlay opens directly. Any other mode uses
    /// NextScene.
    /// </summary>
    public void LoadNextScene()
    {
        var target = GameManager.Instance.CurrentGameMode == GameMode.SurvivalMode ? SurvivalModeScene : NextScene;
        if (EnableLoadingScreen)
        {
            GameManager.Instance.NextSceneToLoad = target;
            FadeSystem.Instance?.LoadScene(nameof(Scenes.LoadingScreen));
        }
        else
        {
            FadeSystem.Instance?.LoadScene(target.ToString());
        }
    }

    public void ShareGame()
    {
        var sheet = new ShareSheet(Application.ProductName + ShareSentence, STGSettings.GetRateUsURL());
        NativeServices.Instance.ShowShareSheet(sheet, result =>
        {
            // Any other result code ends without a message.
            if (result == ShareSheetResultCode.Done)
            {
                new AlertDialog("Share Successfull", "Thank you for sharing our game.").AddCancelButton("Ok").Show();
            }
        });
    }

    public void OpenSettingsScreen()
    {
        ButtonPressed();
        STG_GameSettings.Instance?.OpenSettings(false);
    }

    public void OpenExitScreen()
    {
        ButtonPressed();
        MainMenuUI.ExitScreen?.SetActive(true);
    }

    public void CloseExitScreen()
    {
        ButtonPressed();
        MainMenuUI.ExitScreen?.SetActive(false);
    }

    public void ExitGame() => Application.Quit();

    public void OpenGameStore()
    {
        ButtonPressed();
        // The pattern fails for a null instance and for one whose Alive is false, so both cases
        // end in the message instead of a call on the store.
        if (STG_StoreManager.Instance is { Alive: true } store)
        {
            store.OpenStore(false);
        }
        else
        {
            SharedUtils.ShowMessage_STG("STG_StoreManager is not present in the scene or it is disabled: OpenGameStore()");
        }
    }

    /// <summary>
    /// The global:: prefix is needed because, inside the OrvoWorks namespaces, plain AdWeave would
    /// resolve to the OrvoWorks.AdWeave namespace rather than to the class.
    /// </summary>
    public void PrivacyDialogue() => global::AdWeave.Instance?.ShowConsentDialogue();

    public void OpenMoreGames()
    {
        ButtonPressed();
        Application.OpenURL(STGSettings.GetMoreGamesURL());
    }

    public void RateGame()
    {
        // Google and Apple share the native review request, Amazon opens the rating link, and
        // other platforms do nothing.
        switch (STGSettings.Instance.Platform)
        {
            case Platforms.Google:
            case Platforms.Apple:
                NativeServices.Instance.RequestStoreReview();
                break;
            case Platforms.Amazon:
                Application.OpenURL(STGSettings.GetRateUsURL());
                break;
        }
    }

    public void Facebook() => Application.OpenURL(STGSettings.GetFacebookURL());

    public void Instagram() => Application.OpenURL(STGSettings.GetInstagramURL());

    public void Youtube() => Application.OpenURL(STGSettings.GetYoutubeURL());

    public void ResetGame()
    {
        // The old record is dropped before the stored progress is deleted, and a new one is in
        // place before LoadProgress runs. Code that kept its own reference to the old SaveData
        // object would still see the old values.
        SaveData.Instance = null;
        STG_SaveSystem.DeleteProgress();
        SaveData.Instance = new SaveData();
        STG_SaveSystem.LoadProgress();
    }

    public void ButtonPressed()
    {
        if (GameManager.Instance.IsSFXControllerAvailable())
        {
            STG_SFXController.Instance!.PlaySingleSFX(SoundType.ButtonPressed);
        }
    }

    private void Play(GameMode mode)
    {
        if (StartLoadNextScene)
        {
            return;
        }
        ButtonPressed();
        // Set before the load starts, so a second press during the fade returns above and cannot
        // change the mode of the game being opened.
        StartLoadNextScene = true;
        GameManager.Instance.SessionStartScene = CurrentScene;
        GameManager.Instance.CurrentGameMode = mode;
        LoadNextScene();
    }

    // A link that is missing or still a placeholder ("Not Fetched" and the like) hides its button.
    private static bool IsLink(string? url) => !string.IsNullOrEmpty(url) && !url.Contains("Not", StringComparison.Ordinal);
}
