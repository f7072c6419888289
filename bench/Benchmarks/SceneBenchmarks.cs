using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// The scene's bookkeeping of many roots: create them, ask for each to be destroyed, and end the
/// frame that destroys them (the scene's list of roots and the end-of-frame destroy queue).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class SceneBenchmarks
{
    private HeadlessHost _host = null!;
    private SceneObject[] _roots = [];

    [Params(2_000, 4_000, 8_000, 16_000)]
    public int Roots { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _host = new HeadlessHost();
        _roots = new SceneObject[Roots];
        CreateAndDestroyRoots();
        if (_host.Runtime.SceneObjectCount != 0)
        {
            throw new InvalidOperationException($"{_host.Runtime.SceneObjectCount} objects outlived the frame that destroys them.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void CreateAndDestroyRoots()
    {
        var roots = _roots;
        for (var i = 0; i < roots.Length; i++)
        {
            roots[i] = new SceneObject("root");
        }
        foreach (var root in roots)
        {
            SceneObject.Destroy(root);
        }
        _host.Step();
    }
}
