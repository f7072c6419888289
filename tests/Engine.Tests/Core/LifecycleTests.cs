/*
 * Pins down when components and objects wake, start, update and die, and how poses follow a
 * parent. Most tests attach a Probe, whose calls land in the shared list Probe.Calls, then step
 * the host and compare the list or the object's state. Calls that come at once, such as Awake on
 * an active object, are checked before any step; deferred ones need a step first.
 */
namespace Engine.Tests.Core;

[Collection("Runtime")]
public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The list is static and outlives a test, so it must be emptied before each one.
    /// </summary>
    public LifecycleTests() => Probe.Calls.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Calls_come_in_engine_order_through_a_whole_life()
    {
        _host.FrameSeconds = 0.02f; // exactly one fixed step a frame
        var obj = new SceneObject("o");
        obj.AddComponent<Probe>();
        Assert.Equal(["p.Awake", "p.OnEnable"], Probe.Calls);

        _host.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate"], Probe.Calls);

        Probe.Calls.Clear();
        obj.SetActive(false);
        _host.Step();
        obj.SetActive(true);
        // The frame spent inactive adds no update calls, and turning the object on again does not
        // repeat Awake.
        Assert.Equal(["p.OnDisable", "p.OnEnable"], Probe.Calls);

        Probe.Calls.Clear();
        SceneObject.Destroy(obj);
        Assert.False(obj.IsDestroyed); // deferred to the end of the frame
        _host.Step();
        Assert.True(obj.IsDestroyed);
        // The object still gets a whole frame of updates after Destroy, and only then is disabled
        // and destroyed.
        Assert.Equal(["p.FixedUpdate", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy"], Probe.Calls);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_only_when_the_object_turns_on()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        parent.SetActive(false);
        child.AddComponent<Probe>();
        _host.Step();
        Assert.Empty(Probe.Calls);

        parent.SetActive(true);
        _host.Step();
        // Only the first three calls matter here; the updates of the same frame follow them.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start"], Probe.Calls.Take(3));
    }

    [Fact]
    public void A_disabled_component_is_not_started_until_enabled()
    {
        var obj = new SceneObject("o");
        // Disabled in the set-up callback, before the component wakes: Awake still runs, but
        // OnEnable and Start wait.
        var p = obj.AddComponent<Probe>(c => c.Enabled = false);
        _host.Step();
        Assert.Equal(["p.Awake"], Probe.Calls);

        p.Enabled = true;
        _host.Step();
        Assert.Contains("p.Start", Probe.Calls);
        Assert.Contains("p.Update", Probe.Calls);
    }

    [Fact]
    public void A_template_wakes_as_a_whole_so_awake_sees_its_siblings()
    {
        Finder.Seen = null;
        var template = new Template("Car", root =>
        {
            // Finder is added before the wheel exists, so it would find nothing if Awake ran as
            // soon as it was added.
            root.AddComponent<Finder>();
            var wheel = new SceneObject("Wheel", root.Transform);
            wheel.AddComponent<Probe>();
        });
        var a = template.Instantiate(new System.Numerics.Vector3(1, 0, 2));
        var b = template.Instantiate();
        Assert.NotSame(a, b);
        Assert.Equal("Wheel", Finder.Seen);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 2), a.Transform.Position);
        Assert.Equal(2, Probe.Calls.Count(c => c == "p.Awake"));
    }

    [Fact]
    public void Destroy_after_a_delay_counts_game_seconds()
    {
        var obj = new SceneObject("o");
        Time.TimeScale = 0.5f;
        SceneObject.Destroy(obj, 1f);
        // At half speed 1.5 s are 0.75 game seconds, short of the 1 asked for; 0.6 s more bring it
        // to 1.05.
        _host.RunFor(1.5f);
        Assert.False(obj.IsDestroyed);
        _host.RunFor(0.6f);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_parent_destroys_the_tree_and_find_skips_it()
    {
        var parent = new SceneObject("parent") { Tag = "Group" };
        var child = new SceneObject("child", parent.Transform);
        child.AddComponent<Probe>();
        SceneObject.Destroy(parent);
        // Checked before the step: a lookup must pass over the object as soon as its destruction
        // is asked for.
        Assert.Null(SceneObject.FindWithTag("Group"));
        _host.Step();
        Assert.True(child.IsDestroyed);
        Assert.Contains("p.OnDestroy", Probe.Calls);
        Assert.Null(SceneObject.Find("child"));
    }

    [Fact]
    public void Transform_world_pose_follows_the_parent_and_survives_reparenting()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 1);
        // A yaw of 90 turns the child's local +Z to world +X, so it stands at 10 + 1 = 11.
        // Detaching it must keep both place and heading.
        AssertNear(new System.Numerics.Vector3(11, 0, 0), child.Transform.Position);

        child.Transform.SetParent(null, keepWorldPose: true);
        AssertNear(new System.Numerics.Vector3(11, 0, 0), child.Transform.Position);
        AssertNear(new System.Numerics.Vector3(1, 0, 0), child.Transform.Forward);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 2);
    }

    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private sealed class Finder : Component
    {
        public static string? Seen;

        /// <summary>
        /// Seen stays null if the wheel, or the Probe on it, is not there yet.
        /// </summary>
        protected internal override void Awake() => Seen = Transform.Find("Wheel")?.SceneObject.GetComponent<Probe>()?.Name;
    }
}
