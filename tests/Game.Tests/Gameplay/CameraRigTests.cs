/*
 * Scenes of plain boxes check where the cameras come to stand. The first test calls
 * CameraRig.KeepClear directly on a line through walls and movers; the others go through ChaseRig,
 * which loads a bike with a BikeCamera following it, steps the host and hands back the bike's
 * transform and the camera. What separates a mover from a wall in these scenes is the kinematic
 * Rigidbody. Obstacles go in through the scene builder, so they stand there before the camera
 * takes its first step.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Gameplay;

/// <summary>The follow cameras stop short of walls and vehicles, look past people, and keep with the bike in turns.</summary>
public sealed class CameraRigTests : GameplayTestBase
{
    /// <summary>
    /// The size is the full extent, centred on the position: a wall at z = 6.5 that is 1 m deep has
    /// its near face at z = 6. With moving set the box also gets a kinematic Rigidbody, so it
    /// counts as a body that can move but stays where the test puts it.
    /// </summary>
    private static void Box(string name, Vector3 at, Vector3 size, bool moving)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        if (moving)
        {
            o.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        }
        o.AddComponent<BoxCollider>(c => c.Size = size);
    }

    /// <summary>
    /// The wall's near face is at z = 6, so 5.6 means the camera keeps 0.4 m off it. The lone
    /// walker fills z = 5.5 to 5.9, right over that spot, and must change nothing. The five stand
    /// at 1.5, 2.4, 3.3, 4.2 and 5.1, so a search that gave up after the first few hits would miss
    /// the wall behind them.
    /// </summary>
    [Theory]
    [InlineData("nothing on the way", 0, 0f, false, 10f)]
    [InlineData("a wall", 0, 0f, true, 5.6f)]
    [InlineData("a walker just in front of the wall", 1, 5.7f, true, 5.6f)]
    [InlineData("five walkers in a row in front of the wall", 5, 1.5f, true, 5.6f)]
    [InlineData("walkers and no wall", 5, 1.5f, false, 10f)]
    public void The_camera_stands_short_of_the_first_wall_and_passes_people(string what, int movers, float firstMover, bool wall, float expected)
    {
        LoadScene(() =>
        {
            if (wall)
            {
                Box("Wall", new Vector3(0f, 1f, 6.5f), new Vector3(8f, 4f, 1f), moving: false);
            }
            for (var i = 0; i < movers; i++)
            {
                var z = firstMover + i * 0.9f;
                Box("Mover " + i, new Vector3(0f, 1f, z), new Vector3(1f, 1.5f, movers == 1 ? 0.4f : 0.5f), moving: true);
            }
        });
        Host.Step();

        // The line runs at the height of the boxes' centres and along x = 0, so it passes through
        // the middle of each box.
        var from = new Vector3(0f, 1f, 0f);
        var at = CameraRig.KeepClear(from, new Vector3(0f, 1f, 10f));

        Assert.True(MathF.Abs(at.Z - expected) < 0.01f, $"{what}: the camera stands at {at.Z:0.00} m, expected {expected} m");
    }

    /// <summary>A bike stand-in and its chase camera: the target at the origin facing <paramref name="yaw"/>.</summary>
    private (Transform Target, BikeCamera Camera) ChaseRig(float yaw, Action? more = null)
    {
        // Both are set inside the scene builder, which runs during LoadScene; only after that call
        // may they be taken as not null.
        Transform? target = null;
        BikeCamera? camera = null;
        LoadScene(() =>
        {
            var bike = new SceneObject("Bike") { Tag = "Bike" };
            bike.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
            bike.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            bike.AddComponent<BoxCollider>(c =>
            {
                // The box is 2.1 m long and centred on the bike, so its back end lies at z = -1.05
                // when the yaw is 0. The wall test measures its gap from that figure.
                c.Size = new Vector3(0.7f, 1.4f, 2.1f);
                c.Center = new Vector3(0f, 0.7f, 0f);
            });
            target = bike.Transform;
            camera = new SceneObject("Chase Camera").AddComponent<BikeCamera>(c => c.Target = bike.Transform);
            more?.Invoke();
        });
        Host.Step(3);
        return (target!, camera!);
    }

    /// <summary>
    /// The bike is left out by name, so an obstacle must carry another name to be noticed. The 0.15
    /// m radius asks for a little air round the camera, not just for its centre to be outside.
    /// </summary>
    private static void AssertInNothing(Vector3 at, string what)
    {
        var inside = Physics.OverlapSphere(at, 0.15f).Where(c => c.SceneObject.Name != "Bike").Select(c => c.SceneObject.Name).ToList();
        Assert.True(inside.Count == 0, $"{what}: the camera at {at} stands in {string.Join(", ", inside)}.");
    }

    [Theory]
    [InlineData(1.2f)] // no room for a view from behind
    [InlineData(0.2f)] // the wall touches the back wheel
    public void With_a_wall_behind_the_rider_the_camera_stands_in_front_of_it_and_out_of_his_head(float behind)
    {
        // Half the wall's 2 m depth is taken off as well, which puts its near face exactly the
        // given gap behind the bike: at z = -2.25 for 1.2 m and at z = -1.25 for 0.2 m.
        var (target, rig) = ChaseRig(0f, () => Box("Wall", new Vector3(0f, 4f, -1.05f - behind - 1f), new Vector3(20f, 8f, 2f), moving: false));

        var at = rig.Transform.Position;
        var focus = target.Position + BikeCamera.Focus;

        Assert.True(at.Z > -1.05f - behind, $"The camera at {at} is in or past the wall {behind} m behind the bike.");
        AssertInNothing(at, "wall behind");
        Assert.True(Vector3.Distance(at, focus) >= CameraRig.MinDistance - 0.01f, $"The camera at {at} is {Vector3.Distance(at, focus):0.00} m from the rider's head.");
    }

    [Fact]
    public void With_a_van_beside_the_rider_the_camera_pulls_in_out_of_it_and_keeps_him_in_view()
    {
        // The bike leans away to the left; behind it, on its right, stands a van.
        var (target, rig) = ChaseRig(-25f, () =>
        {
            // The van fills x = 0.7 to 2.9 and z = -7 to 1. With the bike turned 25 degrees left,
            // straight behind it runs to the right, so a camera simply placed there would soon be
            // inside the van.
            var van = new SceneObject("Van");
            van.Transform.Position = new Vector3(1.8f, 1.2f, -3f);
            van.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            van.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.2f, 2.4f, 8f));
            van.AddComponent<CarBody>(b => b.HalfSize = new Vector3(1.1f, 1.2f, 4f));
        });

        var at = rig.Transform.Position;
        var focus = target.Position + BikeCamera.Focus;

        AssertInNothing(at, "van beside");
        var toRider = focus - at;
        // The ray ends at the rider's head, and the filter lets only the van count, so the bike's
        // own box cannot fail the check.
        Assert.False(Physics.Raycast(at, toRider, toRider.Length(), c => c.SceneObject.Name == "Van", out _), $"The van stands between the camera at {at} and the rider.");
        Assert.True(Vector3.Distance(at, focus) >= CameraRig.MinDistance - 0.01f);
    }

    [Fact]
    public void In_a_steady_turn_the_chase_camera_looks_the_way_the_bike_points()
    {
        var (target, rig) = ChaseRig(0f);
        // Round a bend at 54 km/h, turning 50 degrees a second, as the bike does at full lock.
        var yaw = 0f;
        var worst = 0f;
        for (var frame = 0; frame < 120; frame++)
        {
            // The heading changes before the move, so each frame's step goes along the new
            // heading, and the host steps last so the camera sees both. At 15 m/s and 50 degrees a
            // second the circle has a radius of about 17 m.
            yaw += 50f * Host.FrameSeconds;
            target.Rotation = MathUtil.Euler(0f, yaw, 0f);
            target.Position += target.Forward * 15f * Host.FrameSeconds;
            Host.Step();
            // The first 30 frames are left out because the camera starts from rest behind a bike
            // that is suddenly turning; only the steady part of the turn is judged.
            if (frame >= 30)
            {
                var view = rig.Transform.Forward;
                worst = MathF.Max(worst, MathF.Abs(MathUtil.DeltaAngle(MathUtil.YawOf(view), yaw)));
            }
        }

        Assert.True(worst < 8f, $"The camera looks {worst:0.0} degrees off the bike's heading in the turn.");
    }
}
