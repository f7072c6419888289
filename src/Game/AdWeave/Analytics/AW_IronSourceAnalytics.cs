using OrvoWorks.Shared;

namespace OrvoWorks.AdWeave;

/// <summary>The mediation SDK's own analytics, not used by this project: it only says that it was set up.</summary>
public sealed class AW_IronSourceAnalytics : Engine.Component
{
    public void InitializeAnalytics() => SharedUtils.ShowMessage_AW("Setting up IronSourceAnalytics !");

    public void SceneLoadEvent(string LevelName)
    {
    }

    public void SceneLoadEvent(string LevelName, int LevelIndex)
    {
    }

    public void LevelStartEvent(string LevelIndex)
    {
    }

    public void LevelFailedEvent(string LevelIndex)
    {
    }

    public void LevelWinEvent(string LevelIndex)
    {
    }

    public void CrossPromoAdDisplayed(AdTypes adType, string ApplicationName)
    {
    }

    public void CrossPromoAdClicked(AdTypes adType, string ApplicationName)
    {
    }
}
