/*
 * Words the outcome of an ad request for one placement, as a line that DevAdPanel refreshes
 * several times a second while open. Describe rules out project and placement settings first, then
 * combines the text from GateProblem with the placement's type. For placements of type Both,
 * DescribeRotation also works out the turn from the save's counter, without storing the next
 * value.
 */
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Settings;

namespace OrvoWorks.Content.DevAdScreen;

/// <summary>
/// What <c>AdsManager.ShowAds</c> would do for a placement right now, and why, without doing it:
/// the same checks in the same order, read from the settings, the save's rotation counter and the
/// mediation layer's state. Nothing here changes anything.
/// </summary>
public static class PlacementPreview
{
    public static string Describe(PlacementNames name)
    {
        var record = STGSettings.GetPlacementByName(name);
        if (record is null)
        {
            return $"{name}: not defined in STGSettings (ShowAds returns false)";
        }
        if (!STGSettings.IsAdvertisementsEnabled())
        {
            return $"{name}: off, ads are off for the project";
        }
        if (!record.Use)
        {
            return $"{name}: off, the placement is off";
        }
        // Null means the gate is open; otherwise this text takes the place of the ad in the
        // answers below.
        var gate = GateProblem();
        var houseOn = STGSettings.IsCrossPromoEnabled();
        switch (record.PlacementType)
        {
            case PlacementTypes.Network:
                return $"{name}: Network -> " + (gate ?? "network interstitial");
            case PlacementTypes.CrossPromo:
                // Tested before the gate, so with house ads off this reason is shown even when
                // mediation is down too.
                if (!houseOn)
                {
                    return $"{name}: CrossPromo -> nothing, house ads are off for the project";
                }
                return $"{name}: CrossPromo -> " + (gate ?? "house interstitial (network if none is ready)");
            case PlacementTypes.Both:
                return $"{name}: Both -> " + DescribeRotation(gate, houseOn);
            default:
                return $"{name}: {record.PlacementType} -> nothing, unknown placement type";
        }
    }

    /// <summary>
    /// The counter is shown moving only when house ads are on, the gate is open and a save is
    /// loaded.
    /// </summary>
    private static string DescribeRotation(string? gate, bool houseOn)
    {
        var save = SaveData.Instance;
        if (!houseOn)
        {
            var stays = save is null ? "" : $", counter stays {save.OrvoAdsConditionalCounter}";
            return (gate ?? "network interstitial, house ads are off") + stays;
        }
        if (gate is not null)
        {
            return gate + (save is null ? "" : $", counter stays {save.OrvoAdsConditionalCounter}");
        }
        if (save is null)
        {
            return "network interstitial, no save loaded to rotate";
        }
        // The kind follows from the value before the step. Starting at 1, values 1 to 4 give
        // network, 5 gives house and 6 gives network and returns to 1, so one turn in six is a
        // house ad. A counter of 0 gives house and goes to 1.
        var c = save.OrvoAdsConditionalCounter;
        var next = c >= 6 ? 1 : c + 1;
        var kind = c % 5 == 0 ? "house interstitial" : "network interstitial";
        return $"{kind} (counter {c} -> {next})";
    }

    // The mediation gate every forwarding call passes; null when it is open.
    private static string? GateProblem()
    {
        var adWeave = global::AdWeave.Instance;
        // The pattern also fails for null, so a missing object and one no longer alive get the
        // same answer.
        if (adWeave is not { Alive: true })
        {
            return "dropped: no AdWeave object";
        }
        return adWeave.IsInitialized ? null : "dropped: mediation not up yet (the call starts it)";
    }
}
