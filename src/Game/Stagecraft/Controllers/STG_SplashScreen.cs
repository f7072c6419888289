using System.Collections;
using Engine;
using OrvoWorks.Stagecraft.Generic;
using OrvoWorks.Stagecraft.Settings;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>
/// The first scene's controller: shows the brand logo, creates the game manager (which loads the
/// save file), applies the stored settings, sizes the saved player list, and after its wait fades
/// to the next scene.
/// </summary>
public sealed class STG_SplashScreen : Component
{
    public Scenes NextScene = Scenes.SplashScreen;
    public float WaitTime = 3f;
    public RawImage? BrandLogo;

    protected override void Start()
    {
        if (BrandLogo is not null)
        {
            BrandLogo.Texture = STGSettings.GetBrandLogo();
        }
        Application.TargetFrameRate = 60;
        GameManager.Instance.OnGameInitialized += InitializeController;
        GameManager.Instance.InitializeGame();
        if (GameManager.Instance.IsSFXControllerAvailable())
        {
            STG_SFXController.Instance!.PlaySingleSFX(SoundType.GameSplash);
        }
    }

    private void InitializeController()
    {
        STG_SFXController.Instance?.LoadDefaultVolumes();
        STG_GameSettings.Instance?.LoadStoredValues();
        StartRoutine(StartGame());
        GameManager.Instance.OnGameInitialized -= InitializeController;
        SizePlayerList(SaveData.Instance!.PlayersData, STGSettings.Instance.TotalPlayers);
        STG_SaveSystem.SaveProgress();
    }

    /// <summary>Bring the saved player list up to <paramref name="count"/> entries: first unlocked, the rest locked.</summary>
    internal static void SizePlayerList(List<PlayerData> players, int count)
    {
        if (players.Count == 0 && count >= 1)
        {
            players.Add(new PlayerData(true));
        }
        while (players.Count < count)
        {
            players.Add(new PlayerData(false));
        }
    }

    private IEnumerator StartGame()
    {
        yield return new WaitForSecondsRealtime(WaitTime);
        LoadNextScene();
    }

    private void LoadNextScene()
    {
        GameManager.Instance.SessionStartScene = Scenes.SplashScreen;
        FadeSystem.Instance?.LoadScene(NextScene.ToString());
    }
}
