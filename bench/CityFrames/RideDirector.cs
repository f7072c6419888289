using System.Numerics;
using Engine;
using OrvoWorks.Content.City;
using OrvoWorks.Platform.Gameplay;

namespace CityFrames;

/// <summary>
/// Rides the sandbox's bike through the city with the scripted rider, from spot to spot, and
/// records the real time of every frame after the warm-up.
/// </summary>
public sealed class RideDirector : Component
{
    public bool Traffic = true;

    public int WarmupFrames = 120;

    public string[] Stops = ["overspeed-1", "chase-2", "vip-1", "accident-1", "overspeed-2"];

    public readonly List<float> FrameSeconds = new();

    private ScriptedRider? _rider;
    private CityWorld? _city;
    private int _stop;
    private int _frame;

    private TimeSpan _cpuAtWarmup;

    /// <summary>Processor time the whole process (the software renderer's threads too) spent per measured frame, ms.</summary>
    public double CpuMsPerFrame { get; private set; }

    public int CarsAtEnd { get; private set; }

    public int PedestriansAtEnd { get; private set; }

    protected override void Start()
    {
        Application.TargetFrameRate = 1000; // measure the work, not the frame cap
        _city = SceneObject.FindObjectOfType<CityWorld>();
        var mount = SceneObject.FindObjectOfType<SandboxMount>();
        var traffic = SceneObject.FindObjectOfType<TrafficSystem>();
        if (traffic is not null && !Traffic)
        {
            traffic.CarCount = 0;
            traffic.PedestrianCount = 0;
            traffic.Reload();
        }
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
        _frame++;
        var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        if (_frame == WarmupFrames)
        {
            _cpuAtWarmup = cpu;
        }
        if (_frame > WarmupFrames)
        {
            FrameSeconds.Add(Time.UnscaledDeltaTime);
            CpuMsPerFrame = (cpu - _cpuAtWarmup).TotalMilliseconds / FrameSeconds.Count;
        }
        if (_rider is null || _city is null)
        {
            return;
        }
        if (_rider.State is ScriptedRiderState.Idle or ScriptedRiderState.Arrived && _rider.Bike is { IsActiveAndEnabled: true })
        {
            var id = Stops[_stop++ % Stops.Length];
            if (_city.Spots.TryGetValue(id, out var spot) && _city.RoadPointNear(spot.Position) is { } road)
            {
                _rider.RideTo(road.Position);
            }
        }
        var traffic = SceneObject.FindObjectOfType<TrafficSystem>();
        CarsAtEnd = traffic?.Cars.Count ?? 0;
        PedestriansAtEnd = traffic?.Pedestrians.Count ?? 0;
    }
}
