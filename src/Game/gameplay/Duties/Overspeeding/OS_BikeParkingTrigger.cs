using Engine;

/// <summary>
/// The bay where the rider parks for the speed check: parking the bike here briefs him, opens
/// the start volume and removes this volume; a rider on foot is told to bring the bike.
/// </summary>
public sealed class OS_BikeParkingTrigger : Component
{
    public SceneObject? startTrigger;
    public string briefingStatement = "";
    public bool alreadyParked;
    public SceneObject? finishMaker;

    protected override void OnEnable() => startTrigger?.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(DutyKit.BikeTag))
        {
            finishMaker?.SetActive(false);
            if (!alreadyParked)
            {
                alreadyParked = true;
                DutyKit.ShowBrief(briefingStatement);
                startTrigger?.SetActive(true);
                SceneObject.Destroy(SceneObject);
            }
        }
        else if (other.CompareTag(DutyKit.PlayerTag) && !alreadyParked)
        {
            DutyKit.ShowBrief(DutyKit.ParkYourBikeHere);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!alreadyParked && SceneObject.ActiveInHierarchy)
        {
            finishMaker?.SetActive(true);
        }
    }
}
