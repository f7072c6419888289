using Engine;

/// <summary>
/// The stop zone on the road beside the speed check: while the speeding car is inside, the
/// stop-car button is offered; a car stopped here is fined next, a car that leaves the zone
/// unstopped fails the duty.
/// </summary>
public sealed class OverspeedingCar_Stop : Component
{
    public SceneObject? tempCar;
    public SceneObject? stopButton;
    public bool carStopped;
    public SceneObject? tempArrow;

    /// <summary>
    /// The fine volume, put round the car once it has stopped: only a stopped car can be fined,
    /// so a car that got away cannot be.
    /// </summary>
    public SceneObject? fineTrigger;

    private Action? _stopCar;
    private bool _offering;

    protected override void OnEnable()
    {
        stopButton = Task_Manager.instance?.stopCarButton;
        _stopCar ??= StopCar;
        DutyKit.Rewire(stopButton, _stopCar);
    }

    protected override void OnDisable()
    {
        // The duty is going away (or the zone was closed): take the button back.
        if (_offering)
        {
            _offering = false;
            stopButton?.SetActive(false);
        }
        if (_stopCar is not null)
        {
            stopButton?.GetComponent<Button>()?.OnClick.RemoveListener(_stopCar);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (carStopped || !other.CompareTag(OverspeedingCar_Instantiation.CarTag))
        {
            return;
        }
        tempArrow?.SetActive(true);
        tempCar = other.SceneObject;
        stopButton?.SetActive(true);
        _offering = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        // A car or a zone switched off with the duty has not driven out of the zone.
        if (carStopped || !other.CompareTag(OverspeedingCar_Instantiation.CarTag) || !SceneObject.ActiveInHierarchy
            || !other.SceneObject.ActiveInHierarchy || !Transform.Root.SceneObject.Alive)
        {
            return;
        }
        tempArrow?.SetActive(false);
        stopButton?.SetActive(false);
        _offering = false;
        DutyKit.FailDuty("the speeding car drove through the red zone without being stopped");
    }

    /// <summary>The stop-car button's action.</summary>
    public void StopCar()
    {
        if (carStopped)
        {
            return;
        }
        carStopped = true;
        stopButton?.SetActive(false);
        _offering = false;
        if (tempCar is { Alive: true } car)
        {
            DutyKit.Halt(car);
            if (fineTrigger is not null)
            {
                fineTrigger.Transform.Position = car.Transform.Position;
                fineTrigger.Transform.Rotation = car.Transform.Rotation;
                fineTrigger.SetActive(true);
            }
        }
        Task_Manager.instance?.taskCompletePanel?.SetActive(true);
        DutyKit.Controller?.TaskComplete();
    }
}
