using Engine;

/// <summary>
/// The fine volume round the stopped speeding car: a rider on foot inside is offered the
/// overspeeding fine button, which fines the driver once and completes the duty for the shift.
/// </summary>
public sealed class Overspeed_Ticket : Component
{
    public SceneObject? fineButton;

    private Action? _fine;
    private bool _fined;
    private bool _offering;

    /// <summary>The driver has been fined.</summary>
    public bool Fined => _fined;

    protected override void OnEnable()
    {
        fineButton = Task_Manager.instance?.overspeedingFineButton;
        _fine ??= OverspeedingFine;
        DutyKit.Rewire(fineButton, _fine);
    }

    protected override void OnDisable()
    {
        if (_offering)
        {
            _offering = false;
            fineButton?.SetActive(false);
        }
        if (_fine is not null)
        {
            fineButton?.GetComponent<Button>()?.OnClick.RemoveListener(_fine);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_fined && other.CompareTag(DutyKit.PlayerTag))
        {
            fineButton?.SetActive(true);
            _offering = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(DutyKit.PlayerTag) && _offering)
        {
            fineButton?.SetActive(false);
            _offering = false;
        }
    }

    /// <summary>The overspeeding fine button's action.</summary>
    public void OverspeedingFine()
    {
        if (_fined)
        {
            return;
        }
        _fined = true;
        fineButton?.SetActive(false);
        _offering = false;
        Task_Manager.instance?.TaskCompleted();
    }
}
