using Engine;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>The gameplay screen's elements that the level controller shows, hides and fills.</summary>
[Serializable]
public class GamePlayUI
{
    public SceneObject? PauseScreen;
    public SceneObject? LevelBrief;
    public SceneObject? LevelComplete;
    public SceneObject? LevelFailed;
    public SceneObject? TaskFailed;
    public SceneObject? GameComplete;
    public SceneObject? RewardsPanel;

    /// <summary>One text per reward of a level, in the order of its rewards.</summary>
    public Text[]? RewardsText;

    public SceneObject? ReasonPanel;
    public Image? ReasonIcon;
    public Text? ReasonText;
    public SceneObject? GameTimer;
    public Text? TimerText;
    public Text? BriefingText;
    public Text? ObjectiveText;
}
