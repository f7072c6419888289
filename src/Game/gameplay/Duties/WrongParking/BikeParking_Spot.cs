using Engine;

/// <summary>
/// The parking volume beside the wrongly parked car: with the bike inside, the car's ticket volume
/// is live and the way-marker is hidden; the first parking briefs the rider on what to do next.
/// On foot the volume only reminds him to bring the bike.
/// </summary>
public sealed class BikeParking_Spot : Component
{
    public SceneObject? fineTrigger;
    public SceneObject? finishMaker;
    public string briefingStatement = "";
    public bool alreadyBriefed;
    public string bikeParkingBrief = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(DutyKit.BikeTag))
        {
            SetShown(fineTrigger, true);
            SetShown(finishMaker, false);
            if (!alreadyBriefed)
            {
                alreadyBriefed = true;
                DutyKit.ShowBrief(briefingStatement);
            }
        }
        else if (other.CompareTag(DutyKit.PlayerTag))
        {
            bikeParkingBrief = DutyKit.ParkYourBikeHere;
            DutyKit.ShowBrief(bikeParkingBrief);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(DutyKit.BikeTag))
        {
            // The ticket can only be written while the bike stands in the spot.
            SetShown(fineTrigger, false);
            SetShown(finishMaker, true);
        }
    }

    // The ticket volume goes away once the ticket is written.
    private static void SetShown(SceneObject? o, bool shown)
    {
        if (o is { Alive: true })
        {
            o.SetActive(shown);
        }
    }
}
