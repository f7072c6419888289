/*
 * Checks the curve a WaypointPath draws through its waypoints and how a PathFollower moves along
 * it: starting, stopping, ending, looping and being disabled. Build puts a four-point path and one
 * follower in a fresh scene, and the tests then run game time and compare the follower's distance
 * with speed times seconds. Positions and directions are compared through Vector3Comparer where a
 * small error is allowed.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Gameplay;

public sealed class PathFollowerTests : GameplayTestBase
{
    /// <summary>
    /// Straight legs of 40, about 36.1 and 30 m, about 106 m in all. The first heads north and the
    /// last east, which gives the expected directions at either end.
    /// </summary>
    private static readonly Vector3[] Corner = [new(0f, 0f, 0f), new(0f, 0f, 40f), new(30f, 0f, 60f), new(60f, 0f, 60f)];

    /// <summary>
    /// Sets the scene up without running game time for the follower, so a test can still subscribe
    /// to events or call StartFollowing first. Closed stays false in all the tests here, so the
    /// curve has two ends.
    /// </summary>
    private (WaypointPath Path, PathFollower Follower) Build(bool autoStart, float speed = 10f, bool loop = false, bool closed = false)
    {
        WaypointPath? path = null;
        PathFollower? follower = null;
        LoadScene(() =>
        {
            var p = new SceneObject("Path");
            path = p.AddComponent<WaypointPath>(w => w.Closed = closed);
            foreach (var point in Corner)
            {
                // The waypoints are children of the path object, and their order as children is
                // the order of the curve. They are added after the path component, so it cannot
                // rely on having them when it is created.
                new SceneObject("Waypoint", p.Transform).Transform.Position = point;
            }
            follower = new SceneObject("Car").AddComponent<PathFollower>(f =>
            {
                f.Path = path;
                f.Speed = speed;
                f.AutoStart = autoStart;
                f.Loop = loop;
            });
        });
        return (path!, follower!);
    }

    [Fact]
    public void The_curve_goes_through_every_waypoint_and_is_measured_in_metres()
    {
        var (path, _) = Build(autoStart: false);
        var straight = 0f;
        for (var i = 1; i < Corner.Length; i++)
        {
            straight += Vector3.Distance(Corner[i - 1], Corner[i]);
        }

        // A curve through the points cannot be shorter than the straight legs, and may be at most
        // 8 percent longer: about 106 to 114.5 m.
        Assert.InRange(path.Length, straight, straight * 1.08f);
        Assert.Equal(Corner[0], path.PointAt(0f));
        Assert.Equal(Corner[^1], path.PointAt(path.Length));
        foreach (var w in Corner)
        {
            // 400 samples over at most 114.5 m lie under 0.29 m apart, so a curve that meets the
            // waypoint has a sample within about 0.15 m, inside the 0.3 m limit.
            var nearest = Enumerable.Range(0, 400).Select(i => Vector3.Distance(path.PointAt(path.Length * i / 399f), w)).Min();
            Assert.True(nearest < 0.3f, $"The curve misses {w} by {nearest:0.00} m.");
        }
        Assert.Equal(Vector3.UnitZ, path.DirectionAt(1f), new Vector3Comparer(0.05f));
    }

    [Fact]
    public void A_follower_that_starts_on_its_own_reaches_the_end_at_its_speed_and_stops_there()
    {
        var (path, follower) = Build(autoStart: true, speed: 15f);
        var ends = 0;
        follower.EndReached += () => ends++;
        var seconds = path.Length / 15f;

        Host.RunFor(seconds * 0.5f);
        Assert.Equal(path.Length * 0.5f, follower.Distance, 1f);
        Assert.True(follower.IsFollowing);
        // Runs a second past the due arrival; a follower that did not stop would be some 15 m
        // further on.
        Host.RunFor(seconds * 0.5f + 1f);

        Assert.True(follower.ReachedEnd);
        Assert.False(follower.IsFollowing);
        // The event must fire once on arrival and not again in the frames that follow.
        Assert.Equal(1, ends);
        // One frame at 15 m/s covers far more than 1 cm, so the last step has to be cut short at
        // the end of the path.
        Assert.Equal(Corner[^1], follower.Transform.Position, new Vector3Comparer(0.01f));
        Assert.Equal(90f, MathUtil.YawOf(follower.Transform.Forward), 2f); // facing the way it went
    }

    [Fact]
    public void Without_autostart_the_follower_waits_for_the_call_and_stop_halts_it_where_it_is()
    {
        var (_, follower) = Build(autoStart: false);
        Host.RunFor(2f);
        Assert.Equal(0f, follower.Distance);
        Assert.Equal(Vector3.Zero, follower.Transform.Position);

        follower.StartFollowing();
        Host.RunFor(2f);
        // The default speed of 10 for 2 s. The path is over 100 m long, so no run in this test
        // comes near its end.
        Assert.Equal(20f, follower.Distance, 0.5f);

        follower.Stop();
        var at = follower.Transform.Position;
        Host.RunFor(2f);
        Assert.Equal(at, follower.Transform.Position);
        Assert.False(follower.ReachedEnd);

        follower.StartFollowing(); // resumes from where it stopped
        Host.RunFor(1f);
        Assert.Equal(30f, follower.Distance, 0.5f);
    }

    [Fact]
    public void A_looping_follower_starts_over_and_a_disabled_one_stands_still()
    {
        var (path, follower) = Build(autoStart: true, speed: 20f, loop: true);
        // One lap and a second more at 20 m/s puts the follower about 20 m into its second lap,
        // the middle of the range below.
        Host.RunFor(path.Length / 20f + 1f);
        Assert.False(follower.ReachedEnd);
        Assert.InRange(follower.Distance, 10f, 30f);

        follower.Enabled = false;
        var at = follower.Transform.Position;
        Host.RunFor(1f);
        Assert.Equal(at, follower.Transform.Position);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Two vectors within tolerance count as equal and equal values must share a hash, which no
        /// hash of the coordinates could promise; a constant does.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
