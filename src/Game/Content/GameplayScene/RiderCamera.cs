using Engine;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Stagecraft.Controllers;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>
/// The camera control: switches the bike's chase camera and the walking rider's camera between
/// the close view behind the rider and a wide, higher view of the street.
/// </summary>
public sealed class RiderCamera : Component
{
    public STG_GameController? Controller;
    public BikeCamera? Bike;
    public ThirdPersonCamera? Walker;

    /// <summary>How much farther and higher the wide view is than the close one.</summary>
    public float WideFactor = 2.2f;

    private float _bikeDistance, _bikeTopDistance, _bikeHeight, _walkerDistance, _walkerHeight;

    public bool Wide { get; private set; }

    private bool _captured;

    private void Capture()
    {
        _captured = true;
        if (Bike is not null)
        {
            (_bikeDistance, _bikeTopDistance, _bikeHeight) = (Bike.Distance, Bike.DistanceAtTopSpeed, Bike.Height);
        }
        if (Walker is not null)
        {
            (_walkerDistance, _walkerHeight) = (Walker.Distance, Walker.Height);
        }
    }

    /// <summary>The camera control's action: close view and wide view in turn.</summary>
    public void ToggleView()
    {
        if (!_captured)
        {
            Capture();
        }
        Wide = !Wide;
        var f = Wide ? WideFactor : 1f;
        if (Bike is not null)
        {
            Bike.Distance = _bikeDistance * f;
            Bike.DistanceAtTopSpeed = _bikeTopDistance * f;
            Bike.Height = _bikeHeight * f;
        }
        if (Walker is not null)
        {
            Walker.Distance = _walkerDistance * f;
            Walker.Height = _walkerHeight * f;
        }
    }
}
