/// <summary>
/// Marks a duty's root component that calls <see cref="Task_Manager.TaskCompleted"/> or
/// <see cref="Task_Manager.TaskFailed"/> itself, so closing its panel must not report it again.
/// </summary>
public interface IReportsOwnOutcome
{
}
