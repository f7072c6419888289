using Engine;
using OrvoWorks.Stagecraft.Controllers;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>
/// The shift's greeting is the day's own brief: on the first frame, before the shift manager
/// writes its greeting into the brief panel, this copies the brief the level controller chose.
/// Sits before <see cref="Task_Manager"/> on the same object.
/// </summary>
public sealed class ShiftGreeting : Component
{
    public Task_Manager? Manager;

    protected override void Start()
    {
        if (Manager is not null && STG_GameController.Instance?.Interface.BriefingText is { } brief && !string.IsNullOrEmpty(brief.Content))
        {
            Manager.welcomeString = brief.Content;
        }
    }
}
