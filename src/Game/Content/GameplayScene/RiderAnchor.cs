using Engine;
using OrvoWorks.Content.Riders;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>
/// One rider of the player selection as the level controller sees him: an object the controller
/// puts on the level's start and switches on. Switched on, it stands the walking policeman on
/// its own spot and dresses the walking policeman, the bike and the rider seated on it in this
/// rider's livery, as the rider selection shows him.
/// </summary>
public sealed class RiderAnchor : Component
{
    public Transform? Walker;

    /// <summary>The police bike with its seated rider; the scene's bike when empty.</summary>
    public Transform? Bike;

    /// <summary>This rider's colours; when empty, those of the catalogue's rider of this object's name.</summary>
    public BikeLook? Look;

    protected override void OnEnable()
    {
        // Only while he is on foot and free: a rider on the bike is not pulled off it.
        if (Walker is { } w && w.Parent is null)
        {
            w.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        }
        Dress();
    }

    /// <summary>Paint the walker, the bike and its seated rider in this rider's colours.</summary>
    public void Dress()
    {
        var look = Look ?? RiderCatalogue.Riders.FirstOrDefault(r => r.Name == Name)?.Livery.ToBikeLook();
        if (look is null)
        {
            return;
        }
        var bike = Bike ?? SceneObject.FindObjectOfType<Player_Switch>(includeInactive: true)?.Transform;
        if (bike is not null)
        {
            LiveryPainter.Paint(bike, look);
        }
        if (Walker is { } walker)
        {
            LiveryPainter.Paint(walker, look);
        }
    }
}
