using Engine;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>The main menu's objects that the controller switches on or off.</summary>
[Serializable]
public class MainMenu_UI
{
    public SceneObject? LevelsButton;
    public SceneObject? SurvivalButton;
    public SceneObject? SandboxButton;
    public SceneObject? ExitScreen;
    public SceneObject? RateUs;
    public SceneObject? Share;
    public SceneObject? MoreGames;
    public SceneObject? Reset;
    public SceneObject? Facebook;
    public SceneObject? Youtube;
    public SceneObject? Instagram;
}
