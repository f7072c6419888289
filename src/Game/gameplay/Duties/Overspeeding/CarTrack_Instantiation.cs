using Engine;

/// <summary>
/// An optional volume of a speed-check layout: a rider on foot walking in sees the car's track
/// and the stop zone; walking out closes the stop zone again while the track stays in view.
/// </summary>
public sealed class CarTrack_Instantiation : Component
{
    public SceneObject? carTrack;
    public SceneObject? carStopTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(DutyKit.PlayerTag))
        {
            carStopTrigger?.SetActive(true);
            carTrack?.SetActive(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(DutyKit.PlayerTag) && SceneObject.ActiveInHierarchy)
        {
            carStopTrigger?.SetActive(false);
        }
    }
}
