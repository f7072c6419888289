using Engine;
using OrvoWorks.Content.GamePlay;
using OrvoWorks.Stagecraft.Controllers;

namespace CityFrames;

/// <summary>
/// Plays the gameplay scene the way a player starts a day: closes the day's brief with its start
/// button, then puts a duty in progress with the debug panel's call. The rider stays at the
/// duty post, so the camera holds still while the traffic and the duty move.
/// </summary>
public sealed class GameplayDirector : Component
{
    /// <summary>The frame whose shapes and camera <see cref="Snapshot"/> keeps (the last one measured).</summary>
    public int SnapshotFrame;

    public SceneSnapshot? Snapshot { get; private set; }

    public bool DutySpawned { get; private set; }

    public string? DutyName { get; private set; }

    private int _frame;

    protected override void Update()
    {
        _frame++;
        // The shift manager asks for 60 frames a second when it starts; the work is measured, not the cap.
        Application.TargetFrameRate = 1000;
        var gc = STG_GameController.Instance;
        if (gc?.Interface.LevelBrief is { ActiveInHierarchy: true } brief)
        {
            brief.Transform.FindDeep(GamePlayScreen.StartShiftButtonName)?.SceneObject.GetComponent<Button>()?.Click();
            return;
        }
        if (!DutySpawned && SceneObject.FindObjectOfType<Testing_Case>() is { } cases)
        {
            cases.Overspeeding();
            DutySpawned = true;
            DutyName = cases.tasksList.Count > 2 ? cases.tasksList[2].Name : null;
        }
    }

    protected override void LateUpdate()
    {
        if (_frame == SnapshotFrame)
        {
            Snapshot = SceneSnapshot.Take();
        }
    }
}
