/*
 * Builds small scenes in a headless host and compares root names, sibling indices and OnDestroy
 * calls with the expected order. Destroy only asks for removal, and the Step that follows carries
 * it out, so tests step before they look at what is left. RootNames reads the active scene's
 * roots, while Probe components log to the static Probe.Calls, emptied before each test.
 */
namespace Engine.Tests.Core;

/// <summary>
/// The scene keeps its roots in the order they became roots, and the end of a frame destroys in
/// the order destruction was asked for: finds, scene walks and headless runs depend on both.
/// </summary>
[Collection("Runtime")]
public sealed class SceneOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SceneOrderTests() => Probe.Calls.Clear();

    public void Dispose() => _host.Dispose();

    private static string[] RootNames() => SceneManager.GetActiveScene().Roots.Select(r => r.Name).ToArray();

    [Fact]
    public void Roots_keep_their_order_through_destruction_reparenting_and_moves_to_the_end()
    {
        var objects = "abcdef".Select(c => new SceneObject(c.ToString())).ToDictionary(o => o.Name);
        SceneObject.Destroy(objects["b"]);
        SceneObject.Destroy(objects["d"]);
        _host.Step();
        // After the Step the roots are a, c, e, f. Going under a and back out makes e the newest
        // root (a, c, f, e), and moving c last gives a, f, e, c.
        objects["e"].Transform.SetParent(objects["a"].Transform);
        objects["e"].Transform.SetParent(null);
        objects["c"].Transform.SetAsLastSibling();

        // Asked before anything reads the roots in order.
        Assert.Equal([0, 1, 2, 3], new[] { "a", "f", "e", "c" }.Select(n => objects[n].Transform.GetSiblingIndex()));
        Assert.Equal(["a", "f", "e", "c"], RootNames());
        // A destroyed object no longer has a place among the roots and answers -1.
        Assert.Equal(-1, objects["b"].Transform.GetSiblingIndex());
    }

    [Theory]
    [InlineData(10, 2)]
    [InlineData(100, 3)]
    [InlineData(1_000, 7)]
    public void Many_roots_destroyed_out_of_order_leave_the_rest_in_order(int count, int keepEvery)
    {
        // With 10 and 2, the asks run 9, 7, 5 and then 1, 3, leaving r0, r2, r4, r6 and r8.
        var objects = Enumerable.Range(0, count).Select(i => new SceneObject($"r{i}")).ToArray();
        // From the back, then the front: most of the roots go, from both ends of the list.
        for (var i = count - 1; i >= count / 2; i--)
        {
            if (i % keepEvery != 0)
            {
                SceneObject.Destroy(objects[i]);
            }
        }
        for (var i = 0; i < count / 2; i++)
        {
            if (i % keepEvery != 0)
            {
                SceneObject.Destroy(objects[i]);
            }
        }
        _host.Step();
        var kept = Enumerable.Range(0, count).Where(i => i % keepEvery == 0).Select(i => $"r{i}").ToArray();
        Assert.Equal(kept, RootNames());

        var late = new SceneObject("late");
        // The newcomer's index equals the number of survivors, so removed roots may leave no gaps
        // in the numbering.
        Assert.Equal(kept.Length, late.Transform.GetSiblingIndex());
        Assert.Equal([.. kept, "late"], RootNames());
    }

    [Fact]
    public void The_end_of_the_frame_destroys_in_the_order_asked_and_a_second_ask_keeps_the_first_place()
    {
        var probes = "abcd".Select(c => new SceneObject(c.ToString()).AddComponent<Probe>(p => p.Label = c.ToString())).ToDictionary(p => p.Label);
        var lone = new SceneObject("lone").AddComponent<Probe>(p => p.Label = "lone");
        _host.Step();
        Probe.Calls.Clear();

        SceneObject.Destroy(probes["c"].SceneObject);
        // This passes the component, not its object: the probe gets its OnDestroy in turn, but the
        // object "lone" remains as the only root at the end.
        SceneObject.Destroy(lone);
        SceneObject.Destroy(probes["a"].SceneObject);
        SceneObject.Destroy(probes["c"].SceneObject);
        SceneObject.Destroy(probes["d"].SceneObject);
        SceneObject.Destroy(lone);
        SceneObject.Destroy(probes["b"].SceneObject);
        _host.Step();

        Assert.Equal(["c", "lone", "a", "d", "b"], Probe.Calls.Where(c => c.EndsWith(".OnDestroy")).Select(c => c[..c.IndexOf('.')]));
        Assert.Equal(["lone"], RootNames());
    }
}
