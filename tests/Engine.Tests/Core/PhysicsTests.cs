/*
 * Runs the physics engine in a headless host and checks trigger reports, ignored pairs, solid
 * contact and ray or overlap queries. Volume and Rider build the usual pair, a trigger box without
 * a body and a sphere with one, and each carries a Probe that writes lines such as
 * "post.Enter:Rider" to the static Probe.Calls. Tests move or change objects, call Step so the
 * host runs frames, then read that list. It outlives a test, so the constructor empties it for
 * each one.
 */
using System.Numerics;

namespace Engine.Tests.Core;

[Collection("Runtime")]
public sealed class PhysicsTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.02 seconds, so a body at speed 10 covers 0.2 units in each Step.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameSeconds = 0.02f };

    public PhysicsTests() => Probe.Calls.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The box reaches 2 units from its centre along X and Z and 1 along Y. It gets no Rigidbody
    /// and so counts as static: something with a body has to come to it before anything is
    /// reported.
    /// </summary>
    private static SceneObject Volume(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(4, 2, 4); });
        o.AddComponent<Probe>().Label = name;
        return o;
    }

    /// <summary>
    /// The Rigidbody is what lets this sphere meet static colliders. Kinematic riders are placed by
    /// the test through their Transform; the non-kinematic one is carried by its velocity and
    /// stopped by walls.
    /// </summary>
    private static SceneObject Rider(Vector3 at, bool kinematic = true)
    {
        var o = new SceneObject("Rider") { Tag = "Player" };
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        o.AddComponent<Rigidbody>(b => b.IsKinematic = kinematic);
        o.AddComponent<Probe>().Label = "rider";
        return o;
    }

    [Fact]
    public void Entering_staying_and_leaving_a_volume_reports_once_each_to_both_sides()
    {
        Volume("post", Vector3.Zero);
        var rider = Rider(new Vector3(10, 0, 0));
        _host.Step(2);
        Assert.DoesNotContain(Probe.Calls, c => c.Contains("Enter"));

        rider.Transform.Position = Vector3.Zero;
        _host.Step(5);
        // Five frames pass inside the volume, so a count of exactly one also proves that staying
        // does not repeat the Enter report.
        Assert.Equal(1, Probe.Calls.Count(c => c == "post.Enter:Rider"));
        Assert.Equal(1, Probe.Calls.Count(c => c == "rider.Enter:post"));

        rider.Transform.Position = new Vector3(10, 0, 0);
        _host.Step();
        Assert.Equal(1, Probe.Calls.Count(c => c == "post.Exit:Rider"));
        Assert.Equal(1, Probe.Calls.Count(c => c == "rider.Exit:post"));
    }

    public static TheoryData<string> Removals => new() { "deactivate", "destroy", "disable collider" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_collider_that_goes_away_inside_a_volume_leaves_it_and_enters_again_when_back(string how)
    {
        Volume("post", Vector3.Zero);
        var rider = Rider(Vector3.Zero);
        _host.Step(2);
        // Drops the Enter lines of the setup, leaving only what the removal itself causes.
        Probe.Calls.Clear();

        switch (how)
        {
            case "deactivate": rider.SetActive(false); break;
            case "destroy": SceneObject.Destroy(rider); break;
            default: rider.GetComponent<SphereCollider>()!.Enabled = false; break;
        }
        _host.Step();
        Assert.Contains("post.Exit:Rider", Probe.Calls);
        Assert.Contains("rider.Exit:post", Probe.Calls);

        // A destroyed rider cannot come back, so the re-entry half applies only to the other two
        // cases.
        if (how == "destroy")
        {
            return;
        }
        Probe.Calls.Clear();
        if (how == "deactivate")
        {
            rider.SetActive(true);
        }
        else
        {
            rider.GetComponent<SphereCollider>()!.Enabled = true;
        }
        _host.Step();
        Assert.Equal(1, Probe.Calls.Count(c => c == "post.Enter:Rider"));
    }

    [Fact]
    public void Two_static_colliders_never_meet_and_ignored_pairs_stay_silent()
    {
        Volume("post", Vector3.Zero);
        // Wall and post overlap at the origin, but neither has a body, so no Enter may appear.
        var wall = new SceneObject("wall");
        wall.AddComponent<BoxCollider>();
        _host.Step(2);
        Assert.DoesNotContain(Probe.Calls, c => c.Contains("Enter"));

        var rider = Rider(Vector3.Zero);
        Physics.IgnoreCollision(rider.GetComponent<SphereCollider>()!, SceneObject.Find("post")!.GetComponent<BoxCollider>()!);
        _host.Step(2);
        // Only the post's reports are checked, because the rider also overlaps the wall and that
        // pair is not ignored.
        Assert.DoesNotContain(Probe.Calls, c => c.StartsWith("post.Enter", StringComparison.Ordinal));
    }

    [Fact]
    public void Ignored_layer_pairs_stay_silent_both_ways_and_other_layers_still_meet()
    {
        var post = Volume("post", Vector3.Zero);
        post.Layer = 9;
        // The rider stays on layer 0, the one ignored against the post's layer 9. The walker
        // overlaps the post too, but on layer 8, which shows that the rule silences a single pair
        // of layers.
        var rider = Rider(Vector3.Zero);
        var walker = Rider(new Vector3(0.2f, 0f, 0f));
        walker.Name = "Walker";
        walker.Layer = 8;
        Physics.IgnoreLayerCollision(0, 9);
        _host.Step(2);
        Assert.DoesNotContain(Probe.Calls, c => c == "post.Enter:Rider");
        Assert.Contains(Probe.Calls, c => c == "post.Enter:Walker");
        // Asked with the layers swapped: the setting belongs to the pair, not to a direction.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 0));

        // Undone, the pair meets again on the next step.
        Physics.IgnoreLayerCollision(9, 0, ignore: false);
        _host.Step(2);
        Assert.Contains(Probe.Calls, c => c == "post.Enter:Rider");
        Assert.Throws<ArgumentOutOfRangeException>(() => rider.Layer = 32);
    }

    [Fact]
    public void A_moving_body_never_passes_into_a_wall_and_slides_along_it()
    {
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 5);
        wall.Transform.Rotation = MathUtil.Euler(0, 20, 0);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 6, 2));
        var bike = Rider(Vector3.Zero, kinematic: false);
        var body = bike.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(0, 0, 10);

        for (var i = 0; i < 100; i++)
        {
            _host.Step();
            var local = wall.Transform.InverseTransformPoint(bike.Transform.Position);
            // Measured in the wall's own space, where its near face is at Z = -1. A sphere of
            // radius 0.5 just touching it has its centre at -1.5, so the limit of -1.2 tolerates
            // an overlap of up to 0.3.
            Assert.True(local.Z < -1.2f, $"step {i}: the bike got into the wall at {bike.Transform.Position}");
        }
        Assert.Equal(0f, bike.Transform.Position.Y, 3);
        // Taking the part along the wall's forward axis out of (0, 0, 10) leaves about (-3.2, 0,
        // 1.2) at a 20 degree slant, hence the drift toward negative X.
        Assert.True(bike.Transform.Position.X < -1f, "the bike should slide along the slanted wall");
        Assert.True(Vector3.Dot(body.Velocity, wall.Transform.Forward) < 0.01f, "speed into the wall is lost");
    }

    [Fact]
    public void Raycast_and_overlap_find_the_nearest_solid_collider()
    {
        var near = new SceneObject("near");
        near.Transform.Position = new Vector3(0, 0, 5);
        near.AddComponent<BoxCollider>();
        var far = new SceneObject("far");
        far.Transform.Position = new Vector3(0, 0, 9);
        far.AddComponent<SphereCollider>();

        // No Step comes first: queries must see colliders as soon as they are added. The near box
        // is one unit deep around Z = 5, so the ray meets it at 4.5.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var hit));
        Assert.Equal("near", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        // The query reaches back only to Z = 9.4 while the far sphere's centre is at 9, so it is
        // found by its surface, not its centre.
        Assert.Equal(["far"], Physics.OverlapSphere(new Vector3(0, 0, 10), 0.6f).Select(c => c.Name));
    }

    [Theory]
    [InlineData("", "wall", 3.5f)]
    [InlineData("wall", "van", 5.5f)]
    [InlineData("wall,van", "far wall", 7.5f)]
    [InlineData("wall,van,far wall", null, 0f)]
    public void A_filtered_raycast_looks_through_what_it_does_not_take_and_finds_the_next(string skipped, string? expected, float distance)
    {
        // Stands nearest to the ray's start and is in every skip set, so each case has to look
        // through at least one collider. Unit boxes at 4, 6 and 8 then give hits at 3.5, 5.5 and
        // 7.5.
        var walker = new SceneObject("walker");
        walker.Transform.Position = new Vector3(0, 0, 2);
        walker.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        walker.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
        foreach (var (name, z, moving) in new[] { ("wall", 4f, false), ("van", 6f, true), ("far wall", 8f, false) })
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(0, 0, z);
            if (moving)
            {
                o.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            }
            o.AddComponent<BoxCollider>();
        }
        _host.Step();
        var skip = skipped.Split(',', StringSplitOptions.RemoveEmptyEntries).Append("walker").ToHashSet();

        var found = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, c => !skip.Contains(c.Name), out var hit);

        // With everything skipped the ray must report no hit, and the hit's contents are then left
        // unread.
        Assert.Equal(expected is not null, found);
        if (expected is not null)
        {
            Assert.Equal(expected, hit.Collider.Name);
            Assert.Equal(distance, hit.Distance, 3);
        }
    }
}
