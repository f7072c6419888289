using Engine;

/// <summary>
/// A stand-in duty until the real duties exist: on its first frame it reports itself completed
/// (or failed, when <see cref="Fails"/> is set), so a shift can be played through end to end.
/// </summary>
public sealed class PlaceholderDuty : Component, IReportsOwnOutcome
{
    public bool Fails;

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
