/*
 * Rides the built bike in simulated time: a test holds keys on the headless host, runs the clock
 * for some seconds, then reads speed, position and lean back from the controller and transforms.
 * Most scenes are put together inside the LoadScene callback, where the controller also gets its
 * PlayerInput and is enabled; the two city tests take the bike of the loaded sandbox instead. A
 * held key stays down across runs until it is released, so the order of holds and runs is part of
 * each scenario. The last tests leave riding aside and check the police lights, the samples of the
 * siren clip and the repainting of built models.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.City;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Gameplay;

public sealed class BikeTests : GameplayTestBase
{
    /// <summary>
    /// Hands the parts out of the callback through a captured local, so it relies on LoadScene
    /// having run the callback before it returns. Heading is in degrees about the vertical axis; 0
    /// faces +Z.
    /// </summary>
    private BikeParts BuildBike(Vector3 at, float heading = 0f)
    {
        BikeParts? parts = null;
        LoadScene(() =>
        {
            parts = BikeModel.Build();
            parts.Root.Transform.Position = at;
            parts.Root.Transform.Rotation = MathUtil.Euler(0f, heading, 0f);
            parts.Controller.Input = new PlayerInput();
            parts.Controller.Enabled = true;
        });
        return parts!;
    }

    [Fact]
    public void Full_throttle_reaches_a_top_speed_of_about_110_kmh_and_the_brake_stops_it()
    {
        var bike = BuildBike(Vector3.Zero);
        var c = bike.Controller;

        Host.HoldKey(Key.W, true);
        Host.RunFor(3f);
        var after3 = c.SpeedKmh;
        Host.RunFor(17f);
        Host.HoldKey(Key.W, false);

        Assert.InRange(after3, 55f, 100f); // brisk off the line
        // Read after W is released but before any more time runs, so this is still the speed after
        // 20 seconds of full throttle.
        Assert.InRange(c.SpeedKmh, 105f, 110.5f);
        // At 110 km/h, about 30.6 m/s, 20 seconds would cover some 610 m; 400 m leaves room for
        // the run-up.
        Assert.True(bike.Root.Transform.Position.Z > 400f, "The bike did not go the way it faces.");

        Host.HoldKey(Key.S, true);
        Assert.True(Host.RunUntil(() => c.Speed <= 0.01f, 4f), $"Still at {c.SpeedKmh:0} km/h after four seconds of braking.");
        // S is still down from the braking, so these two seconds begin at a standstill and end in
        // reverse, which shows as a negative Speed.
        Host.RunFor(2f);
        Host.HoldKey(Key.S, false);
        Assert.InRange(c.Speed, -c.ReverseSpeed - 0.01f, -0.5f); // held at a standstill, the brake backs it up slowly
    }

    [Theory]
    [InlineData(Key.D, 1)]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.A, -1)]
    public void Steering_turns_the_bike_and_leans_it_into_the_turn(Key key, int side)
    {
        var bike = BuildBike(Vector3.Zero);
        Host.HoldKey(Key.W, true);
        Host.RunFor(3f);
        Host.HoldKey(key, true);
        Host.RunFor(0.6f);

        // DeltaAngle gives a signed turn from the starting heading, so a left turn comes out
        // negative. Multiplying by side lets one bound serve both directions: -15 degrees with
        // side -1 gives 15, which passes.
        var yaw = MathUtil.DeltaAngle(0f, MathUtil.YawOf(bike.Root.Transform.Forward));
        Assert.True(yaw * side > 10f, $"Heading {yaw:0} degrees after steering.");
        Assert.True(bike.Controller.Lean * side > 10f, $"Lean {bike.Controller.Lean:0} degrees.");
        // The lean shows on the model, not on the collider's object.
        Assert.Equal(0f, bike.Root.Transform.EulerAngles.Z, 0.01f);
        Assert.NotEqual(0f, bike.Controller.LeanPivot!.LocalEulerAngles.Z);
    }

    [Fact]
    public void At_a_standstill_the_handlebar_turns_but_the_bike_does_not()
    {
        var bike = BuildBike(Vector3.Zero);
        Host.HoldKey(Key.D, true);
        Host.RunFor(1f);

        Assert.Equal(0f, MathUtil.DeltaAngle(0f, MathUtil.YawOf(bike.Root.Transform.Forward)), 0.01f);
    }

    [Fact]
    public void Ridden_into_a_wall_for_seconds_the_bike_stays_out_and_loses_its_speed()
    {
        BikeParts? bike = null;
        LoadScene(() =>
        {
            Wall(z: 60f);
            bike = BikeModel.Build();
            bike.Controller.Input = new PlayerInput();
            bike.Controller.Enabled = true;
        });
        var halfLength = 1.1f;
        // Starts at 0, so a bike that stops short of the wall also leaves it at 0; the later check
        // on Z > 50 rules that case out.
        var deepest = 0f;

        Host.HoldKey(Key.W, true);
        // Sampled while the ride goes on, so a brief push into the wall counts even if the bike is
        // back out at the end. The nose is the root's Z plus half the length: a root at 59.6 gives
        // 59.6 + 1.1 - 60 = 0.7, the limit.
        RunChecking(8f, () => deepest = Math.Max(deepest, bike!.Root.Transform.Position.Z + halfLength - 60f));
        Host.HoldKey(Key.W, false);

        Assert.True(deepest < 0.7f, $"The bike's nose went {deepest:0.00} m into the wall.");
        Assert.True(bike!.Root.Transform.Position.Z > 50f, "The bike never reached the wall.");
        Assert.True(bike.Controller.Speed < 1f, $"Still at {bike.Controller.SpeedKmh:0} km/h against the wall.");
        Assert.True(bike.Controller.Impacts >= 1);
    }

    [Fact]
    public void A_glancing_hit_slides_along_the_wall_keeping_part_of_the_speed()
    {
        BikeParts? bike = null;
        LoadScene(() =>
        {
            Wall(z: 20f, width: 600f);
            bike = BikeModel.Build();
            // 70 degrees from +Z is only 20 degrees off the wall's own line. The bike's path meets
            // Z = 20 at about X = 20 * tan 70 = 55, so the X > 120 asked for below needs a long
            // slide after the contact.
            bike.Root.Transform.Rotation = MathUtil.Euler(0f, 70f, 0f);
            bike.Controller.Input = new PlayerInput();
            bike.Controller.Enabled = true;
        });
        Host.HoldKey(Key.W, true);
        Host.RunFor(8f);

        Assert.True(bike!.Root.Transform.Position.Z < 20f);
        // Either a counted impact or a recorded LastImpact is proof of contact.
        Assert.True(bike.Controller.Impacts + (bike.Controller.LastImpact > 0f ? 1 : 0) >= 1, "The bike never touched the wall.");
        Assert.True(bike.Root.Transform.Position.X > 120f, "The bike stuck to the wall instead of sliding along it.");
        Assert.True(bike.Controller.Speed > 15f, $"Only {bike.Controller.SpeedKmh:0} km/h left after sliding along the wall.");
    }

    [Theory]
    [InlineData(0.25f, 0f)]    // straight on, the post a little to the right of the bike's line
    [InlineData(-0.35f, 0f)]   // to the left
    [InlineData(0f, 20f)]      // riding across at an angle, aimed at its middle
    [InlineData(0f, -35f)]
    [InlineData(0f, 0f)]       // dead on
    public void The_bike_glances_off_a_lamp_post_and_rides_on_past_it_slower(float offset, float heading)
    {
        // A lamp post of the city, 20 m up the bike's way, its middle `offset` metres to the right of the line.
        var post = new Vector3(0f, 0f, 20f);
        // The reverse of the riding direction, and from it the rider's right. Heading 0 gives back
        // (0, 0, -1) and right (1, 0, 0).
        var back = new Vector3(-MathF.Sin(heading * MathUtil.Deg2Rad), 0f, -MathF.Cos(heading * MathUtil.Deg2Rad));
        var right = new Vector3(-back.Z, 0f, back.X);
        BikeParts? bike = null;
        LoadScene(() =>
        {
            var lamp = new SceneObject("Lamp Post");
            lamp.Transform.Position = post + new Vector3(0f, 1.5f, 0f);
            lamp.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.35f, 3f, 0.35f));
            bike = BikeModel.Build();
            // Moving the bike left by offset puts the post that far to the right of its line:
            // offset 0.25 at heading 0 starts the bike at X = -0.25, Z = 0.
            bike.Root.Transform.Position = post + back * 20f - right * offset;
            bike.Root.Transform.Rotation = MathUtil.Euler(0f, heading, 0f);
            bike.Controller.Input = new PlayerInput();
            bike.Controller.Enabled = true;
        });
        var c = bike!.Controller;
        // A negative after means no contact yet. Until the first impact each check refreshes
        // before; the impact then sets after once, and both stay fixed for the rest of the ride.
        float before = 0f, after = -1f;
        Host.HoldKey(Key.W, true);
        RunChecking(5f, () =>
        {
            if (after < 0f && c.LastImpact > 0f)
            {
                after = c.Speed;
            }
            else if (after < 0f)
            {
                before = c.Speed;
            }
        });

        Assert.True(after >= 0f, "The bike never touched the post.");
        // The touch must cost at least 3 percent of the speed, but leave no less than the share
        // GlanceKeeps grants.
        Assert.InRange(after, before * BikeController.GlanceKeeps - 0.01f, before * 0.97f);
        // Distance beyond the post along the riding direction: -20 at the start, positive once the
        // bike is past it.
        var past = Vector3.Dot(Flat(bike.Root.Transform.Position - post), -back);
        Assert.True(past > 10f, $"The bike stopped {-past:0.0} m short of the post, at {c.SpeedKmh:0} km/h.");
        Assert.True(c.Speed > 10f, $"Only {c.SpeedKmh:0} km/h after riding on.");
    }

    [Fact]
    public void In_the_city_the_bike_cannot_ride_through_a_building()
    {
        var s = LoadSandbox();
        // The streets are emptied, by a Reload after both counts are set, so that the building is
        // what the bike meets.
        s.Traffic.CarCount = 0;
        s.Traffic.PedestrianCount = 0;
        s.Traffic.Reload();
        var map = s.Map;
        // The south face of a block: a building cell with open road below it.
        var (col, row) = FindSouthFace(map);
        // The building cell's edge on the low-Z side. Rows count up towards lower Z, so the start
        // four rows on lies 3.5 cells short of this face, and the unrotated bike rides straight at
        // it.
        var face = map.CellCentre(col, row).Z - map.CellSize / 2f;
        s.BikeTransform.Position = map.CellCentre(col, row + 4);
        s.BikeTransform.Rotation = Quaternion.Identity;
        s.Bike.Halt();

        Host.HoldKey(Key.W, true);
        // Starts at the lowest value rather than 0, so the lower bound of -0.5 below also proves
        // that the bike came within half a metre of the face.
        var deepest = float.MinValue;
        RunChecking(6f, () => deepest = Math.Max(deepest, s.BikeTransform.Position.Z + 1.1f - face));
        Host.HoldKey(Key.W, false);

        Assert.InRange(deepest, -0.5f, 0.7f);
        Assert.NotEqual(CellKind.Building, map.CellUnder(s.BikeTransform.Position).Kind);
    }

    [Fact]
    public void The_bike_climbs_the_kerb_onto_a_sidewalk()
    {
        var s = LoadSandbox();
        var map = s.Map;
        var (col, row) = FindSouthFace(map);
        // FindSouthFace guarantees that the cell one row on from the face is sidewalk.
        s.BikeTransform.Position = map.CellCentre(col, row + 1);
        s.Bike.Halt();
        Host.RunFor(1f);

        Assert.Equal(CityWorld.KerbHeight, s.BikeTransform.Position.Y, 0.01f);
    }

    [Fact]
    public void The_police_lights_flash_red_and_blue_with_the_siren_while_on_and_go_dark_when_off()
    {
        var bike = BuildBike(Vector3.Zero);
        var lights = bike.PoliceLights;
        Assert.False(lights.IsOn);
        Assert.False(lights.RedLight!.Enabled || lights.BlueLight!.Enabled);

        lights.Toggle();
        Host.Step();
        Assert.True(lights.IsOn);
        Assert.True(lights.Siren!.IsPlaying && lights.Siren.Loop);
        bool red = false, blue = false, both = false;
        // Two whole periods give each colour its turn. The flags only ever go from false to true,
        // so a single moment with both colours lit fails the test.
        RunChecking(lights.Period * 2f, () =>
        {
            red |= lights.RedLit && lights.RedLight!.Enabled && lights.RedLamps[0].Color == lights.Red;
            blue |= lights.BlueLit && lights.BlueLight!.Enabled && lights.BlueLamps[0].Color == lights.Blue;
            both |= lights.RedLit && lights.BlueLit;
        });
        Assert.True(red && blue && !both, $"red {red}, blue {blue}, both at once {both}");

        lights.Toggle();
        Host.Step();
        Assert.False(lights.Siren.IsPlaying);
        Assert.False(lights.RedLight!.Enabled || lights.BlueLight!.Enabled);
        Assert.NotEqual(lights.Red, lights.RedLamps[0].Color);
    }

    [Fact]
    public void The_siren_is_a_rising_and_falling_tone_that_loops_without_a_seam()
    {
        var clip = SirenSound.Create();
        var s = clip.Samples;

        Assert.InRange(clip.Length, 2f, 3f);
        Assert.InRange(s.Max(MathF.Abs), 0.5f, 1f);
        // The wave at the end runs on into the wave at the start.
        Assert.True(MathF.Abs(s[^1] - s[0]) < 0.2f, $"Seam jump {s[^1] - s[0]:0.00}.");
        // Higher in the middle of the cycle than at its ends: count zero crossings in two windows.
        int Crossings(int from, int count)
        {
            // Counts sign changes between neighbouring samples, which grow with the pitch. A
            // sample of exactly 0 between a positive and a negative one counts twice, as Math.Sign
            // gives 0 its own value.
            var n = 0;
            for (var i = from + 1; i < from + count; i++)
            {
                n += Math.Sign(s[i]) != Math.Sign(s[i - 1]) ? 1 : 0;
            }
            return n;
        }
        var window = clip.Frequency / 10;
        // The first window is centred on the middle of the clip, the second begins at its first
        // sample; the middle must have over 30 percent more crossings.
        Assert.True(Crossings(s.Length / 2 - window / 2, window) > Crossings(0, window) * 1.3f);
    }

    /// <summary>
    /// Finds a building cell with building on both sides and four rows of sidewalk or lane in
    /// front, three cells wide, the nearest one sidewalk. The loop bounds keep the neighbour and r
    /// + 4 lookups inside the map: with a height of 90, r runs from 30 to 83 and reads at most row
    /// 87.
    /// </summary>
    private static (int Col, int Row) FindSouthFace(CityMap map)
    {
        for (var r = map.Height / 3; r < map.Height - 6; r++)
        {
            for (var c = map.Width / 3; c < map.Width - 4; c++)
            {
                var ok = map[c, r].Kind == CellKind.Building && map[c - 1, r].Kind == CellKind.Building && map[c + 1, r].Kind == CellKind.Building;
                for (var k = 1; ok && k <= 4; k++)
                {
                    // The pattern's "or" binds tighter than &&, so each cell is tested for both
                    // kinds before the three results are joined.
                    ok = map[c, r + k].Kind is CellKind.Sidewalk or CellKind.Lane && map[c - 1, r + k].Kind is CellKind.Sidewalk or CellKind.Lane
                        && map[c + 1, r + k].Kind is CellKind.Sidewalk or CellKind.Lane;
                }
                if (ok && map[c, r + 1].Kind == CellKind.Sidewalk)
                {
                    return (c, r);
                }
            }
        }
        throw new InvalidOperationException("The map has no block face on an open street.");
    }

    /// <summary>A look whose every colour differs from the default one.</summary>
    private static readonly BikeLook Other = new()
    {
        Paint = Color.FromHex("#1A2233"),
        Stripe = Color.FromHex("#2F7BFF"),
        Check = Color.FromHex("#E03A3A"),
        Jacket = Color.FromHex("#22304D"),
        Trousers = Color.FromHex("#6B4A2A"),
        Helmet = Color.FromHex("#20242C"),
    };

    public static TheoryData<string> Models => new() { "bike", "walker" };

    [Theory]
    [MemberData(nameof(Models))]
    public void Repainting_a_built_model_in_a_look_colours_it_as_building_it_in_that_look(string model)
    {
        // A null look builds the model in its default colours.
        SceneObject Build(BikeLook? look) => model == "bike" ? BikeModel.Build(look: look).Root : CharacterModel.BuildWalker(look: look).Root;
        // Colours are compared by position in the hierarchy, hidden parts included, so every build
        // of a model must list its renderers in the same order.
        static Color[] Colours(SceneObject root) =>
            root.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).Select(r => r.Color).ToArray();
        Color[] built = [], painted = [], defaults = [];
        var count = 0;
        LoadScene(() =>
        {
            built = Colours(Build(Other));
            defaults = Colours(Build(null));
            var repainted = Build(null);
            count = LiveryPainter.Paint(repainted.Transform, Other);
            painted = Colours(repainted);
        });
        Host.Step();

        Assert.Equal(built, painted);
        // Paint must report just the renderers whose colour changes: if 7 of 10 differ between the
        // two looks, it returns 7.
        Assert.Equal(count, built.Zip(defaults).Count(p => p.First != p.Second));
    }
}
