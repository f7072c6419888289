/*
 * Checks that contacts, rays and overlaps find colliders without an active moving body at their
 * present place, whatever was done to them. Tests build trigger volumes and kinematic visitors,
 * step the host, change something, step again, and compare Probe.Calls and direct Physics queries
 * with the new layout. RayFromSouthHits gives a second view of the same place, independent of
 * contacts. Other tests fix the order of results, the exact distances of box hits, and what a late
 * listener hears.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>
/// Colliders without a moving body (volumes, walls, posts) are kept apart from the moving ones
/// and looked up by where they stand. Whatever happens to one (moved, turned, resized, switched
/// off and on, its body switched off) it must be met where it is now, and never where it was.
/// </summary>
[Collection("Runtime")]
public sealed class StaticColliderTests : IDisposable
{
    /// <summary>
    /// Ten units from the origin, so a 2-unit volume at one place does not reach the other.
    /// </summary>
    private static readonly Vector3 There = new(10f, 0f, 0f);

    private readonly HeadlessHost _host = new() { FrameSeconds = 0.02f };

    public StaticColliderTests() => Probe.Calls.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>A small kinematic sphere with a probe, standing still at <paramref name="at"/>.</summary>
    private static SceneObject Visitor(string name, Vector3 at, float radius = 0.3f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>(s => s.Radius = radius);
        o.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        o.AddComponent<Probe>().Label = name;
        return o;
    }

    /// <summary>
    /// Has no Rigidbody, which makes it static. The position is relative to the parent, or to the
    /// world when there is none.
    /// </summary>
    private static BoxCollider Volume(string name, Transform? parent = null, Vector3 local = default)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        return o.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector3(2f, 2f, 2f);
        });
    }

    /// <summary>
    /// Runs from 20 units before the point to 20 beyond it, along +Z. It is true just when the
    /// nearest hit is the expected collider, so something else standing in front makes it false.
    /// Triggers are included because the volumes are triggers.
    /// </summary>
    private static bool RayFromSouthHits(Vector3 point, Collider expected) =>
        Physics.Raycast(point - new Vector3(0f, 0f, 20f), Vector3.UnitZ, 40f, out var hit, includeTriggers: true) && hit.Collider == expected;

    public static TheoryData<string> Changes => new()
    {
        "moved", "parent moved", "parent turned", "parent scaled", "resized", "centre shifted",
        "sphere grown", "re-parented", "switched off, moved, switched on", "deactivated, moved, activated",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_static_volume_that_changes_is_met_where_it_is_now_and_not_where_it_was(string change)
    {
        var parent = new SceneObject("Parent").Transform;
        var other = new SceneObject("Other").Transform;
        other.Position = There;
        // The start places are chosen so that each change brings the volume to the visitor at x =
        // 10. A quarter turn about Y swings (0, 0, 10) to (10, 0, 0), and a tenfold X scale takes
        // (1, 0, 0) to the same point.
        Collider volume = change == "sphere grown"
            ? new SceneObject("Volume").AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = 1f; })
            : Volume("Volume", parent, change switch
            {
                "parent turned" => new Vector3(0f, 0f, 10f),
                "parent scaled" => new Vector3(1f, 0f, 0f),
                _ => Vector3.Zero,
            });
        // Noted before the change, since the transform is about to move in many of the cases.
        var wasAt = volume.Transform.Position;
        // Statics all over, so that the volume shares its cells with others and the grid is laid out.
        for (var i = 0; i < 40; i++)
        {
            // The row runs from x = -60 to 57 at z = 30, clear of both the origin and the visitor.
            Volume("Post " + i, null, new Vector3(-60f + i * 3f, 0f, 30f));
        }
        var visitor = Visitor("Visitor", There);
        _host.Step(3);
        // Both checks set the baseline: the visitor has not met the volume, and the volume is
        // found at its first place.
        Assert.DoesNotContain("Visitor.Enter:Volume", Probe.Calls);
        Assert.True(RayFromSouthHits(wasAt, volume));

        var t = volume.Transform;
        switch (change)
        {
            case "moved": t.Position = There; break;
            case "parent moved": parent.Position = There; break;
            case "parent turned": parent.Rotation = MathUtil.Euler(0f, 90f, 0f); break;
            // The box is stretched along with its offset: centred at 10 and 20 wide, it spans x
            // from 0 to 20 and still covers its old centre at 1.
            case "parent scaled": parent.LocalScale = new Vector3(10f, 1f, 1f); break;
            // Half of 24 is 12, so the box reaches past the visitor at 10 while its centre stays
            // put.
            case "resized": ((BoxCollider)volume).Size = new Vector3(24f, 2f, 2f); break;
            // The transform does not move here. The collider's own offset carries the box away.
            case "centre shifted": volume.Center = There; break;
            // The sphere stays centred at the origin and its edge passes the visitor's centre by
            // half a unit.
            case "sphere grown": ((SphereCollider)volume).Radius = 10.5f; break;
            // Keeping the local pose instead of the world one puts the volume, with its local
            // position of zero, right on the new parent.
            case "re-parented": t.SetParent(other, keepWorldPose: false); break;
            case "switched off, moved, switched on":
                // The move happens while the collider is off, so switching it on must take the new
                // place and not one remembered from before.
                volume.Enabled = false;
                t.Position = There;
                volume.Enabled = true;
                break;
            default:
                // The same sequence, through the whole object instead of the collider alone.
                volume.SceneObject.SetActive(false);
                t.Position = There;
                volume.SceneObject.SetActive(true);
                break;
        }
        // One step must be enough for the change to reach the contacts.
        _host.Step();

        Assert.Contains("Visitor.Enter:Volume", Probe.Calls);
        Assert.True(RayFromSouthHits(There, volume), "a ray through where the volume is now");
        Assert.Contains(volume, Physics.OverlapSphere(There, 0.1f, includeTriggers: true));
        // A volume that grew still covers where it was; the others must have left it.
        if (change is not ("resized" or "sphere grown" or "parent scaled"))
        {
            Assert.DoesNotContain(volume, Physics.OverlapSphere(wasAt, 0.1f, includeTriggers: true));
            // In the turned case this ray still runs into Post 20 at z = 29, but that is not the
            // volume, so the answer is false.
            Assert.False(RayFromSouthHits(wasAt, volume), "a ray through where the volume was");
        }

        // Away again, the visitor leaves it.
        visitor.Transform.Position = new Vector3(0f, 0f, -40f);
        _host.Step();
        Assert.Contains("Visitor.Exit:Volume", Probe.Calls);
    }

    [Fact]
    public void A_collider_whose_body_is_switched_off_is_met_as_a_static_one_and_moves_again_with_it_switched_on()
    {
        var car = new SceneObject("Car");
        var box = car.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(4f, 2f, 4f); });
        var body = car.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        var visitor = Visitor("Visitor", Vector3.Zero);
        _host.Step(2);
        Assert.Contains("Visitor.Enter:Car", Probe.Calls);

        // Parked: the body is off, the box is a static one now; moved away, it is left.
        body.Enabled = false;
        car.Transform.Position = new Vector3(30f, 0f, 0f);
        _host.Step();
        // With its body disabled, the collider no longer counts as attached to one.
        Assert.Null(box.AttachedBody);
        Assert.Contains("Visitor.Exit:Car", Probe.Calls);
        Assert.True(RayFromSouthHits(new Vector3(30f, 0f, 0f), box));

        // The visitor goes to it and meets it there.
        Probe.Calls.Clear();
        visitor.Transform.Position = new Vector3(30f, 0f, 0f);
        _host.Step();
        Assert.Contains("Visitor.Enter:Car", Probe.Calls);

        // Driving again: the two go on together, and part where the car leaves the visitor behind.
        body.Enabled = true;
        Probe.Calls.Clear();
        car.Transform.Position = new Vector3(31f, 0f, 0f);
        // The box is 4 wide and now spans 29 to 33, so the visitor at 30 is still inside. Going
        // from static back to moving must not end the contact.
        _host.Step();
        Assert.Same(body, box.AttachedBody);
        Assert.DoesNotContain("Visitor.Exit:Car", Probe.Calls);
        car.Transform.Position = new Vector3(60f, 0f, 0f);
        // At 60 the box begins at 58, so this time the contact does end.
        _host.Step();
        Assert.Contains("Visitor.Exit:Car", Probe.Calls);
        Assert.True(RayFromSouthHits(new Vector3(60f, 0f, 0f), box));
    }

    public static TheoryData<float, float> FarPlaces => new() { { 5000f, 5000f }, { -3000f, 40f }, { 0f, -12000f } };

    [Theory]
    [MemberData(nameof(FarPlaces))]
    public void A_static_collider_far_beyond_all_the_others_is_still_met(float x, float z)
    {
        // These stay within x 0 to 58 and z 0 to 29, far from the places under test.
        for (var i = 0; i < 30; i++)
        {
            Volume("Near " + i, null, new Vector3(i * 2f, 0f, i));
        }
        // Stepped before the far volume exists, so that one joins after the others have been taken
        // in.
        _host.Step(2);
        var far = new Vector3(x, 0f, z);
        var volume = Volume("Far", null, far);
        // One wall as long as the whole town, met wherever one meets it.
        var edge = new SceneObject("Edge").AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(30000f, 2f, 2f); });
        edge.Transform.Position = new Vector3(0f, 0f, -100f);
        Visitor("Visitor", far);
        Visitor("Walker", new Vector3(x, 0f, -100f));
        _host.Step();

        Assert.Contains("Visitor.Enter:Far", Probe.Calls);
        Assert.Contains("Walker.Enter:Edge", Probe.Calls);
        Assert.True(RayFromSouthHits(far, volume));
        // The visitor's own sphere stands there as well, hence the filter for boxes.
        Assert.Equal([volume], Physics.OverlapSphere(far, 0.5f, includeTriggers: true).Where(c => c is BoxCollider));
    }

    /// <summary>
    /// Both boxes stand in the same place, so distance cannot decide between them and the order of
    /// joining has to.
    /// </summary>
    [Fact]
    public void Of_two_colliders_equally_near_a_ray_hits_the_one_that_joined_last_and_overlaps_come_in_joining_order()
    {
        var first = new SceneObject("First").AddComponent<BoxCollider>();
        var second = new SceneObject("Second").AddComponent<BoxCollider>();
        first.Transform.Position = second.Transform.Position = new Vector3(0f, 0f, 5f);
        _host.Step();

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var hit));
        Assert.Same(second, hit.Collider);
        Assert.Equal([first, second], Physics.OverlapSphere(new Vector3(0f, 0f, 5f), 0.1f));

        // Switched off and on, the first one joins again, after the second.
        first.Enabled = false;
        first.Enabled = true;
        _host.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out hit));
        Assert.Same(first, hit.Collider);
        Assert.Equal([second, first], Physics.OverlapSphere(new Vector3(0f, 0f, 5f), 0.1f));
        Assert.Equal(4.5f, hit.Distance, 4);
    }

    // A unit box at (0, 0, 5) turned 45° about Y (its corner points at the origin, 5 - 0.707 away),
    // and an upright 2 m box at (10, 0, 0).
    public static TheoryData<string, Vector3, Vector3, float, float> Rays => new()
    {
        { "straight at the turned box's corner", Vector3.Zero, Vector3.UnitZ, 20f, 5f - MathF.Sqrt(0.5f) },
        { "along a face of the upright box", new Vector3(10f, 1f, -5f), Vector3.UnitZ, 20f, 4f },
        { "just past the upright box's face", new Vector3(10f, 1.001f, -5f), Vector3.UnitZ, 20f, -1f },
        { "from inside the upright box", new Vector3(10.2f, 0f, 0f), Vector3.UnitX, 5f, 0f },
        { "short of the upright box", new Vector3(0f, 0f, 0f), Vector3.UnitX, 8.99f, -1f },
        { "ending on the upright box's face", new Vector3(0f, 0f, 0f), Vector3.UnitX, 9f, 9f },
        { "slanting into the upright box", new Vector3(0f, 0f, -9f), Vector3.Normalize(new Vector3(1f, 0f, 1f)), 30f, 9f * MathF.Sqrt(2f) },
        { "away from both", Vector3.Zero, -Vector3.UnitZ, 100f, -1f },
    };

    /// <summary>
    /// An expected distance of -1 means no hit, and a ray that starts inside a box reports 0. The
    /// upright box begins at x = 9, so a reach of 8.99 falls short while 9 just counts. The
    /// slanting ray leaves (0, 0, -9) at 45° and meets that face at z = 0, after 9 × √2, or about
    /// 12.73.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_meets_a_box_where_its_surface_is_from_any_side(string what, Vector3 origin, Vector3 direction, float reach, float expected)
    {
        var turned = new SceneObject("Turned").AddComponent<BoxCollider>();
        turned.Transform.Position = new Vector3(0f, 0f, 5f);
        turned.Transform.Rotation = MathUtil.Euler(0f, 45f, 0f);
        var upright = new SceneObject("Upright").AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 2f, 2f));
        upright.Transform.Position = new Vector3(10f, 0f, 0f);
        _host.Step();

        var met = Physics.Raycast(origin, direction, reach, out var hit);
        // The comparison binds tighter than ==, so this reads as met == (expected >= 0).
        Assert.True(met == expected >= 0f, $"{what}: {(met ? $"met {hit.Collider.Name} at {hit.Distance}" : "met nothing")}");
        if (met)
        {
            Assert.Equal(expected, hit.Distance, 3);
        }
    }

    [Fact]
    public void Contacts_that_start_in_the_same_step_are_reported_west_to_east()
    {
        // Made in another order than they stand, so that only where they stand can give the order.
        foreach (var x in new[] { 6f, -4f, 2f, -9f })
        {
            Volume($"Volume {x}", null, new Vector3(x, 0f, 0f));
        }
        // The volumes are taken in before the visitor exists, so all four contacts begin together
        // in the next step.
        _host.Step();
        // A radius of 12 covers the whole row, whose outer edges are at -10 and 7.
        Visitor("Visitor", Vector3.Zero, radius: 12f);
        _host.Step();

        // Keeps the visitor's own entries. The volumes carry no probe, so the order seen is that
        // of the reports to one listener.
        var enters = Probe.Calls.Where(c => c.StartsWith("Visitor.Enter:", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Visitor.Enter:Volume -9", "Visitor.Enter:Volume -4", "Visitor.Enter:Volume 2", "Visitor.Enter:Volume 6"], enters);
    }

    /// <summary>
    /// The contact is three steps old before anyone listens. The counter must then get one Stay for
    /// each later step, with none made up for the earlier ones, and a single Exit at the end.
    /// </summary>
    [Fact]
    public void A_component_added_while_a_contact_goes_on_hears_of_it_from_then_on()
    {
        Volume("Volume");
        var visitor = new SceneObject("Quiet");
        visitor.AddComponent<SphereCollider>(s => s.Radius = 0.3f);
        visitor.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        _host.Step(3);

        // The visitor had nobody to tell; now it has.
        var counter = visitor.AddComponent<StayCounter>();
        _host.Step(4);
        Assert.Equal(4, counter.Stays);
        visitor.Transform.Position = new Vector3(0f, 0f, 20f);
        _host.Step();
        Assert.Equal(1, counter.Exits);
    }

    /// <summary>
    /// Leaves out OnTriggerEnter, as the contact has begun before the component is added.
    /// </summary>
    private sealed class StayCounter : Component
    {
        public int Stays;
        public int Exits;

        protected internal override void OnTriggerStay(Collider other) => Stays++;

        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }
}
