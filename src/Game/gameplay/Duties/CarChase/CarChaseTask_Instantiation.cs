using Engine;

/// <summary>
/// The root of the car-chase duty: briefs the rider, places one of its chase layouts, starts the
/// draining chase bar, and fails the duty when the chase's countdown runs out before the rider
/// has reached the fleeing car. Completion and the countdown's failure are reported to the shift
/// by the task panels' close; the catch volume reports a lost car itself.
/// </summary>
public sealed class CarChaseTask_Instantiation : Component
{
    public List<Template> prefabsList = new();
    public List<Template> cars = new();
    public Template? arrow;
    public Template? HUDCar;
    public string levelIntroStatement = "";
    public string LevelBriefStatement = "";

    /// <summary>The draws of the layout and the car; a test may seed it.</summary>
    public Random Random = DutyKit.ShiftRandom();

    private bool _built;
    private Action? _countdownEnded;
    private Timer? _countdown;

    /// <summary>The layout placed for this duty, once the duty has started.</summary>
    public SceneObject? Layout { get; private set; }

    /// <summary>The countdown ran out before the rider reached the car.</summary>
    public bool TimedOut { get; private set; }

    protected override void OnEnable()
    {
        if (!_built)
        {
            _built = true;
            InstantiateCarChase();
        }
    }

    protected override void OnDestroy()
    {
        if (_countdown is not null && _countdownEnded is not null)
        {
            _countdown.OnTimerEnd.RemoveListener(_countdownEnded);
        }
        // The bar belongs to this duty alone: it must not drain on into the next one.
        if (Task_Manager.instance is { Alive: true } tm)
        {
            tm.startChaseTimmer = false;
            tm.chaseBar_Pnl?.SetActive(false);
        }
    }

    private void InstantiateCarChase()
    {
        DutyKit.StartBrief(LevelBriefStatement);
        if (prefabsList.Count > 0)
        {
            Layout = prefabsList[Random.Next(prefabsList.Count)].Instantiate(parent: Transform);
            if (Layout.GetComponentInChildren<CarChase_Trigger>(includeInactive: true) is { } start)
            {
                start.briefingStatement = levelIntroStatement;
                start.cars = cars;
                start.arrow = arrow;
                start.HUDCar = HUDCar;
            }
        }
        else
        {
            Log.Warning("The car-chase duty has no layouts.");
        }
        if (Task_Manager.instance is not { Alive: true } tm)
        {
            return;
        }
        tm.chaseBar_Pnl?.SetActive(true);
        if (tm.chaseBar_Filler is not null)
        {
            tm.chaseBar_Filler.FillAmount = 1f;
        }
        tm.startChaseTimmer = true;

        // The countdown's end is bound while this duty lives; the next duty binds its own.
        _countdown = tm.timer?.GetComponent<Timer>();
        _countdownEnded ??= CountdownEnded;
        _countdown?.OnTimerEnd.AddListener(_countdownEnded);
    }

    /// <summary>
    /// The countdown ran out: the car got away. Only a chase of this duty that has not reached the
    /// car (and was not otherwise ended) fails; the task-failed panel's close reports it.
    /// </summary>
    private void CountdownEnded()
    {
        if (TimedOut || !SceneObject.Alive || Layout?.GetComponentInChildren<CarChase_Trigger>(includeInactive: true) is not { } start
            || !start.alreadyInstantiated || start.Car?.GetComponentInChildren<CatchTheCar>(includeInactive: true) is not { } catcher
            || catcher.inBoundary || catcher.Finished)
        {
            return;
        }
        TimedOut = true;
        catcher.SceneObject.SetActive(false);
        if (Task_Manager.instance is { Alive: true } tm)
        {
            tm.timer?.SetActive(false);
            tm.startChaseTimmer = false;
            tm.chaseBar_Pnl?.SetActive(false);
        }
        DutyKit.FailDuty("the fleeing car got away before you reached it");
    }
}
