using Engine;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Stagecraft.Controllers;

namespace CityFrames;

/// <summary>
/// Plays the gameplay scene the way a player starts a day: closes the day's brief with its start
/// button, then puts a duty in progress from the shift's own duty pool (the player's build has no
/// debug panel to spawn one). The rider stays at the duty post, so the camera holds still while
/// the traffic and the duty move.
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
        // The pool's order: wrong parking, car accident, overspeeding, car chase, VIP patrol.
        if (!DutySpawned && Task_Manager.instance is { totalTasksPrefabs.Count: > 2 } shift)
        {
            var overspeeding = shift.totalTasksPrefabs[2];
            overspeeding.Instantiate();
            DutySpawned = true;
            DutyName = overspeeding.Name;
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
