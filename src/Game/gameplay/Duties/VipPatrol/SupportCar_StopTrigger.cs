using Engine;
using OrvoWorks.Platform.Gameplay;

/// <summary>Where the support car pulls up: stops the first support car that drives in, and only that one.</summary>
public sealed class SupportCar_StopTrigger : Component
{
    public bool alreadyStopped;

    protected override void OnTriggerEnter(Collider other)
    {
        if (alreadyStopped || !other.CompareTag(Start_Patroling.SupportCarTag))
        {
            return;
        }
        alreadyStopped = true;
        var car = other.GetComponentInParent<PathFollower>()?.SceneObject ?? other.SceneObject;
        DutyKit.Halt(car);
    }
}
