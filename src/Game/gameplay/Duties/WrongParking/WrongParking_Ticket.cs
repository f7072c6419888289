using Engine;

/// <summary>
/// The ticket volume round the wrongly parked car: it offers the fine button to the rider on foot,
/// and the fine leaves a ticket on the car and reports the duty to the level controller.
/// </summary>
public sealed class WrongParking_Ticket : Component
{
    public SceneObject? wrongParkingFineButton;
    public Transform? parkingTicketPalcer;
    public Template? parkingTicket;
    public bool isTicketAloted;

    /// <summary>The ticket left on the car, once written.</summary>
    public SceneObject? Ticket { get; private set; }

    protected override void OnEnable()
    {
        wrongParkingFineButton = Task_Manager.instance?.wrongParkingFineButton;
        DutyKit.Rewire(wrongParkingFineButton, WrongParkingTicketAlot);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(DutyKit.PlayerTag) && !isTicketAloted)
        {
            wrongParkingFineButton?.SetActive(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(DutyKit.PlayerTag))
        {
            wrongParkingFineButton?.SetActive(false);
        }
    }

    public void WrongParkingTicketAlot()
    {
        isTicketAloted = true;
        wrongParkingFineButton?.SetActive(false);
        if (parkingTicket is not null && parkingTicketPalcer is { } placer)
        {
            // Under the placer, so the ticket stays on the car and goes with the duty.
            Ticket = parkingTicket.Instantiate(placer.Position, placer.Rotation, placer);
        }
        DutyKit.Controller?.TaskComplete();
        SceneObject.Destroy(SceneObject);
    }
}
