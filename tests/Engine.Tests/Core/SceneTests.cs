/*
 * Checks scene changes by registering two small scenes, each with one labelled Probe object, and
 * loading them through a headless host. The results are read from the active scene's name, from
 * object lookups by name, from the load operation's progress and from the shared Probe.Calls list.
 */
namespace Engine.Tests.Core;

[Collection("Runtime")]
public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SceneTests()
    {
        Probe.Calls.Clear();
        SceneManager.Register("TestA", _ => new SceneObject("a-object").AddComponent<Probe>().Label = "a");
        SceneManager.Register("TestB", _ => new SceneObject("b-object").AddComponent<Probe>().Label = "b");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Loading_replaces_the_scene_but_survivors_stay_and_the_change_is_announced()
    {
        _host.LoadScene("TestA");
        var keeper = new SceneObject("keeper");
        SceneObject.DontDestroyOnLoad(keeper);
        var changes = new List<string>();
        // Subscribed after TestA is in place, so the list should hold just the one change. The
        // previous scene is read with ?. because it may be null.
        SceneManager.ActiveSceneChanged += (from, to) => changes.Add($"{from?.Name}->{to.Name}");

        _host.LoadScene("TestB");

        Assert.Equal("TestB", SceneManager.GetActiveScene().Name);
        Assert.Null(SceneObject.Find("a-object"));
        Assert.NotNull(SceneObject.Find("b-object"));
        Assert.Same(keeper, SceneObject.Find("keeper"));
        // The old object was told of its end, not merely dropped from the lookup.
        Assert.Contains("a.OnDestroy", Probe.Calls);
        Assert.Equal(["TestA->TestB"], changes);
    }

    [Fact]
    public void A_held_background_load_stops_at_nine_tenths_until_activation_is_allowed()
    {
        _host.LoadScene("TestA");
        var op = SceneManager.LoadSceneAsync("TestB");
        op.AllowSceneActivation = false;
        // Held back, the load gets 3 s to run, yet it must wait at 0.9 with the old scene still
        // active.
        _host.RunFor(3f);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("TestA", SceneManager.GetActiveScene().Name);

        op.AllowSceneActivation = true;
        // One step after the release is enough to finish the load and switch scenes.
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("TestB", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void An_unregistered_scene_logs_an_error_and_changes_nothing()
    {
        _host.LoadScene("TestA");
        Log.Clear();
        // Goes to the manager directly and then takes a step, so that a change put off to the next
        // frame would show as well.
        SceneManager.LoadScene("Nowhere");
        _host.Step();
        Assert.True(Log.Contains("Nowhere", LogLevel.Error));
        Assert.Equal("TestA", SceneManager.GetActiveScene().Name);
    }
}
