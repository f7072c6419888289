using System.Collections;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>
/// The loading scene's controller: shows a progress bar or a spinning icon, loads the scene the
/// game manager names in the background, and activates it under a fade once the bar is nearly
/// full, switching to the gameplay music on the way.
/// </summary>
public sealed class STG_LoadingScreen : Component
{
    public enum LoadingTypes
    {
        Bar = 0,
        Icon = 1,
    }

    public float DelayTime = 3f;
    public LoadingTypes LoadingType = LoadingTypes.Bar;
    public SceneObject? LoadingBar;
    public Image? LoadingBarFill;
    public SceneObject? LoadingIcon;
    public SceneLoadOperation? Async;
    public bool LevelLoadComplete;

    // Without a fill image the progress is still eased here, so the activation rule holds.
    private float _fill;

    /// <summary>The displayed progress, 0 to 1 (the bar's fill amount).</summary>
    public float FillAmount
    {
        get => LoadingBarFill?.FillAmount ?? _fill;
        private set
        {
            _fill = value;
            if (LoadingBarFill is not null)
            {
                LoadingBarFill.FillAmount = value;
            }
        }
    }

    protected override void Start()
    {
        // A run that begins here still has its save record and fader before anything reads them.
        GameManager.Instance.OnGameInitialized += InitializeController;
        GameManager.Instance.InitializeGame();
        StartRoutine(StartLevelLoad());
        InitializeAds();
    }

    private void InitializeController()
    {
        GameManager.Instance.OnGameInitialized -= InitializeController;
        LoadingBar?.SetActive(false);
        LoadingIcon?.SetActive(false);
        FillAmount = 0f;
        switch (LoadingType)
        {
            case LoadingTypes.Icon:
                LoadingIcon?.SetActive(true);
                break;
            case LoadingTypes.Bar:
                LoadingBar?.SetActive(true);
                break;
        }
    }

    private static void InitializeAds()
    {
        AdsManager.ShowAds(PlacementNames.LoadingScreen);
        AdsManager.ShowCrosspromoNativeAd();
        AdsManager.ShowBanner(PlacementNames.MainMenu);
    }

    private IEnumerator StartLevelLoad()
    {
        yield return new WaitForSeconds(DelayTime);
        Async = SceneManager.LoadSceneAsync(GameManager.Instance.NextSceneToLoad.ToString());
        Async.AllowSceneActivation = false;
        yield return Async;
    }

    protected override void Update()
    {
        if (Async is null || Async.IsDone)
        {
            return;
        }
        var p = Async.Progress;
        var f = FillAmount;
        var d = Time.DeltaTime;
        if (f < 0.8f)
        {
            FillAmount = f + (p - f) * Math.Clamp(d, 0f, 1f);
        }
        else if (f != 1f)
        {
            FillAmount = f + (1f - f) * Math.Clamp(5f * d, 0f, 1f);
        }
        // Also once the bar is full: a long frame can fill it before a slow load has reached 0.9,
        // and the load still has to be let through when it gets there.
        if (FillAmount >= 0.98f && p >= 0.9f && !LevelLoadComplete)
        {
            LevelLoadComplete = true;
            StartRoutine(ActivateLevel());
        }
    }

    private IEnumerator ActivateLevel()
    {
        if (GameManager.Instance.NextSceneToLoad == Scenes.GamePlay && GameManager.Instance.IsSFXControllerAvailable())
        {
            STG_SFXController.Instance!.CrossFadeMusicLoop(SoundType.GamePlayMusic);
        }
        AdsManager.ShowBanner(PlacementNames.MainMenu);
        FadeSystem.Instance?.LoadScene(null);
        yield return new WaitForSeconds(1f);
        Async!.AllowSceneActivation = true;
    }
}
