namespace OrvoWorks.Stagecraft.Settings;

/// <summary>
/// Which advertisements the gameplay screen itself asks for, beside the placement list: the ad
/// after each duty, the announced ad after a minute of free play, and the network banner over
/// play. All on by default (the framework's flow); a project that wants play left alone switches
/// them off in its settings asset, and the end-of-level placements then are the only full-screen
/// ads of the gameplay scene.
/// </summary>
[Serializable]
public class GameplayAdRules
{
    /// <summary>Ask for the LevelComplete / LevelFailed placement after each finished or failed duty.</summary>
    public bool BetweenDuties = true;

    /// <summary>Announce and ask for an advertisement after a minute of free play.</summary>
    public bool TimedGameplayAd = true;

    /// <summary>Keep the network banner up over the gameplay screen (play and pause).</summary>
    public bool BannerInGameplay = true;
}
