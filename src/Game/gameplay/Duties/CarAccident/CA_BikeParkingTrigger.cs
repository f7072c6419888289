using Engine;

/// <summary>
/// The parking volume of the crash scene: the first time the bike stands in it, the cone spots
/// appear and the rider is briefed; the way-marker hides while the bike is inside. On foot it does
/// nothing.
/// </summary>
public sealed class CA_BikeParkingTrigger : Component
{
    public List<SceneObject> coneTriggers = new();
    public string briefingStatement = "";
    public bool alreadyParked;
    public SceneObject? finishmaker;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(DutyKit.BikeTag))
        {
            return;
        }
        finishmaker?.SetActive(false);
        if (alreadyParked)
        {
            return;
        }
        alreadyParked = true;
        foreach (var spot in coneTriggers)
        {
            spot?.SetActive(true);
        }
        DutyKit.ShowBrief(briefingStatement);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // The cone spots stay live once shown.
        if (other.CompareTag(DutyKit.BikeTag))
        {
            finishmaker?.SetActive(true);
        }
    }
}
