/// <summary>
/// A duty's root component that calls <see cref="Task_Manager.TaskCompleted"/> or
/// <see cref="Task_Manager.TaskFailed"/> itself for some of its outcomes, so closing that
/// outcome's panel must not report it again.
/// </summary>
public interface IReportsOwnOutcome
{
    /// <summary>True when the duty itself reports the outcome (completed when <paramref name="completed"/>, else failed).</summary>
    bool ReportsOwn(bool completed);
}
