using Engine;
using OrvoWorks.Stagecraft;

/// <summary>
/// The ticket tablet of the walking rider: while a ticket is written the rider stands still and
/// holds the tablet; a written ticket reports the duty as completed.
/// </summary>
public sealed class Challan : Component
{
    public Rigidbody? player;
    public SceneObject? ChallanTablet;

    protected override void Start() => ChallanTablet?.SetActive(false);

    public void StartChallan_()
    {
        if (player is not null)
        {
            player.IsKinematic = true;
        }
        ChallanTablet?.SetActive(true);
    }

    public void Challan_()
    {
        Log.Info("---- A");
        if (player is not null)
        {
            player.IsKinematic = false;
        }
        ChallanTablet?.SetActive(false);
        GameManager.Instance.GC?.TaskComplete();
        Task_Manager.instance?.taskCompletePanel?.SetActive(true);
    }
}
