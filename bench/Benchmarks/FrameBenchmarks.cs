using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>One headless frame of a busy scene: updates, one fixed step, physics and triggers.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _host = new HeadlessHost { FrameSeconds = 0.02f };
        var probes = FrameScene.Build();
        // Two seconds in, every shuttle has been through its trigger and the scene is in its loop.
        _host.RunFor(2f);
        var entered = probes.Sum(p => p.Entered);
        var exited = probes.Sum(p => p.Exited);
        if (probes.Count != 50 || entered < 60 || exited < 1)
        {
            throw new InvalidOperationException($"The benchmark scene is not what it should be: {probes.Count} triggers, {entered} enters, {exited} exits.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void HeadlessFrame() => _host.Step();
}
