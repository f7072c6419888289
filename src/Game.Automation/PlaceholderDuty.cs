using Engine;

namespace OrvoWorks.Automation;

/// <summary>
/// A duty that ends at once: on its first frame it reports itself completed (or failed, when
/// <see cref="Fails"/> is set). Tests use it to play a shift through without riding to duties.
/// </summary>
public sealed class PlaceholderDuty : Component, IReportsOwnOutcome
{
    public bool Fails;

    public bool ReportsOwn(bool completed) => true;

    protected override void Start()
    {
        if (Task_Manager.instance is not { Alive: true } tm)
        {
            return;
        }
        if (Fails)
        {
            tm.TaskFailed();
        }
        else
        {
            tm.TaskCompleted();
        }
    }
}
