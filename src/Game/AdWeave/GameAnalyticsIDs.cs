/*
 * Carries a key pair in writable public fields; the constructor stores both unchecked, so either
 * may be null.
 */
namespace OrvoWorks.AdWeave;

/// <summary>Analytics credentials on one store.</summary>
[Serializable]
public class GameAnalyticsIDs
{
    public string? GameKey;
    public string? SecretKey;

    public GameAnalyticsIDs(string? gameKey, string? secretKey)
    {
        GameKey = gameKey;
        SecretKey = secretKey;
    }
}
