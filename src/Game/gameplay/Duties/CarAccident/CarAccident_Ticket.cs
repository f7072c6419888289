using Engine;

/// <summary>
/// The fine volume round the wrecks, shown once the scene is coned off: it offers the fine button
/// to the rider on foot, and the fine ends the duty with the task-complete panel.
/// </summary>
public sealed class CarAccident_Ticket : Component
{
    public SceneObject? fineButton;
    public bool canInteract = true;

    protected override void OnEnable()
    {
        fineButton = Task_Manager.instance?.carAccidentFineButton;
        DutyKit.Rewire(fineButton, CarsAccidentFine);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(DutyKit.PlayerTag) && canInteract)
        {
            fineButton?.SetActive(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(DutyKit.PlayerTag))
        {
            fineButton?.SetActive(false);
        }
    }

    public void CarsAccidentFine()
    {
        canInteract = false;
        fineButton?.SetActive(false);
        Task_Manager.instance?.taskCompletePanel?.SetActive(true);
        DutyKit.Controller?.TaskComplete();
        SceneObject.Destroy(SceneObject);
    }
}
