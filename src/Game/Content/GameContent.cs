using Engine;
using OrvoWorks.Stagecraft.Generic;
using OrvoWorks.Stagecraft.Settings;

namespace OrvoWorks.Content;

/// <summary>Registers the game's scenes and built resources, and starts the first scene.</summary>
public static class GameContent
{
    public static void Register()
    {
        FaderOverlay.Register();
        Platform.Analytics.AnalyticsSdk.RegisterResources();
        Privacy.ConsentDialogueTemplate.Register();
        HouseAdViews.HouseAdTemplates.Register();
        SceneManager.Register(nameof(Scenes.SplashScreen), SplashScene.Build);
        SceneManager.Register(nameof(Scenes.MainMenu), MainMenuScene.Build);
        SceneManager.Register(nameof(Scenes.LevelSelection), LevelSelectionScene.Build);
        SceneManager.Register(nameof(Scenes.PlayerSelection), PlayerSelectionScene.Build);
        SceneManager.Register(nameof(Scenes.LoadingScreen), LoadingScene.Build);
        SceneManager.Register(nameof(Scenes.GamePlay), GameplayScene.GamePlayScene.Build);
        City.CitySandboxScene.Register();
        DevAdScreen.DevAdPanelBuilder.Install();
    }

    /// <summary>
    /// Register everything and load the splash screen, as the application does at launch. A
    /// <paramref name="stage"/> given plays this run in it instead of the shipped settings' stage
    /// (the developer's build); it is chosen before anything reads the settings.
    /// </summary>
    public static void Start(Stage? stage = null)
    {
        if (stage is not null)
        {
            STGSettings.StageOfRun = stage;
        }
        Register();
        // The player's keys are read at start, so a file that cannot be used is reported at once.
        _ = OrvoWorks.Platform.Gameplay.ControlBindings.Current;
        SceneManager.LoadScene(nameof(Scenes.SplashScreen));
    }
}
