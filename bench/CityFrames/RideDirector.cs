/*
 * Keeps a scripted rider touring the city: Start finds the city, traffic and mount in the scene
 * and ties a new rider to the mount's bike, walker and input, then Update gives it the next stop
 * whenever it is idle or has arrived.
 */
using Engine;
using OrvoWorks.Automation;
using OrvoWorks.Content.City;
using OrvoWorks.Platform.Gameplay;

namespace CityFrames;

/// <summary>Rides the sandbox's bike through the city with the scripted rider, from spot to spot.</summary>
public sealed class RideDirector : Component
{
    /// <summary>
    /// Read once, in Start; changing it later has no effect.
    /// </summary>
    public bool Traffic = true;

    public string[] Stops = ["overspeed-1", "chase-2", "vip-1", "accident-1", "overspeed-2"];

    private ScriptedRider? _rider;
    private CityWorld? _city;
    private TrafficSystem? _traffic;
    private int _stop;

    public int Cars => _traffic?.Cars.Count ?? 0;

    public int Pedestrians => _traffic?.Pedestrians.Count ?? 0;

    protected override void Start()
    {
        Application.TargetFrameRate = 1000; // measure the work, not the frame cap
        _city = SceneObject.FindObjectOfType<CityWorld>();
        _traffic = SceneObject.FindObjectOfType<TrafficSystem>();
        var mount = SceneObject.FindObjectOfType<SandboxMount>();
        if (_traffic is not null && !Traffic)
        {
            _traffic.CarCount = 0;
            _traffic.PedestrianCount = 0;
            _traffic.Reload();
        }
        // Without a rig no rider is made, and Update returns early every frame.
        if (mount?.Rig is { } rig)
        {
            _rider = SceneObject.AddComponent<ScriptedRider>(r =>
            {
                r.Bike = rig.Bike.Controller;
                r.Walker = rig.Walker.Motor;
                r.Controls = rig.Input;
                r.Roads = _city?.Roads;
            });
        }
    }

    protected override void Update()
    {
        if (_rider is null || _city is null)
        {
            return;
        }
        // The "or" joins the two states only; the bike must be enabled in either case.
        if (_rider.State is ScriptedRiderState.Idle or ScriptedRiderState.Arrived && _rider.Bike is { IsActiveAndEnabled: true })
        {
            // The counter moves on before the lookup, so a stop with no known spot or nearby road
            // is skipped and the next is tried on a later frame. With five stops, count 5 wraps to
            // index 0.
            var id = Stops[_stop++ % Stops.Length];
            if (_city.Spots.TryGetValue(id, out var spot) && _city.RoadPointNear(spot.Position) is { } road)
            {
                _rider.RideTo(road.Position);
            }
        }
    }
}
