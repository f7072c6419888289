using Engine;

/// <summary>
/// The root of the overspeeding duty: briefs the rider, places one of its speed-check layouts and
/// hands the layout its cars and arrow. The duty reports its completion itself (the fine calls
/// <see cref="Task_Manager.TaskCompleted"/>), so the task-complete panel shown when the car is
/// stopped must not report it again; a failure is reported by the task-failed panel's close.
/// </summary>
public sealed class OverspeedingTask_Instantiation : Component, IReportsOwnOutcome
{
    public List<Template> prefabsList = new();
    public List<Template> cars = new();
    public Template? arrow;
    public string levelIntroStatement = "";
    public string LevelBriefStatement = "";

    /// <summary>The draws of the layout and the car; a test may seed it.</summary>
    public Random Random = DutyKit.ShiftRandom();

    private bool _built;

    /// <summary>The layout placed for this duty, once the duty has started.</summary>
    public SceneObject? Layout { get; private set; }

    public bool ReportsOwn(bool completed) => completed;

    protected override void OnEnable()
    {
        if (!_built)
        {
            _built = true;
            InstantiateOverspeeding();
        }
    }

    private void InstantiateOverspeeding()
    {
        DutyKit.StartBrief(LevelBriefStatement);
        if (prefabsList.Count == 0)
        {
            Log.Warning("The overspeeding duty has no layouts.");
            return;
        }
        Layout = prefabsList[Random.Next(prefabsList.Count)].Instantiate(parent: Transform);
        if (Layout.GetComponentInChildren<OS_BikeParkingTrigger>(includeInactive: true) is { } parking)
        {
            parking.briefingStatement = levelIntroStatement;
        }
        if (Layout.GetComponentInChildren<OverspeedingCar_Instantiation>(includeInactive: true) is { } start)
        {
            start.cars = cars;
            start.arrow = arrow;
        }
    }
}
