using MakerService.Endpoints;
using OrvoWorks.Shared;

namespace MakerService.Tests;

/// <summary>How the game tells an error reply of each endpoint from data.</summary>
public static class ClientChecks
{
    public static bool Rejects(MakerEndpoint endpoint, string text) => endpoint switch
    {
        MakerEndpoint.Project => SharedUtils.HasError_STG(text, ignore: false),
        // Placement names include LevelFailed, so this fetch does not count "failed".
        MakerEndpoint.Placements => SharedUtils.HasError_STG(text, ignore: true),
        // The mediation fetch looks for these exact texts only.
        MakerEndpoint.MediationIds => text.Contains("Failed", StringComparison.Ordinal)
            || text.Contains("Invalid", StringComparison.Ordinal)
            || text.Contains("No Data", StringComparison.Ordinal),
        MakerEndpoint.PrivacyUrls => SharedUtils.HasError_AW(text),
        _ => throw new ArgumentOutOfRangeException(nameof(endpoint), endpoint, "the game reads no error words here"),
    };
}
