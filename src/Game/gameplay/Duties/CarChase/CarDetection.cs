using Engine;

/// <summary>
/// A volume on the fleeing car's route: when the car reaches it, the object it belongs to (a road
/// block the car bursts through, say) goes away. Other cars pass it by.
/// </summary>
public sealed class CarDetection : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(CarChase_Trigger.CarTag))
        {
            Transform.Parent?.SceneObject.SetActive(false);
        }
    }
}
