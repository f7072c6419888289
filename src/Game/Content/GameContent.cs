using Engine;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Content;

/// <summary>Registers the game's scenes and built resources, and starts the first scene.</summary>
public static class GameContent
{
    public static void Register()
    {
        FaderOverlay.Register();
        Platform.Analytics.AnalyticsSdk.RegisterResources();
        Privacy.ConsentDialogueTemplate.Register();
        SceneManager.Register(nameof(Scenes.SplashScreen), SplashScene.Build);
        SceneManager.Register(nameof(Scenes.MainMenu), MainMenuScene.Build);
        DevAdScreen.DevAdPanelBuilder.Install();
    }

    /// <summary>Register everything and load the splash screen, as the application does at launch.</summary>
    public static void Start()
    {
        Register();
        SceneManager.LoadScene(nameof(Scenes.SplashScreen));
    }
}
