using System.Globalization;
using Engine;
using OrvoWorks.Platform.Analytics;
using OrvoWorks.Shared;

namespace OrvoWorks.AdWeave;

/// <summary>
/// Starts the analytics SDK and turns the mediation layer's forwarded calls into its progression
/// and ad events, each with a log line. Lives on the mediation layer's object for the whole run.
/// Whatever goes wrong in the SDK stays here: the first failure is logged, and the caller (the
/// layer's start, the end of a level) goes on as if the event had been recorded.
/// </summary>
public sealed class AW_GameAnalytics : Component
{
    /// <summary>The analytics SDK's object template, loaded at start.</summary>
    public Template? GAPrefab;

    private bool _failureLogged;

    public void InitializeAnalytics()
    {
        SharedUtils.ShowMessage_AW("Setting up GameAnalytics !");
        GAPrefab = Resources.Load<Template>(AnalyticsSdk.TemplatePath);
        if (GAPrefab is null)
        {
            Log.Error("The analytics SDK's object template '" + AnalyticsSdk.TemplatePath + "' is missing from the resources.");
        }
        else
        {
            SceneObject.Instantiate(GAPrefab, parent: Transform);
        }
        // The Android entry serves every store but Apple's.
        Guarded(sdk => sdk.Initialize(SharedUtils.Platform == Platforms.Apple ? AnalyticsPlatform.iPhone : AnalyticsPlatform.Android));
    }

    public void SceneLoadEvent(string LevelName)
    {
        Guarded(sdk => sdk.AddProgressionEvent(ProgressionStatus.Start, LevelName));
        SharedUtils.ShowMessage_AW("GameAnalytics: Scene Started -> Scene Name : " + LevelName);
    }

    public void SceneLoadEvent(string LevelName, int LevelIndex)
    {
        var index = LevelIndex.ToString(CultureInfo.InvariantCulture);
        Guarded(sdk => sdk.AddProgressionEvent(ProgressionStatus.Start, LevelName, index));
        SharedUtils.ShowMessage_AW("GameAnalytics: Scene Started -> Scene Name : " + LevelName + " | Level : " + index);
    }

    public void LevelStartEvent(string LevelIndex)
    {
        Guarded(sdk => sdk.AddProgressionEvent(ProgressionStatus.Start, LevelIndex));
        SharedUtils.ShowMessage_AW("GameAnalytics: Level Start -> Level : " + LevelIndex);
    }

    public void LevelFailedEvent(string LevelIndex)
    {
        Guarded(sdk => sdk.AddProgressionEvent(ProgressionStatus.Fail, LevelIndex));
        SharedUtils.ShowMessage_AW("GameAnalytics: Level Fail -> Level : " + LevelIndex);
    }

    public void LevelWinEvent(string LevelIndex)
    {
        Guarded(sdk => sdk.AddProgressionEvent(ProgressionStatus.Complete, LevelIndex));
        SharedUtils.ShowMessage_AW("GameAnalytics: Level Win -> Level : " + LevelIndex);
    }

    public void CrossPromoAdDisplayed(AdTypes adType, string ApplicationName) => HouseAdEvent(AdAction.Show, "Displayed", adType, ApplicationName);

    public void CrossPromoAdClicked(AdTypes adType, string ApplicationName) => HouseAdEvent(AdAction.Clicked, "Clicked", adType, ApplicationName);

    /// <summary>The analytics SDK's ad kind for a house-ad type; none for rewarded, which it has no kind for.</summary>
    public static AdKind? KindOf(AdTypes adType) => adType switch
    {
        AdTypes.ICON or AdTypes.BANNER => AdKind.Banner,
        AdTypes.INTERSTITIAL or AdTypes.INTERSTITIALVIDEO => AdKind.Interstitial,
        AdTypes.NATIVE or AdTypes.NATIVEVIDEO => AdKind.OfferWall,
        AdTypes.VIDEO => AdKind.Video,
        _ => null,
    };

    private void HouseAdEvent(AdAction action, string verb, AdTypes adType, string applicationName)
    {
        if (KindOf(adType) is { } kind)
        {
            Guarded(sdk => sdk.AddAdEvent(action, kind, "orvoad" + adType.ToString().ToLowerInvariant(), applicationName));
        }
        SharedUtils.ShowMessage_AW("GameAnalytics: OrvoAds [" + adType + "] : " + verb + " -> Application Name : " + applicationName + " Platform: " + SharedUtils.Platform);
    }

    private void Guarded(Action<IAnalyticsSdk> call)
    {
        try
        {
            call(AnalyticsSdk.Instance);
        }
        catch (Exception ex)
        {
            // The SDK is not the game's: no fault of it may stop the caller half-way.
            if (!_failureLogged)
            {
                _failureLogged = true;
                Log.Error("Analytics failed and goes on without this event (later failures are not logged): " + ex.GetType().Name + ": " + ex.Message);
            }
        }
    }
}
