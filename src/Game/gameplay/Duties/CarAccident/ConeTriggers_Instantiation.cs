using Engine;

/// <summary>
/// The group of cone spots round the crash: it hands the shared buttons to its spots and its fine
/// volume, and counts the cones; the fine becomes possible with the fourteenth.
/// </summary>
public sealed class ConeTriggers_Instantiation : Component
{
    /// <summary>Cones that must stand before the drivers can be fined.</summary>
    public const int ConesForFine = 14;

    public List<SceneObject> coneTriggers = new();
    public SceneObject? fineTrigger;
    public int conesAmount;

    protected override void OnEnable()
    {
        var tm = Task_Manager.instance;
        foreach (var spot in coneTriggers)
        {
            if (spot?.GetComponent<Placing_Cones>() is { } placing)
            {
                placing.placeConeButton = tm?.placeConeButton;
            }
        }
        if (fineTrigger is not null)
        {
            fineTrigger.SetActive(false);
            if (fineTrigger.GetComponent<CarAccident_Ticket>() is { } ticket)
            {
                ticket.fineButton = tm?.carAccidentFineButton;
            }
        }
    }

    public void CheckTrackStatus()
    {
        Log.Info("Cone Calcultaion" + conesAmount);
        conesAmount++;
        if (conesAmount == ConesForFine)
        {
            fineTrigger?.SetActive(true);
        }
    }
}
