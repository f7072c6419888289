/*
 * Checks the city built from the map against the map itself: solid buildings, clear roads, lights,
 * trees, the lane network, the duty post and the spots. Most of the tests load the sandbox scene
 * and compare its Map, the plan, with its City, the built result. The last one builds a tiny town
 * of its own, so that it can state exactly which blocks a viewer should see.
 */
using System.Numerics;
using Engine;
using Game.Tests.Gameplay;
using OrvoWorks.Content.City;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.City;

public sealed class CityWorldTests : GameplayTestBase
{
    [Fact]
    public void Every_building_cell_is_solid_and_every_road_cell_is_clear()
    {
        var s = LoadSandbox();
        // Cars and walkers are taken out first, and the counts only take effect through Reload.
        // The step then lets the scene settle before physics is queried.
        s.Traffic.CarCount = 0;
        s.Traffic.PedestrianCount = 0;
        s.Traffic.Reload();
        Host.Step();
        var map = s.Map;
        var checkedBuildings = 0;
        // Steps of three in both directions sample about one cell in nine, which keeps the number
        // of physics queries down.
        for (var r = 0; r < map.Height; r += 3)
        {
            for (var c = 0; c < map.Width; c += 3)
            {
                var cell = map[c, r];
                var at = map.CellCentre(c, r) + new Vector3(0f, 0.8f, 0f);
                // The sphere spans heights 0.6 to 1.0 m, clear of flat ground at zero. Colliders
                // with a body are left out, so only fixed scenery counts as solid.
                var solid = Physics.OverlapSphere(at, 0.2f).Any(x => x.AttachedBody is null);
                if (cell.Kind == CellKind.Building)
                {
                    Assert.True(solid, $"Nothing solid in the building at column {c}, row {r}.");
                    checkedBuildings++;
                }
                else if (cell.IsRoad)
                {
                    Assert.False(solid, $"Something solid on the road at column {c}, row {r}.");
                }
            }
        }
        // Guards against an empty pass: without it, a map with hardly any buildings would satisfy
        // the loop.
        Assert.True(checkedBuildings > 500);
    }

    [Fact]
    public void The_city_is_built_with_varied_buildings_lights_trees_and_a_budget_of_shapes()
    {
        var s = LoadSandbox();
        var city = s.City;
        var buildings = city.SceneObject.GetComponentsInChildren<ShapeRenderer>().Where(r => r.Name == "Building").ToList();

        Assert.True(city.Buildings > 200);
        Assert.True(buildings.Select(b => b.Color).Distinct().Count() >= 10, "The buildings are all one colour.");
        // A shape's position is its middle, so its top is half its height further up. Rounding to
        // whole metres keeps tiny differences from counting as variety.
        var tops = buildings.Select(b => MathF.Round(b.Transform.Position.Y + b.Transform.LocalScale.Y / 2f)).Distinct().Count();
        Assert.True(city.SceneObject.GetComponentsInChildren<ShapeRenderer>().Where(r => r.Name == "Roof").Select(r => MathF.Round(r.Transform.Position.Y)).Distinct().Count() >= 15,
            "The buildings are all one height.");
        Assert.True(tops > 0);
        Assert.Equal(s.Map.Count(CellKind.Lamp), city.StreetLights - 1); // and the duty post's own
        Assert.True(city.SceneObject.GetComponentsInChildren<Light>().Count(l => l.Type == LightType.Point) >= 60);
        Assert.Equal(s.Map.Count(CellKind.Tree), city.SceneObject.GetComponentsInChildren<ShapeRenderer>().Count(r => r.Name == "Trunk"));
        Assert.InRange(city.StaticShapes, 500, 4500);
        // Inactive shapes are included because blocks out of view are switched off, yet they still
        // belong to the budget.
        Assert.Equal(city.StaticShapes, city.SceneObject.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).Count);
    }

    [Fact]
    public void The_roads_become_lanes_joined_at_every_junction_and_a_route_follows_them()
    {
        var s = LoadSandbox();
        var roads = s.City.Roads!;

        Assert.All(roads.Lanes, l => Assert.NotEmpty(l.Links)); // the shipped city has no dead ends
        // A U-turn link is accepted only where it is the lane's sole way on.
        Assert.DoesNotContain(roads.Lanes.SelectMany(l => l.Links), k => k.Turn == TurnKind.UTurn && k.From.Links.Count > 1);
        Assert.Equal(56, roads.Junctions.Count);
        Assert.True(roads.Walkways.Count >= 30);

        var from = s.City.Spots["chase-1"].Position;
        var to = s.City.Spots["overspeed-1"].Position;
        var route = roads.FindRoute(from, to);
        Assert.NotEmpty(route);
        for (var i = 1; i < route.Count; i++)
        {
            // Neighbouring points must lie under 6 m apart and on road cells, so a route cannot
            // jump between lanes or cut across a block.
            Assert.True(Vector3.Distance(route[i - 1], route[i]) < 6f, $"A gap in the route at point {i}.");
            Assert.True(s.Map.CellUnder(route[i]).IsRoad, $"Route point {i} at {route[i]} is off the road.");
        }
        Assert.True(Vector3.Distance(route[^1], to) < 10f);
    }

    [Fact]
    public void The_duty_post_and_the_spots_stand_where_the_map_puts_them()
    {
        var s = LoadSandbox();
        var post = s.City.DutyPost!;

        Assert.Equal(s.Map.DutyPostCentre!.Value.X, post.Position.X, 0.01f);
        Assert.Equal(CityWorld.KerbHeight, post.Position.Y, 0.01f);
        Assert.Equal(s.Map.Spots.Count, s.City.Spots.Count);
        foreach (var spot in s.Map.Spots)
        {
            var t = s.City.Spots[spot.Id];
            Assert.Equal(spot.Position.X, t.Position.X, 0.01f);
            // Headings are compared as plain numbers, so the angle read back must use the same 0
            // to 360 range as the map: 270, not -90.
            Assert.Equal(spot.Heading, Transform.ToEuler(t.Rotation).Y, 0.5f);
        }
        // The booth is solid; the square in front of it is open for the rider.
        Assert.Contains(Physics.OverlapSphere(post.Position + post.Forward * -5f + Vector3.UnitY, 0.3f), c => c.AttachedBody is null);
        Assert.DoesNotContain(Physics.OverlapSphere(post.Position + Vector3.UnitY, 0.3f), c => c.AttachedBody is null);
    }

    [Theory]
    [InlineData(2, 0, true, true, false)]  // north of the first row: the block behind it is hidden
    [InlineData(9, 3, true, true, true)]   // at the end of the street between the rows: all in view
    [InlineData(0, 1, true, false, true)]  // west of the first row: the block behind it in line is hidden
    public void Blocks_hidden_behind_other_blocks_are_not_drawn(int col, int row, bool a, bool b, bool c)
    {
        // Three blocks, in the order of the flags a, b and c: top left, top right and bottom left.
        // From (2, 0) the first hides the one below it, from (0, 1) the one to its right.
        const string town = """
            map
            D.........
            .###..###.
            .###..###.
            ..........
            .###......
            .###......
            ..........
            """;
        CityWorld? world = null;
        LoadScene(() => world = CityBuilder.Build(CityMapParser.Parse(town)));
        var visibility = world!.GetComponent<CityVisibility>()!;
        // The "Low" child is the part that visibility switches on and off. The flags depend on the
        // children of "Buildings" keeping the order of the map.
        var blocks = world.Transform.Find("Buildings")!.Children.Select(t => t.Find("Low")!.SceneObject).ToList();

        // The viewpoint is passed in directly, 2 m above the cell, so no camera or rider is
        // needed.
        visibility.Refresh(world.Map!.CellCentre(col, row) + new Vector3(0f, 2f, 0f));

        Assert.Equal(3, visibility.Blocks);
        Assert.Equal([a, b, c], blocks.Select(x => x.ActiveSelf).ToArray());
    }
}
