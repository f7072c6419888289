using Engine;

/// <summary>A volume that hands the two convoy cars back to physics when the rider walks in.</summary>
public sealed class Initiate_VIPProtocol : Component
{
    public SceneObject? protocolCar;
    public SceneObject? supportCar;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(DutyKit.PlayerTag))
        {
            return;
        }
        foreach (var car in new[] { protocolCar, supportCar })
        {
            if (car?.GetComponent<Rigidbody>() is { } body)
            {
                body.IsKinematic = false;
            }
        }
    }
}
