/*
 * Runs a city of moving traffic for 2400 frames and checks on every seventh that
 * TrafficSystem.GapAhead gives each driving car the same answer as a plain search. A scripted
 * rider is kept on the move so that the player gets in the way too. LookAtEverything is the plain
 * search: it takes the probe points of the car's path, goes through the bodies and the watched
 * targets, and lets FirstConflict turn the first point that is too close into a gap. Results are
 * compared bit by bit, so a change to the arithmetic on one side, even in the order of operations,
 * must be made on the other.
 */
using System.Numerics;
using Engine;
using Game.Tests.Gameplay;
using OrvoWorks.Automation;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Soak;

/// <summary>
/// Drivers ask only about the cars that the car index puts around them, and look point by point
/// only at what may stand on their way. What they see must be what a look at every car and every
/// point would see, to the last bit, in a city full of moving traffic, with the rider in it.
/// </summary>
public sealed class TrafficGapTests : GameplayTestBase
{
    /// <summary>
    /// Frame length in seconds, then whether the rider stays on the bike; the last run puts him on
    /// foot.
    /// </summary>
    public static TheoryData<float, bool> Runs => new() { { 0.02f, true }, { 0.05f, true }, { 0.05f, false } };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_driver_sees_the_gap_that_a_look_at_every_car_gives(float frameSeconds, bool riding)
    {
        Host.FrameSeconds = frameSeconds;
        var sandbox = LoadSandbox();
        var rider = new SceneObject("Scripted Rider").AddComponent<ScriptedRider>(r =>
        {
            r.Bike = sandbox.Bike;
            r.Walker = sandbox.Rig.Walker.Motor;
            r.Controls = sandbox.Rig.Input;
            r.Roads = sandbox.City.Roads;
        });
        var stops = sandbox.City.Spots.Values.Take(4).ToList();
        if (!riding)
        {
            // On foot in the street: pedestrians and cars must stop for the walker too.
            sandbox.Mount.Dismount();
        }
        var traffic = sandbox.Traffic;
        var compared = 0;
        var blocked = 0;
        for (var frame = 0; frame < 2400; frame++)
        {
            // A new goal is given only once the last one is done, so a ride under way is not cut
            // short.
            if (rider.State is ScriptedRiderState.Idle or ScriptedRiderState.Arrived)
            {
                // The frame number picks the stop: with four stops, frame 10 gives stop 2. A
                // riding run whose stop has no road near it takes the walking branch instead.
                var to = stops[frame % stops.Count].Position;
                if (riding && sandbox.City.RoadPointNear(to) is { } road)
                {
                    rider.RideTo(road.Position);
                }
                else
                {
                    rider.WalkTo(sandbox.Rig.Walker.Root.Transform.Position + new Vector3(6f, 0f, frame % 2 == 0 ? 6f : -6f));
                }
            }
            Host.Step();
            // Frames 0, 7, 14 and so on up to 2394 are compared, 343 in all, which keeps the
            // costly search affordable.
            if (frame % 7 != 0)
            {
                continue;
            }
            foreach (var car in traffic.Cars)
            {
                // A car counts as driving when it is active and has a lane or a link; with neither
                // it has no way to look along.
                if (!car.IsActiveAndEnabled || car.Lane is null && car.Link is null)
                {
                    continue;
                }
                var halfLength = car.Body?.HalfSize.Z ?? 2.2f;
                var halfWidth = car.Body?.HalfSize.X ?? 0.9f;
                // Looks further ahead at speed: 10 units when standing, 32 at a speed of 10. Both
                // searches get the same value.
                var lookahead = 10f + car.Speed * 2.2f;
                var seen = traffic.GapAhead(car, halfLength, halfWidth, lookahead, out var forPlayer);
                var expected = LookAtEverything(traffic, car, halfLength, halfWidth, lookahead, out var expectedForPlayer);
                Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(seen) && expectedForPlayer == forPlayer,
                    $"frame {frame}, {car.Name} at {car.Transform.Position}: saw {seen} ({forPlayer}), every car gives {expected} ({expectedForPlayer})");
                compared++;
                blocked += seen < float.MaxValue ? 1 : 0;
            }
        }
        // Guards against a pass with too little tested. Over 343 frames it takes an average of
        // about 30 driving cars, and more than one look in twenty must have found something ahead.
        Assert.True(compared > 10000, $"only {compared} drivers compared");
        Assert.True(blocked > compared / 20, $"only {blocked} of {compared} drivers had anything ahead");
    }

    /// <summary>The gap ahead worked out the plain way: every live car, every point of the way.</summary>
    private static float LookAtEverything(TrafficSystem system, CarDriver self, float halfLength, float halfWidth, float lookahead, out bool forPlayer)
    {
        forPlayer = false;
        var probe = new ProbePoints();
        self.ProbePath(probe, halfLength * 0.5f, halfLength + lookahead, 1.5f);
        if (probe.Count == 0)
        {
            return float.MaxValue;
        }
        var position = self.Transform.Position;
        // A flat distance from the car's centre, compared squared below. With a half length of 2.2
        // and a lookahead of 32 it comes to 40.2.
        var reach = halfLength + lookahead + 6f;
        var best = float.MaxValue;
        foreach (var body in system.Bodies)
        {
            if (body == self.Body || Flat(body.Transform.Position - position).LengthSquared() > reach * reach)
            {
                continue;
            }
            var forward = Flat(body.Transform.Forward);
            // A body pointing straight up or down has almost no flat direction, and normalising
            // that would give NaN, so the Z axis stands in.
            var of = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
            var c = Flat(body.Transform.Position);
            var h = body.HalfSize;
            // The body is taken as a segment with rounded ends. With half sizes of 2.2 and 0.9 the
            // segment runs 1.3 each way from the centre, and for a car 0.9 in half width the
            // clearance is 0.9 + 0.9 + 0.25 = 2.05.
            best = MathF.Min(best, FirstConflict(probe, c - of * (h.Z - h.X), c + of * (h.Z - h.X), halfWidth + h.X + 0.25f, halfLength));
        }
        foreach (var (target, radius) in system.Watched)
        {
            if (!target.SceneObject.ActiveInHierarchy || Flat(target.Position - position).LengthSquared() > reach * reach)
            {
                continue;
            }
            var c = Flat(target.Position);
            // Both ends are the same point, which makes the target a plain circle.
            var gap = FirstConflict(probe, c, c, halfWidth + radius + 0.35f, halfLength);
            // Strictly nearer: when a body already gives the same gap, forPlayer stays false. The
            // bodies must therefore be searched first.
            if (gap < best)
            {
                best = gap;
                forPlayer = true;
            }
        }
        return best;
    }

    /// <summary>
    /// Returns the gap at the first probe point, in list order, that lies within the clearance of
    /// the segment from a to b, or float.MaxValue when none does.
    /// </summary>
    private static float FirstConflict(ProbePoints probe, Vector3 a, Vector3 b, float clearance, float halfLength)
    {
        for (var i = 0; i < probe.Count; i++)
        {
            var p = probe.Points[i];
            var ab = b - a;
            // Where along the segment the nearest spot lies, held between its ends. A segment of
            // no length gives 0 and so avoids a division by zero.
            var t = ab.LengthSquared() > 1e-8f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            if (Vector3.DistanceSquared(p, a + ab * t) < clearance * clearance)
            {
                // Measured from the car's nose, less half the clearance. A point 12 along, with a
                // half length of 2.2 and a clearance of 2.05, gives 8.775; one at 3 would give
                // -0.225 and is raised to 0.
                return MathF.Max(0f, probe.Along[i] - halfLength - clearance * 0.5f);
            }
        }
        return float.MaxValue;
    }
}
