using BenchmarkDotNet.Attributes;
using Engine;
using OrvoWorks.Content;
using OrvoWorks.Content.City;
using OrvoWorks.Platform.Gameplay;

namespace Benchmarks;

/// <summary>
/// The city's traffic, headless: one frame of the city sandbox (sixty cars and forty walkers
/// round the parked bike), and every driver's look at the road ahead on a frozen frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class TrafficBenchmarks
{
    private HeadlessHost _host = null!;
    private TrafficSystem _traffic = null!;
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _data = Path.Combine(Path.GetTempPath(), "traffic-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host = new HeadlessHost(_data);
        GameContent.Register();
        _host.LoadScene(CitySandboxScene.Name);
        _host.Step();
        _traffic = SceneObject.FindObjectOfType<TrafficSystem>() ?? throw new InvalidOperationException("The sandbox has no traffic.");
        // A minute in, the traffic has spread out and queued up at the junctions.
        _host.RunFor(60f);
        if (_traffic.Cars.Count < 50 || _traffic.Pedestrians.Count < 30)
        {
            throw new InvalidOperationException($"The sandbox has {_traffic.Cars.Count} cars and {_traffic.Pedestrians.Count} walkers.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>One 1/60 s frame of the sandbox.</summary>
    [Benchmark]
    public void SandboxFrame() => _host.Step();

    /// <summary>Every driver asks for the gap ahead once, nothing moving in between.</summary>
    [Benchmark]
    public float EveryDriversGapAhead()
    {
        var sum = 0f;
        foreach (var car in _traffic.Cars)
        {
            var body = car.Body;
            var gap = _traffic.GapAhead(car, body?.HalfSize.Z ?? 2.2f, body?.HalfSize.X ?? 0.9f, 10f + car.Speed * 2.2f, out _);
            sum += gap < float.MaxValue ? gap : 0f;
        }
        return sum;
    }
}
