using Engine;

/// <summary>
/// The VIP patrol duty's root: briefs the rider, places one of its layouts (a convoy start with
/// its route), and decides what the escort countdown running out means for this duty.
/// </summary>
public sealed class VIPPatrolTask_Instantiation : Component
{
    public List<Template> prefabsList = new();
    public Template? VIPCar;
    public Template? supportCar;
    public Template? arrow;
    public Template? HUDCar;
    public string levelIntroStatement = "";
    public string LevelBriefStatement = "";

    /// <summary>The layout draw; a test may seed it.</summary>
    public Random Random = DutyKit.ShiftRandom();

    private bool _built;
    private Timer? _countdown;
    private Start_Patroling? _start;
    private VIPCar_StopTrigger[] _vipStops = [];

    /// <summary>The layout placed for this duty.</summary>
    public SceneObject? Layout { get; private set; }

    /// <summary>The countdown ran out before the VIP car arrived: the duty is failed.</summary>
    public bool Failed { get; private set; }

    /// <summary>The escort is over, one way or the other; the proximity watch no longer counts.</summary>
    public bool EscortOver => Failed || _vipStops.Any(s => s.alreadyStopped);

    protected override void OnEnable()
    {
        if (!_built)
        {
            _built = true;
            InstantiateVIPPatrol();
        }
        // The countdown is shared with the chase: this duty listens only while it is live.
        _countdown = Task_Manager.instance?.timer?.GetComponent<Timer>();
        _countdown?.OnTimerEnd.AddListener(CountdownRanOut);
    }

    protected override void OnDisable()
    {
        _countdown?.OnTimerEnd.RemoveListener(CountdownRanOut);
        _countdown = null;
    }

    protected override void OnDestroy()
    {
        // The VIP car's arrival leaves a running countdown alone; it goes with the duty. No other
        // duty can have shown it by now: the chase shows it only once the rider reaches its start.
        if (_start is { Started: true } && Task_Manager.instance is { Alive: true } tm)
        {
            tm.timer?.SetActive(false);
        }
    }

    private void InstantiateVIPPatrol()
    {
        DutyKit.StartBrief(LevelBriefStatement);
        if (prefabsList.Count == 0)
        {
            Log.Warning("VIP patrol has no layouts to place.");
            return;
        }
        Layout = prefabsList[Random.Next(0, prefabsList.Count)].Instantiate(parent: Transform);
        _vipStops = Layout.GetComponentsInChildren<VIPCar_StopTrigger>(includeInactive: true).ToArray();
        _start = Layout.GetComponentInChildren<Start_Patroling>(includeInactive: true);
        if (_start is { } start)
        {
            start.briefingStatement = levelIntroStatement;
            start.VIPCar = VIPCar;
            start.supportCar = supportCar;
            start.arrow = arrow;
            start.HUDCar = HUDCar;
        }
    }

    /// <summary>
    /// The rider stayed away from the VIP car until the countdown ran out: the convoy halts and
    /// the duty is failed. Closing the failed panel reports it to the shift.
    /// </summary>
    private void CountdownRanOut()
    {
        if (EscortOver || !Start_Patroling.patrolInitiated || Task_Manager.instance is not { Alive: true } tm)
        {
            return;
        }
        Failed = true;
        if (_start is { } start)
        {
            foreach (var car in new[] { start.tempVIPCar, start.tempSupportCar })
            {
                if (car is { Alive: true })
                {
                    DutyKit.Halt(car);
                }
            }
            if (start.tempVIPCar?.GetComponentInChildren<VIP_Protocol>(includeInactive: true) is { } watch)
            {
                watch.SceneObject.SetActive(false);
            }
        }
        tm.timer?.SetActive(false);
        tm.instructionDialogue?.SetActive(false);
        DutyKit.FailDuty("you fell too far behind the VIP car for too long");
    }
}
