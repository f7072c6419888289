using Engine;
using OrvoWorks.Platform.Gameplay;

/// <summary>A volume at the end of a route that parks the listed driven cars: whatever drives in switches their drivers off.</summary>
public sealed class VIPCar_EndTrigger : Component
{
    public SceneObject[] AICars = [];

    protected override void OnTriggerEnter(Collider other)
    {
        foreach (var car in AICars)
        {
            if (car?.GetComponent<CarDriver>() is { } driver)
            {
                driver.Enabled = false;
            }
        }
    }
}
