using System.Numerics;
using Engine;
using OrvoWorks.Content.City;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Gameplay;

/// <summary>The rider's route: planned along the lanes to the current target, kept up to date, drawn on the road and the minimap.</summary>
public sealed class RouteGuideTests : GameplayTestBase
{
    /// <summary>
    /// Markers made one after another also differ in age, which decides between equal priorities,
    /// so the order of calls matters to the test of the current target.
    /// </summary>
    private static WayMarker Target(Vector3 at, string label = "Target", int priority = 0)
    {
        var o = new SceneObject(label);
        o.Transform.Position = at;
        return o.AddComponent<WayMarker>(m =>
        {
            m.Label = label;
            m.Priority = priority;
        });
    }

    // ---- the planner ------------------------------------------------------------------------

    /// <summary>
    /// One-way lanes round two blocks: from S north to a junction J; straight on through N1 and
    /// N2 (a dead end just short of the goal lane's start), or right along E1, north on E2 and
    /// back west on W into G, or round further east through F1 and F2 (longer still).
    /// </summary>
    private static (TrafficNetwork Net, Dictionary<string, TrafficLane> Lanes) Blocks()
    {
        // Lane ends and starts lie a few metres apart, and Connect bridges them one way only. N2
        // stops at z = 145, 7 m short of G's line at z = 152, and has no link onward, so heading
        // straight for the goal fails. Without the links, the way by F1, F2 and F3 is 195 m
        // against 95 m for E2, and both come in on W.
        var net = new TrafficNetwork();
        var lanes = new Dictionary<string, TrafficLane>
        {
            ["S"] = net.AddLane(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 50f), 3f),
            ["N1"] = net.AddLane(new Vector3(0f, 0f, 55f), new Vector3(0f, 0f, 100f), 3f),
            ["N2"] = net.AddLane(new Vector3(0f, 0f, 105f), new Vector3(0f, 0f, 145f), 3f),
            ["E1"] = net.AddLane(new Vector3(5f, 0f, 52f), new Vector3(55f, 0f, 52f), 3f),
            ["E2"] = net.AddLane(new Vector3(57f, 0f, 55f), new Vector3(57f, 0f, 150f), 3f),
            ["W"] = net.AddLane(new Vector3(55f, 0f, 152f), new Vector3(25f, 0f, 152f), 3f),
            ["F1"] = net.AddLane(new Vector3(60f, 0f, 52f), new Vector3(110f, 0f, 52f), 3f),
            ["F2"] = net.AddLane(new Vector3(112f, 0f, 55f), new Vector3(112f, 0f, 150f), 3f),
            ["F3"] = net.AddLane(new Vector3(110f, 0f, 152f), new Vector3(60f, 0f, 152f), 3f),
            ["G"] = net.AddLane(new Vector3(20f, 0f, 152f), new Vector3(-20f, 0f, 152f), 3f),
        };
        foreach (var (a, b) in new[] { ("S", "N1"), ("N1", "N2"), ("S", "E1"), ("E1", "E2"), ("E2", "W"), ("W", "G"), ("E1", "F1"), ("F1", "F2"), ("F2", "F3"), ("F3", "W") })
        {
            net.Connect(lanes[a], lanes[b]);
        }
        return (net, lanes);
    }

    /// <summary>Whether every point lies on a lane or on a link between two lanes of the route.</summary>
    private static void AssertOnLanes(TrafficNetwork net, LaneRoute route)
    {
        // A lane of the whole network will do, but a link must belong to the route itself. Links
        // are sampled at 41 places, so the 0.3 m tolerance has to cover the spacing between
        // samples: on a 20 m link they are 0.5 m apart, and a point on it lies within about 0.25 m
        // of one.
        foreach (var p in route.Points)
        {
            var onLane = net.Lanes.Any(l => l.Project(p).Offset < 0.05f);
            var onLink = route.Links.Any(k => Enumerable.Range(0, 41).Any(i => Vector3.Distance(k.PointAt(k.Length * i / 40f), p) < 0.3f));
            Assert.True(onLane || onLink, $"Route point {p} is on no lane and no link of the route.");
        }
    }

    /// <summary>
    /// Each row gives the start's x and z, the target's x and z, and the lanes expected in order.
    /// The second target lies halfway along G, whose lane runs west from x = 20 to x = -20; the
    /// third lies 45 m along F2.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 120f, "S,N1,N2")] // straight on
    [InlineData(0f, 10f, 0f, 152f, "S,E1,E2,W,G")] // the dead end ahead does not reach: round the block
    [InlineData(0f, 10f, 112f, 100f, "S,E1,F1,F2")]
    [InlineData(0f, 30f, 0f, 40f, "S")] // further along the same lane
    public void The_planner_follows_the_lanes_the_shortest_way_and_reaches_the_target(float fx, float fz, float tx, float tz, string lanes)
    {
        var (net, named) = Blocks();
        var to = new Vector3(tx, 0f, tz);

        var route = new RoutePlanner(net).Plan(new Vector3(fx, 0f, fz), to, Vector3.UnitZ);

        Assert.True(route.Found);
        var expected = lanes.Split(',').Select(n => named[n]).ToList();
        // A link joins two lanes, so a route over five lanes has four links and their ends are the
        // names after the first. A route within one lane must have none.
        Assert.Equal(expected.Skip(1), route.Links.Select(k => k.To));
        // The first lane shows only as the start of the first link. With no links there is nothing
        // to read, and the empty list required above carries the check.
        Assert.Equal(expected[0], route.Links.FirstOrDefault()?.From ?? expected[0]);
        // A target need not lie on a lane. The route ends at the target's projection on its
        // nearest lane, so that is the point compared.
        Assert.True(Vector3.Distance(route.Points[^1], net.Nearest(to)!.Value.Lane.PointAt(net.Nearest(to)!.Value.Along)) < 0.01f);
        Assert.Equal(MathUtil.PathLength(route.Points), route.Length, 2);
        for (var i = 1; i < route.Points.Count; i++)
        {
            Assert.True(Vector3.Distance(route.Points[i - 1], route.Points[i]) < 6f, $"A gap in the route at point {i}.");
        }
        AssertOnLanes(net, route);
    }

    [Fact]
    public void With_no_way_there_the_planner_finds_nothing()
    {
        // The start is on G, facing the way it runs. G has no link out, so the search has nowhere
        // to go.
        var (net, _) = Blocks();
        // From the goal lane back to the start: nothing leads back south.
        Assert.False(new RoutePlanner(net).Plan(new Vector3(0f, 0f, 152f), new Vector3(0f, 0f, 10f), -Vector3.UnitX).Found);
    }

    /// <summary>The shortest way's length by plain Dijkstra over the lanes: what A* must match.</summary>
    private static float ShortestByDijkstra(TrafficNetwork net, Vector3 from, Vector3 heading, Vector3 to)
    {
        // The heading helps choose the start lane, as the rider can only set off the way he faces;
        // the goal is simply the lane nearest to the target.
        var (startLane, startAlong) = net.Nearest(from, heading)!.Value;
        var (goalLane, goalAlong) = net.Nearest(to)!.Value;
        // Only a goal further along the same lane can be reached directly. One behind the start
        // needs a way round, which the search below handles.
        if (startLane == goalLane && goalAlong >= startAlong)
        {
            return goalAlong - startAlong;
        }
        // A lane's cost is the distance from the start to that lane's end, not to its beginning.
        // Starting 10 m along a 50 m lane, the first entry is 40.
        var best = new Dictionary<TrafficLane, float> { [startLane] = startLane.Length - startAlong };
        var open = new PriorityQueue<TrafficLane, float>();
        open.Enqueue(startLane, best[startLane]);
        var result = float.MaxValue;
        while (open.TryDequeue(out var lane, out var c))
        {
            // The queue cannot lower a priority, so a lane reached by a shorter way is queued
            // again. The older, dearer entry is dropped when it comes up.
            if (c > best[lane])
            {
                continue;
            }
            foreach (var link in lane.Links)
            {
                // A link may join its lane part of the way along, and a goal before that point
                // cannot be reached through it. The search goes on after a hit, because a later
                // link may still give a smaller total; float.MaxValue is left if none does.
                if (link.To == goalLane && goalAlong >= link.EntryAlong)
                {
                    result = MathF.Min(result, c + link.Length + goalAlong - link.EntryAlong);
                }
                var nc = c + link.Length + link.To.Length - link.EntryAlong;
                // The start lane keeps its first cost, which counts only the part ahead of the
                // rider. Re-entering it is still allowed as a goal by the check above.
                if (link.To != startLane && (!best.TryGetValue(link.To, out var old) || nc < old))
                {
                    best[link.To] = nc;
                    open.Enqueue(link.To, nc);
                }
            }
        }
        return result;
    }

    [Fact]
    public void On_the_city_map_the_route_from_the_bike_to_every_duty_site_and_the_post_keeps_to_the_roads_and_is_the_shortest()
    {
        var s = LoadSandbox();
        var roads = s.City.Roads!;
        var start = s.BikeTransform.Position;
        var heading = s.BikeTransform.Forward;
        var targets = s.City.Spots.Values.Select(t => t.Position).Append(s.City.DutyPost!.Position).ToList();
        // Guards the loop below against passing because the map offered few or no targets.
        Assert.True(targets.Count >= 6);

        foreach (var to in targets)
        {
            var route = roads.Planner.Plan(start, to, heading);

            Assert.True(route.Found, $"No route to {to}.");
            var (goalLane, goalAlong) = roads.Nearest(to)!.Value;
            Assert.True(Vector3.Distance(route.Points[^1], goalLane.PointAt(goalAlong)) < 0.01f, $"The route to {to} ends at {route.Points[^1]}.");
            // The start takes the route's height, so only the distance on the ground counts.
            Assert.True(Vector3.Distance(route.Points[0], start with { Y = route.Points[0].Y }) < 8f);
            for (var i = 1; i < route.Points.Count; i++)
            {
                Assert.True(Vector3.Distance(route.Points[i - 1], route.Points[i]) < 6f, $"A gap in the route to {to} at point {i}.");
                Assert.True(s.Map.CellUnder(route.Points[i]).IsRoad, $"Route point {i} to {to} at {route.Points[i]} is off the road.");
            }
            AssertOnLanes(roads, route);
            var shortest = ShortestByDijkstra(roads, start, heading, to);
            // The points cut the curves a little short; another way would differ by a block.
            Assert.True(MathF.Abs(route.Length - shortest) < 2f, $"The route to {to} is {route.Length:0.0} m, the shortest {shortest:0.0} m.");
        }
    }

    // ---- the guide --------------------------------------------------------------------------

    /// <summary>The sandbox with the route measured from a stand-in rider the test moves, on the lane by the bike.</summary>
    private (Sandbox S, Transform Rider, RouteGuide Guide) Guided(string? spot = "chase-1")
    {
        var s = LoadSandbox();
        // None named: the spot farthest from the bike.
        spot ??= s.City.Spots.MaxBy(p => Vector3.Distance(p.Value.Position, s.BikeTransform.Position)).Key;
        var rider = new SceneObject("Rider Stand-in").Transform;
        rider.Position = s.BikeTransform.Position;
        rider.Rotation = s.BikeTransform.Rotation;
        s.Hud.WayMarkers.SetReference(rider, s.Rig.BikeCam);
        s.Hud.WayMarkers.Guide = Target(s.City.Spots[spot].Position, spot);
        Host.Step();
        return (s, rider, s.Hud.Route);
    }

    /// <summary>
    /// Hidden arrows stay out, so the count can be compared with the guide's own. The order is that
    /// of the children, and the caller takes the first as the nearest to the rider.
    /// </summary>
    private static List<Transform> ShownArrows(RouteGuide guide) =>
        guide.Transform.Children.Where(c => c.SceneObject.ActiveSelf && c.SceneObject.Name.StartsWith("Route Arrow", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_route_runs_on_the_roads_from_the_rider_to_the_current_target_with_arrows_on_the_road_ahead()
    {
        var (s, rider, guide) = Guided("overspeed-1");
        var goal = s.City.Spots["overspeed-1"].Position;

        Assert.Same(s.Hud.WayMarkers.Guide, guide.Target);
        Assert.True(Flat(guide.Ahead[0] - rider.Position).Length() < 6f, $"The route starts at {guide.Ahead[0]}, the rider is at {rider.Position}.");
        Assert.True(Flat(guide.Ahead[^1] - goal).Length() < 0.5f, $"The route ends at {guide.Ahead[^1]}, the target is at {goal}.");
        // The straight line is the least any route could measure, so a road route with bends must
        // be longer.
        Assert.True(guide.RemainingLength > Flat(goal - rider.Position).Length());

        var arrows = ShownArrows(guide);
        Assert.Equal(guide.ArrowCount, arrows.Count);
        var first = Flat(arrows[0].Position - rider.Position).Length();
        Assert.True(first is > 2f and < 10f, $"The first arrow is {first:0.0} m from the rider.");
        foreach (var a in arrows)
        {
            Assert.True(s.Map.CellUnder(a.Position).IsRoad, $"An arrow at {a.Position} is off the road.");
            // Each points along the route where it lies.
            var near = guide.Ahead.Select((p, i) => (p, i)).Where(q => q.i + 1 < guide.Ahead.Count).MinBy(q => Flat(q.p - a.Position).Length());
            // The nearest route point that still has a successor gives the local direction; the
            // last point is left out because nothing follows it. A dot product above 0.9 allows
            // about 26 degrees, which leaves room for an arrow on a curve.
            var way = Vector3.Normalize(Flat(guide.Ahead[near.i + 1] - guide.Ahead[near.i]));
            Assert.True(Vector3.Dot(a.Forward, way) > 0.9f, $"The arrow at {a.Position} points {a.Forward}, the route runs {way}.");
        }

        // A board at each turn ahead, across the rider's way in, facing him.
        var turns = guide.TurnsAhead.ToList();
        // The pairing below goes by index and would pass with two empty lists, so this spot has to
        // have a turn on the way.
        Assert.NotEmpty(turns);
        var signs = guide.Transform.Children.Where(c => c.SceneObject.ActiveSelf && c.SceneObject.Name.StartsWith("Turn Sign", StringComparison.Ordinal)).ToList();
        Assert.Equal(turns.Count, signs.Count);
        for (var i = 0; i < turns.Count; i++)
        {
            Assert.NotEqual(TurnKind.Straight, turns[i].Link.Turn);
            // Signs and turns are matched by position in their lists, so the boards must be laid
            // out in the same order as TurnsAhead. Above 0.99 means within about 8 degrees of the
            // lane he comes in on.
            Assert.True(Vector3.Dot(signs[i].Forward, turns[i].Link.From.Direction) > 0.99f);
            Assert.True(Flat(signs[i].Position - turns[i].Link.P1).Length() < turns[i].Link.From.Width * 1.5f);
        }
        Assert.True(turns.Zip(turns.Skip(1)).All(p => p.First.Metres <= p.Second.Metres), "The turns are not nearest first.");
    }

    /// <summary>
    /// The rows come in pairs round the guide's limits: a 3 m shift of the target must be put up
    /// with, a 30 m one must not, and riding 10 m is harmless one way but not the other.
    /// </summary>
    [Theory]
    [InlineData("rides along it", false)]
    [InlineData("leaves it", true)]
    [InlineData("rides against it", true)]
    [InlineData("target changes", true)]
    [InlineData("target moves off", true)]
    [InlineData("target moves a little", false)]
    public void The_route_is_planned_again_when_the_rider_leaves_it_or_the_target_changes(string what, bool replans)
    {
        var (s, rider, guide) = Guided();
        var plans = guide.Plans;
        // A copy of the first route, kept because the ride directions and the last check need it
        // after the guide may have planned anew.
        var route = guide.Points.ToList();
        var marker = s.Hud.WayMarkers.Guide!;
        switch (what)
        {
            case "rides along it":
            case "rides against it":
                // Two seconds at 5 m/s along the route's first points, or back the way they came
                // (not far enough to be off it).
                var along = what == "rides along it";
                var way = Vector3.Normalize(Flat(route[3] - route[0]));
                rider.Rotation = MathUtil.LookRotation(along ? way : -way);
                for (var i = 0; i < (int)(2f / Host.FrameSeconds); i++)
                {
                    rider.Position += (along ? way : -way) * 5f * Host.FrameSeconds;
                    Host.Step();
                }
                break;
            case "leaves it":
                // The cross product with up gives the rider's left: for a way due north (0, 0, 1)
                // it is (-1, 0, 0). He is moved 25 m aside in one go and keeps his rotation.
                rider.Position += Vector3.Cross(Vector3.Normalize(Flat(route[3] - route[0])), Vector3.UnitY) * 25f;
                break;
            case "target changes":
                s.Hud.WayMarkers.Guide = Target(s.City.Spots["overspeed-1"].Position, "other");
                break;
            case "target moves off":
                marker.Transform.Position += new Vector3(30f, 0f, 0f);
                break;
            case "target moves a little":
                marker.Transform.Position += new Vector3(3f, 0f, 0f);
                break;
        }
        // The guide need not react on the very next frame; this gives it 1.2 seconds, and the same
        // time applies to the rows where nothing may happen.
        Host.RunFor(1.2f);

        Assert.Equal(replans, guide.Plans > plans);
        if (replans)
        {
            // From the lane nearest to him the way he faces (he may stand off the road).
            var lane = s.City.Roads!.Nearest(rider.Position, rider.Forward)!.Value;
            // A rider 25 m aside cannot have a route starting at his feet, so the allowed distance
            // grows with how far he stands from the lane.
            var offRoad = lane.Lane.Project(rider.Position).Offset;
            Assert.True(Flat(guide.Ahead[0] - rider.Position).Length() < offRoad + 8f, $"{what}: the new route starts at {guide.Ahead[0]}, the rider is at {rider.Position}.");
            // The marker's point includes its offset, which is taken off again to get the place
            // the route should lead to.
            var goal = s.Hud.WayMarkers.Current!.WorldPoint - s.Hud.WayMarkers.Current.Offset;
            Assert.True(Flat(guide.Points[^1] - goal).Length() < 0.5f, $"{what}: the new route ends at {guide.Points[^1]}, the target is at {goal}.");
        }
        if (what == "rides against it")
        {
            // Planned from the way he now faces.
            var way = Vector3.Normalize(Flat(guide.Ahead[Math.Min(3, guide.Ahead.Count - 1)] - guide.Ahead[0]));
            // Above 0.5 means within 60 degrees of the reverse of the first route, enough to tell
            // a turned route from the old one even where the road bends.
            Assert.True(Vector3.Dot(way, Vector3.Normalize(Flat(route[0] - route[3]))) > 0.5f, $"The new route still runs {way}.");
        }
    }

    [Fact]
    public void Near_the_target_the_way_is_straight_to_it_and_with_no_target_there_is_no_route()
    {
        var (s, rider, guide) = Guided();
        var marker = s.Hud.WayMarkers.Guide!;
        // About 16 m away from the rider, off to one side. Two points are all a straight line
        // needs, whereas a route along the lanes would have more.
        marker.Transform.Position = rider.Position + rider.Forward * 15f + rider.Right * 6f;
        Host.RunFor(1.2f);
        Assert.Equal(2, guide.Points.Count);

        // Clearing the guide is not enough, since the current target then falls back on the other
        // markers; they have to be hidden too. The list is copied first, so hiding a marker cannot
        // disturb the loop.
        s.Hud.WayMarkers.Guide = null;
        foreach (var m in s.Hud.WayMarkers.Markers.ToList())
        {
            m.SceneObject.SetActive(false);
        }
        Host.Step();
        Assert.Null(guide.Target);
        Assert.Empty(guide.Ahead);
        Assert.Empty(ShownArrows(guide));
    }

    /// <summary>
    /// The first string lists priorities in order of creation, so a higher index means a newer
    /// marker. The second names the guide by index, with a second part if it is to be hidden; empty
    /// means no guide. In "0,1,0" the middle marker wins although the last is newer.
    /// </summary>
    [Theory]
    [InlineData("0,0", "", 1)] // the newer of equals
    [InlineData("1,0", "", 0)] // the place before the car
    [InlineData("0,1,0", "", 1)]
    [InlineData("1,0", "1", 1)] // the guide, whatever the rest
    [InlineData("0,0", "0,hidden", 1)] // a hidden guide leaves it to the rest
    public void The_current_target_is_the_guide_else_the_highest_priority_else_the_newest(string priorities, string guide, int expected)
    {
        var s = LoadSandbox();
        // The sandbox's own markers would compete with those made here, so they are hidden first.
        s.Hud.WayMarkers.Markers.ToList().ForEach(m => m.SceneObject.SetActive(false));
        var markers = priorities.Split(',').Select((p, i) => Target(new Vector3(i * 10f, 0f, 0f), "M" + i, int.Parse(p))).ToList();
        var g = guide.Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (g.Length > 0)
        {
            s.Hud.WayMarkers.Guide = markers[int.Parse(g[0])];
            if (g.Length > 1)
            {
                markers[int.Parse(g[0])].SceneObject.SetActive(false);
            }
        }
        Host.Step();

        Assert.Same(markers[expected], s.Hud.WayMarkers.Current);
        Assert.Same(markers[expected], s.Hud.Route.Target);
    }

    // ---- the minimap ------------------------------------------------------------------------

    private static bool IsRouteColour(Texture2D view, Vector2 point)
    {
        // The point is a fraction of the window from its top left, below 1 on both axes. In a view
        // 100 by 100, (0.5, 0.25) is pixel 25 * 100 + 50 = 2550, whose four bytes start at 10200.
        // Alpha is ignored, and each channel may differ by up to 29, so a blended line still
        // counts.
        var (r, g, b, _) = RouteGuide.RouteColor.ToBytes();
        var px = (int)(point.Y * view.Height) * view.Width + (int)(point.X * view.Width);
        var p = view.Pixels.AsSpan(px * 4, 3);
        return Math.Abs(p[0] - r) < 30 && Math.Abs(p[1] - g) < 30 && Math.Abs(p[2] - b) < 30;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_minimap_turns_with_the_heading_or_keeps_north_up_and_draws_the_route_ahead(bool northUp)
    {
        var (s, rider, guide) = Guided();
        var map = s.Hud.Minimap;
        map.NorthUp = northUp;
        Host.Step();
        var way = Vector3.Normalize(Flat(guide.Ahead[2] - guide.Ahead[0]));
        var facing = MathUtil.YawOf(rider.Forward);

        Assert.Equal(northUp ? 0f : facing, map.Turn, 2);
        // The route's way from the rider on the map: up the window when heading-up and he faces it.
        var onMap = map.ToWindow(rider.Position + way * 10f) - map.PlayerPoint;
        var expected = northUp ? new Vector2(way.X, -way.Z) : new Vector2(0f, -1f);
        Assert.True(Vector2.Dot(Vector2.Normalize(onMap), expected) > 0.95f, $"The route leaves the arrow towards {onMap}, expected {expected}.");
        // The two samples lie on opposite sides of the player's arrow: the part ahead must be
        // painted, and nothing of the route may trail behind him.
        Assert.True(IsRouteColour(map.View!, map.PlayerPoint + Vector2.Normalize(onMap) * 0.05f), "The route is not drawn ahead of the player's arrow.");
        Assert.False(IsRouteColour(map.View!, map.PlayerPoint - Vector2.Normalize(onMap) * 0.08f), "The route is drawn behind the player's arrow.");
    }

    [Fact]
    public void A_distant_target_stays_on_the_minimap_rim_with_its_distance()
    {
        var (s, rider, _) = Guided(spot: null);
        var target = s.Hud.WayMarkers.Guide!;
        var distance = Flat(target.WorldPoint - rider.Position).Length();
        // Makes sure the target really lies beyond the map's edge; otherwise its dot would have no
        // reason to be on the rim.
        Assert.True(distance > s.Hud.Minimap.ViewRadius * 1.5f);

        var dot = s.Hud.Minimap.Dots.Single(d => d.AtRim && d.Distance == WayMarkerHud.FormatDistance(distance));
        var off = dot.Point - new Vector2(0.5f, 0.5f);
        // The larger of the two offsets is used because the rim is a square round the window's
        // centre, not a circle. An offset of (0.3, -0.45) measures 0.45, wherever along that side
        // the dot sits.
        Assert.True(MathF.Abs(MathF.Max(MathF.Abs(off.X), MathF.Abs(off.Y)) - Minimap.Rim) < 0.02f, $"The dot stands at {dot.Point}.");
        // On the rim the way the target lies.
        var toward = s.Hud.Minimap.ToWindow(target.WorldPoint) - s.Hud.Minimap.PlayerPoint;
        Assert.True(Vector2.Dot(Vector2.Normalize(off), Vector2.Normalize(toward)) > 0.98f);
    }
}
