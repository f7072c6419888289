using Engine;
using OrvoWorks.Platform.Gameplay;

/// <summary>
/// The VIP car's stop at the end of its route: the first VIP car that drives in stops, and the
/// escort is done.
/// </summary>
public sealed class VIPCar_StopTrigger : Component
{
    public bool alreadyStopped;

    protected override void OnTriggerEnter(Collider other)
    {
        if (alreadyStopped || !other.CompareTag(Start_Patroling.VipCarTag))
        {
            return;
        }
        alreadyStopped = true;
        var car = other.GetComponentInParent<PathFollower>()?.SceneObject ?? other.SceneObject;
        DutyKit.Halt(car);
        if (Task_Manager.instance is { Alive: true } tm)
        {
            tm.instructionDialogue?.SetActive(false);
            tm.taskCompletePanel?.SetActive(true);
        }
        DutyKit.Controller?.TaskComplete();
    }
}
