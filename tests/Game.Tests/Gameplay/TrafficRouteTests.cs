/*
 * Checks that FindRoute keeps off a given set of lanes, first on a small hand-made block and then
 * on the city's road network. Block offers a short way and a long way between the same two lanes,
 * so the lanes a route rides show which one was chosen. Rides decides whether a route uses a lane,
 * and AssertArrivesWithoutGaps whether the block's route joins both ends. The rider's start and
 * goal lanes are a special case: the route uses them even when they are to be avoided.
 */
using System.Numerics;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Gameplay;

public sealed class TrafficRouteTests : GameplayTestBase
{
    /// <summary>
    /// On lane S, 10 m from its start, with the goal 40 m along G. Straight on is 140 m; round by
    /// W1, W2 and W3 it is about 248 m, so the way through M wins unless it is barred.
    /// </summary>
    private static readonly Vector3 From = new(0f, 0f, 10f);
    private static readonly Vector3 To = new(0f, 0f, 150f);

    /// <summary>
    /// One-way lanes, 50 m each: from S straight on through M into G, or the long way round the
    /// block to its east through W1, W2 and W3.
    /// </summary>
    private static (TrafficNetwork Net, Dictionary<string, TrafficLane> Lanes) Block()
    {
        var net = new TrafficNetwork();
        var lanes = new Dictionary<string, TrafficLane>
        {
            ["S"] = net.AddLane(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 50f), 3f),
            ["M"] = net.AddLane(new Vector3(0f, 0f, 55f), new Vector3(0f, 0f, 105f), 3f),
            ["G"] = net.AddLane(new Vector3(0f, 0f, 110f), new Vector3(0f, 0f, 160f), 3f),
            ["W1"] = net.AddLane(new Vector3(5f, 0f, 52f), new Vector3(55f, 0f, 52f), 3f),
            ["W2"] = net.AddLane(new Vector3(57f, 0f, 55f), new Vector3(57f, 0f, 105f), 3f),
            ["W3"] = net.AddLane(new Vector3(55f, 0f, 108f), new Vector3(5f, 0f, 108f), 3f),
        };
        // Links run one way, from the first lane to the second, and a route can change lanes only
        // where one exists. S is the only fork and G the only place where the ways meet.
        foreach (var (a, b) in new[] { ("S", "M"), ("M", "G"), ("S", "W1"), ("W1", "W2"), ("W2", "W3"), ("W3", "G") })
        {
            net.Connect(lanes[a], lanes[b]);
        }
        return (net, lanes);
    }

    /// <summary>Whether a route point lies on the lane away from its two ends (where links touch it).</summary>
    private static bool Rides(IEnumerable<Vector3> route, TrafficLane lane) => route.Any(p =>
    {
        // Distance along the lane from its start. Points within half a metre of either end do not
        // count, so a route that only turns off where M begins is not taken to ride M.
        var along = Vector3.Dot(p - lane.Start, lane.Direction);
        return along > 0.5f && along < lane.Length - 0.5f && lane.Project(p).Offset < 0.25f;
    });

    /// <summary>
    /// The gap limit catches a route that skips a lane or a link, which a check of the two ends
    /// alone would miss.
    /// </summary>
    private static void AssertArrivesWithoutGaps(List<Vector3> route, Vector3 from, Vector3 to, float gap)
    {
        Assert.NotEmpty(route);
        Assert.True(Vector3.Distance(route[0], from) < 1f, $"The route starts at {route[0]}.");
        Assert.True(Vector3.Distance(route[^1], to) < 1f, $"The route ends at {route[^1]}.");
        for (var i = 1; i < route.Count; i++)
        {
            Assert.True(Vector3.Distance(route[i - 1], route[i]) < gap, $"A gap in the route at point {i}.");
        }
    }

    [Theory]
    [InlineData("", "M")]
    [InlineData("W2", "M")] // off the best way: changes nothing
    [InlineData("M", "W2")]
    [InlineData("S", "M")] // the ride starts on it
    [InlineData("G", "M")] // the ride ends on it
    [InlineData("S,M,G", "W2")]
    [InlineData("M,W1", null)]
    public void A_route_keeps_off_the_lanes_to_avoid_and_still_arrives(string avoid, string? via)
    {
        var (net, lanes) = Block();
        // Dropping empty entries turns "" into an empty set instead of looking up a lane with no
        // name.
        var avoided = avoid.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(n => lanes[n]).ToHashSet();

        var route = net.FindRoute(From, To, Vector3.UnitZ, avoid: avoided);

        if (via is null)
        {
            // With M and W1 both barred nothing leads out of S. The answer is then an empty route,
            // not one that breaks the rule.
            Assert.Empty(route);
            return;
        }
        AssertArrivesWithoutGaps(route, From, To, 6f);
        Assert.True(Rides(route, lanes[via]), $"The route does not go through {via}.");
        // S and G are left out because the ride starts on one and ends on the other, so it has to
        // use them even when they are listed.
        foreach (var lane in avoided.Where(l => l != lanes["S"] && l != lanes["G"]))
        {
            Assert.False(Rides(route, lane), $"The route goes along {lane}, which it should avoid.");
        }
        if (via == "M")
        {
            // When the best way stays open, avoiding other lanes must not shift a single point of
            // the route.
            Assert.Equal(net.FindRoute(From, To, Vector3.UnitZ), route);
        }
    }

    [Fact]
    public void Round_a_lane_of_the_city_route_there_is_another_way_on_the_roads()
    {
        var s = LoadSandbox();
        var roads = s.City.Roads!;
        var from = s.City.Spots["chase-1"].Position;
        var to = s.City.Spots["overspeed-1"].Position;
        var plain = roads.FindRoute(from, to);
        // An empty set has to act just like leaving the argument out.
        Assert.Equal(plain, roads.FindRoute(from, to, avoid: new HashSet<TrafficLane>()));

        // The lane the plain route rides longest, other than the ones it starts and ends on.
        var ends = new[] { roads.Nearest(from)!.Value.Lane, roads.Nearest(to)!.Value.Lane };
        // Route points lying on a lane stand in for the length ridden there. The lanes at both
        // ends are passed over, since a route may use those even when avoided.
        var blocked = roads.Lanes.Where(l => !ends.Contains(l) && Rides(plain, l))
            .MaxBy(l => plain.Count(p => l.Project(p).Offset < 0.25f));
        // MaxBy gives null when no lane is left, so this stops the test if the plain route has no
        // lane between its ends.
        Assert.NotNull(blocked);

        var route = roads.FindRoute(from, to, avoid: new HashSet<TrafficLane> { blocked });

        Assert.NotEmpty(route);
        Assert.NotEqual(plain, route);
        Assert.False(Rides(route, blocked), $"The route goes along {blocked}.");
        // The goal is a spot of the city that may stand beside the road, so the end is given 10 m,
        // not the 1 m used on the block.
        Assert.True(Vector3.Distance(route[^1], to) < 10f);
        for (var i = 1; i < route.Count; i++)
        {
            Assert.True(Vector3.Distance(route[i - 1], route[i]) < 6f, $"A gap in the route at point {i}.");
            // Small gaps do not prove that a detour keeps to the streets, so each point is looked
            // up on the map as well.
            Assert.True(s.Map.CellUnder(route[i]).IsRoad, $"Route point {i} at {route[i]} is off the road.");
        }
    }
}
