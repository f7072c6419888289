using OrvoWorks.AdWeave;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Settings;

namespace OrvoWorks.Shared;

/// <summary>
/// Every static value the game keeps between calls, back to its state at process start. The test
/// host calls it before each test so that runs do not leak into each other.
/// </summary>
internal static class GameStatics
{
    public static void ResetAll()
    {
        SharedUtils.Reset();
        STGSettings.ResetInstance();
        AWSettings.ResetInstance();
        SaveData.Instance = null;
        STG_SaveSystem.Reset();
        GameManager.ResetInstance();
        global::FadeSystem.ResetInstance();
        global::AdWeave.ResetInstance();
        global::OrvoAds.ResetEvents();
        OrvoWorks.OrvoAds.OrvoURLs.Reset();
        AW_Sayollo.ResetEvents();
        Platform.Ads.AdMediationSdk.Reset();
        Platform.Analytics.AnalyticsSdk.Reset();
        STG_SFXController.ResetInstance();
        STG_GameSettings.ResetInstance();
        STG_NotificationManager.ResetInstance();
        Platform.Native.NativeServices.Reset();
        Stagecraft.Controllers.STG_GameController.Instance = null;
        Stagecraft.Controllers.STG_StoreManager.ResetInstance();
        Content.GamePlay.GamePlayWorld.Reset();
        global::Task_Manager.instance = null;
        // Cleared by the start volume's OnDisable, which a scene thrown away whole never calls.
        global::Start_Patroling.patrolInitiated = false;
    }
}
