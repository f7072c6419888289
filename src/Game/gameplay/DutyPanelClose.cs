using Engine;

/// <summary>
/// The close control of the task-complete and task-failed panels. Most duties end by showing a
/// panel without reporting to the shift; closing the panel supplies that one report. It reports
/// nothing when the duty reports that outcome itself, when a report was already made for the
/// duty, or when the panel was shown for a duty that is no longer the live one. The panel also
/// closes on its own after <see cref="AutoCloseSeconds"/>, so a shift never waits on a click.
/// </summary>
public sealed class DutyPanelClose : Component
{
    /// <summary>True on the task-complete panel, false on the task-failed panel.</summary>
    public bool Completed = true;

    /// <summary>Game seconds until the panel closes itself; 0 or less keeps it until clicked.</summary>
    public float AutoCloseSeconds = 4f;

    private SceneObject? _shownFor;
    private float _shownAt;

    protected override void OnEnable()
    {
        _shownFor = Task_Manager.instance?.tempPrefab;
        _shownAt = Time.GameTime;
    }

    protected override void Update()
    {
        if (AutoCloseSeconds > 0f && Time.GameTime - _shownAt >= AutoCloseSeconds)
        {
            Close();
        }
    }

    /// <summary>The panel's close action.</summary>
    public void Close()
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }
        SceneObject.SetActive(false);
        if (Task_Manager.instance is not { Alive: true } tm || _shownFor is not { Alive: true } duty || tm.tempPrefab != duty
            || tm.ReportsForCurrentDuty > 0 || duty.GetComponent<IReportsOwnOutcome>()?.ReportsOwn(Completed) == true)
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
