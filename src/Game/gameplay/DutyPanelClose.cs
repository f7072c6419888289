using Engine;

/// <summary>
/// The close control of the task-complete and task-failed panels. Most duties end by showing a
/// panel without reporting to the shift; closing the panel supplies that one report. It reports
/// nothing when the duty reports itself, when a report was already made for the duty, or when the
/// panel was shown for a duty that is no longer the live one.
/// </summary>
public sealed class DutyPanelClose : Component
{
    /// <summary>True on the task-complete panel, false on the task-failed panel.</summary>
    public bool Completed = true;

    private SceneObject? _shownFor;

    protected override void OnEnable() => _shownFor = Task_Manager.instance?.tempPrefab;

    /// <summary>The panel's close action.</summary>
    public void Close()
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }
        SceneObject.SetActive(false);
        if (Task_Manager.instance is not { Alive: true } tm || _shownFor is not { Alive: true } duty || tm.tempPrefab != duty
            || tm.ReportsForCurrentDuty > 0 || duty.GetComponent<IReportsOwnOutcome>() is not null)
        {
            return;
        }
        if (Completed)
        {
            tm.TaskCompleted();
        }
        else
        {
            tm.TaskFailed();
        }
    }
}
