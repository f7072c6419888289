using Engine;

namespace OrvoWorks.Content.GamePlay;

/// <summary>
/// One rider of the player selection as the level controller sees him: an object the controller
/// puts on the level's start and switches on. Switched on, it stands the walking policeman on
/// its own spot and gives the bike and rider this rider's name.
/// </summary>
public sealed class RiderAnchor : Component
{
    public Transform? Walker;

    protected override void OnEnable()
    {
        // Only while he is on foot and free: a rider on the bike is not pulled off it.
        if (Walker is { } w && w.Parent is null)
        {
            w.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        }
    }
}
