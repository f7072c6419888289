using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Settings;

namespace OrvoWorks.AdWeave;

/// <summary>
/// The one door through which screens ask for advertising, by placement name. The project's
/// placement list decides between a network interstitial, a house interstitial or a rotation of
/// both; banners, house ads and analytics events go on to the mediation layer. Every call returns
/// at once, and a call made before the mediation layer has started is dropped (and starts it).
/// </summary>
public static class AdsManager
{
    /// <summary>
    /// Show the interstitial the placement asks for. False only when the project defines no such
    /// placement; a placement or project with ads switched off still reports true.
    /// </summary>
    public static bool ShowAds(PlacementNames placementName)
    {
        var placement = STGSettings.GetPlacementByName(placementName);
        if (placement is null)
        {
            SharedUtils.ShowWarning_STG("Placement not defined for " + placementName + " in STGSettings !");
            return false;
        }
        if (!STGSettings.IsAdvertisementsEnabled())
        {
            SharedUtils.ShowWarning_STG("Ads are turned off for this Project !");
            return true;
        }
        if (!placement.Use)
        {
            SharedUtils.ShowMessage_STG("Ads are turned off for this Placement !");
            return true;
        }
        switch (placement.PlacementType)
        {
            case PlacementTypes.Network:
                ShowAdvertisement(placement.PlacementName);
                break;
            case PlacementTypes.CrossPromo:
                ShowHouseAdvertisement(placement.PlacementName);
                break;
            case PlacementTypes.Both:
                ShowHouseAdvertisementConditional(placement.PlacementName);
                break;
        }
        return true;
    }

    /// <summary>
    /// Whether <see cref="ShowAds"/> would go on to an interstitial for the placement: it is
    /// defined and switched on, and the project's advertising is on. Asks nothing of the layer.
    /// </summary>
    public static bool IsPlacementOn(PlacementNames placementName) =>
        STGSettings.IsAdvertisementsEnabled() && STGSettings.GetPlacementByName(placementName) is { Use: true };

    /// <summary>A network interstitial; whether it appears (interval, loaded) is the mediation layer's call.</summary>
    public static void ShowAdvertisement(PlacementNames placementName)
    {
        if (!PassesGate())
        {
            return;
        }
        SharedUtils.ShowMessage_STG("Show Advertisement Called ----------> Placement Name : " + placementName);
        global::AdWeave.Instance!.ShowInterstitial();
    }

    /// <summary>A house interstitial, video before static, or the network interstitial when neither is ready.</summary>
    public static void ShowHouseAdvertisement(PlacementNames placementName)
    {
        if (!STGSettings.IsCrossPromoEnabled() || !PassesGate())
        {
            return;
        }
        var adWeave = global::AdWeave.Instance!;
        string kind;
        if (adWeave.ShowCrosspromoInterstitialVideo())
        {
            kind = "Interstitial Video";
        }
        else if (adWeave.ShowCrosspromoInterstitial())
        {
            kind = "Interstitial";
        }
        else
        {
            ShowAdvertisement(placementName);
            return;
        }
        // The house interstitial covers the screen; the network banner must not sit on top of it.
        HideBanner();
        SharedUtils.ShowMessage_STG("Show CrossPromo " + kind + " Called ----------> Placement Name : " + placementName);
    }

    /// <summary>
    /// One step of the house/network rotation: a house request whenever the saved counter is a
    /// multiple of five, so one in six once the counter cycles through 1 to 6.
    /// </summary>
    public static void ShowHouseAdvertisementConditional(PlacementNames placementName)
    {
        if (!STGSettings.IsCrossPromoEnabled())
        {
            ShowAdvertisement(placementName);
            return;
        }
        if (!PassesGate())
        {
            return;
        }
        var save = SaveData.Instance;
        if (save is null)
        {
            // Only before the game manager has loaded the save: there is no counter to rotate.
            ShowAdvertisement(placementName);
            return;
        }
        var counter = save.OrvoAdsConditionalCounter;
        if (counter % 5 == 0)
        {
            ShowHouseAdvertisement(placementName);
        }
        else
        {
            ShowAdvertisement(placementName);
        }
        save.OrvoAdsConditionalCounter = counter >= 6 ? 1 : counter + 1;
        STG_SaveSystem.SaveProgress();
    }

    /// <summary>The network banner; the placement is only printed.</summary>
    public static void ShowBanner(PlacementNames placementName)
    {
        if (!PassesGate())
        {
            return;
        }
        SharedUtils.ShowMessage_STG("Show Banner Called ----------> Placement Name : " + placementName);
        global::AdWeave.Instance!.ShowBanner();
    }

    public static void HideBanner()
    {
        if (!PassesGate())
        {
            return;
        }
        SharedUtils.ShowMessage_STG("Hide Banner Called ---------->");
        global::AdWeave.Instance!.HideBanner();
    }

    public static void ShowCrosspromoIcon()
    {
        if (!PassesGate() || !STGSettings.IsCrossPromoEnabled())
        {
            return;
        }
        SharedUtils.ShowMessage_STG("Show Crosspromo Icon Called ---------->");
        global::AdWeave.Instance!.ShowCrosspromoIcon();
    }

    public static void HideCrosspromoIcon()
    {
        if (!PassesGate() || !STGSettings.IsCrossPromoEnabled())
        {
            return;
        }
        SharedUtils.ShowMessage_STG("Hide Crosspromo Icon Called ---------->");
        global::AdWeave.Instance!.HideCrosspromoIcon();
    }

    public static void ShowCrosspromoVideo()
    {
        if (!PassesGate() || !STGSettings.IsCrossPromoEnabled())
        {
            return;
        }
        SharedUtils.ShowMessage_STG("Show Crosspromo Video Called ---------->");
        global::AdWeave.Instance!.ShowCrosspromoVideo();
    }

    public static void HideCrosspromoVideo()
    {
        if (!PassesGate() || !STGSettings.IsCrossPromoEnabled())
        {
            return;
        }
        SharedUtils.ShowMessage_STG("Hide Crosspromo Video Called ---------->");
        global::AdWeave.Instance!.HideCrosspromoVideo();
    }

    /// <summary>A house native ad: the video kind when one is ready, otherwise the static kind.</summary>
    public static void ShowCrosspromoNativeAd()
    {
        // Here the project switch comes before the gate, so a project without house ads never starts the layer from this call.
        if (!STGSettings.IsCrossPromoEnabled() || !PassesGate())
        {
            return;
        }
        SharedUtils.ShowMessage_STG("Show Crosspromo NativeAd Called ---------->");
        var adWeave = global::AdWeave.Instance!;
        if (!adWeave.ShowCrosspromoNativeVideoAd())
        {
            adWeave.ShowCrosspromoNativeAd();
        }
    }

    /// <summary>Does nothing: a native house ad stays until its own view closes it.</summary>
    public static void HideCrosspromoNativeAd()
    {
    }

    public static void LevelStartEvent(int levelIndex)
    {
        if (PassesGate())
        {
            global::AdWeave.Instance!.LevelStartEvent(levelIndex);
        }
    }

    public static void LevelFailedEvent(int levelIndex)
    {
        if (PassesGate())
        {
            global::AdWeave.Instance!.LevelFailedEvent(levelIndex);
        }
    }

    public static void LevelCompletedEvent(int levelIndex)
    {
        if (PassesGate())
        {
            global::AdWeave.Instance!.LevelWinEvent(levelIndex);
        }
    }

    public static void SceneLoadEvent(string CurrentScene)
    {
        if (PassesGate())
        {
            global::AdWeave.Instance!.SceneLoadEvent(CurrentScene);
        }
    }

    /// <summary>The mediation layer's object exists.</summary>
    public static bool IsAWAvailable()
    {
        if (global::AdWeave.Instance is not { Alive: true })
        {
            SharedUtils.ShowWarning_STG("AdWeave Instance Not Available !");
            return false;
        }
        return true;
    }

    /// <summary>The mediation SDK has reported its start-up; when it has not, the start-up is kicked off.</summary>
    public static bool IsAWInitialized()
    {
        var adWeave = global::AdWeave.Instance;
        if (adWeave is not { Alive: true })
        {
            return false;
        }
        if (!adWeave.IsInitialized)
        {
            SharedUtils.ShowWarning_STG("AdWeave Instance Not Initialized !");
            // Does nothing when consent and mediation are already under way.
            adWeave.Initialize();
            return false;
        }
        return true;
    }

    private static bool PassesGate() => IsAWAvailable() && IsAWInitialized();
}
