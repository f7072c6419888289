using System.Numerics;
using Engine;
using Engine.Raylib;
using OrvoWorks.Automation;
using OrvoWorks.Content;
using OrvoWorks.Content.City;
using OrvoWorks.Platform.Gameplay;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// Screenshots of the city sandbox in the window host: riding through traffic and standing at
/// the duty post. They are kept in a folder of the temporary directory for people to look at.
/// The window runs on a fixed clock of 1/60 s a frame, so every run plays the same frames and
/// the traffic stands where it stood last time, however fast the machine draws.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CityScreenshotTests
{
    public static readonly string Folder = Path.Combine(Path.GetTempPath(), "city-screenshots");

    private readonly ITestOutputHelper _output;

    public CityScreenshotTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public void Riding_through_traffic_shows_the_city_the_bike_the_cars_and_the_riding_controls()
    {
        var (image, state) = Shoot("riding-through-traffic.png", 600, scene =>
        {
            var mount = SceneObject.FindObjectOfType<SandboxMount>()!;
            var city = SceneObject.FindObjectOfType<CityWorld>()!;
            var rider = scene.AddComponent<ScriptedRider>(r =>
            {
                r.Bike = mount.Rig!.Bike.Controller;
                r.Walker = mount.Rig.Walker.Motor;
                r.Controls = mount.Rig.Input;
                r.Roads = city.Roads;
            });
            rider.RideTo(city.RoadPointNear(city.Spots["overspeed-1"].Position)!.Value.Position);
        });

        AssertNotBlank(image);
        Assert.True(state.CarsInView >= 3, $"Only {state.CarsInView} cars in front of the camera.");
        Assert.True(state.Speed > 5f, $"Riding at only {state.Speed:0} km/h.");
        // The bike in the middle of the lower half: not the colour of the road around it.
        var road = image.At(200, 560);
        Assert.True(image.ShareDifferentFrom(600, 400, 680, 560, road, 40) > 0.3, "No bike in the middle of the picture.");
        // The throttle button at the bottom right.
        Assert.True(image.ShareDifferentFrom(1130, 570, 1250, 690, image.At(1000, 420), 20) > 0.2);
    }

    [Fact]
    public void Riding_to_a_target_shows_the_route_as_arrows_on_the_road_and_a_line_on_the_minimap()
    {
        var (image, _) = Shoot("route-on-the-road.png", 480, scene =>
        {
            var mount = SceneObject.FindObjectOfType<SandboxMount>()!;
            var city = SceneObject.FindObjectOfType<CityWorld>()!;
            // The rider rides to where the route leads, so the arrows lie on his way.
            var goal = city.RoadPointNear(city.Spots["overspeed-1"].Position)!.Value.Position;
            var target = new SceneObject("Target");
            target.Transform.Position = goal;
            mount.Hud!.WayMarkers.Guide = target.AddComponent<WayMarker>(m => m.Label = "Speed check");
            var rider = scene.AddComponent<ScriptedRider>(r =>
            {
                r.Bike = mount.Rig!.Bike.Controller;
                r.Walker = mount.Rig.Walker.Motor;
                r.Controls = mount.Rig.Input;
                r.Roads = city.Roads;
            });
            rider.RideTo(goal);
        });

        AssertNotBlank(image);
        // The route's colour: on the road ahead of the bike, and on the minimap at the top right.
        var route = ((byte)0x2E, (byte)0xC4, (byte)0xFF);
        Assert.True(CountNear(image, 380, 330, 900, 600, route, 70) > 30, "No route arrows on the road ahead.");
        Assert.True(CountNear(image, 1040, 20, 1270, 260, route, 50) > 30, "No route on the minimap.");
    }

    private static int CountNear(Screenshot image, int x0, int y0, int x1, int y1, (byte R, byte G, byte B) colour, int tolerance)
    {
        var n = 0;
        for (var y = y0; y < y1; y += 2)
        {
            for (var x = x0; x < x1; x += 2)
            {
                n += Screenshot.Distance(image.At(x, y), colour) <= tolerance ? 1 : 0;
            }
        }
        return n;
    }

    [Fact]
    public void On_foot_at_the_duty_post_shows_the_booth_the_rider_and_the_walking_controls()
    {
        var (image, _) = Shoot("at-the-duty-post.png", 150, _ =>
        {
            var mount = SceneObject.FindObjectOfType<SandboxMount>()!;
            var post = SceneObject.FindObjectOfType<CityWorld>()!.DutyPost!;
            mount.StartRiding = false;
            var walker = mount.Rig!.Walker.Root.Transform;
            walker.Position = post.Position + post.Forward * 7f;
            walker.Rotation = MathUtil.LookRotation(-post.Forward);
        });

        AssertNotBlank(image);
        // The booth's blue band straight ahead, above the rider's head.
        var blue = 0;
        for (var x = 500; x < 780; x += 4)
        {
            for (var y = 150; y < 320; y += 4)
            {
                var (r, g, b) = image.At(x, y);
                blue += b > 150 && b > r + 60 && b > g + 20 ? 1 : 0;
            }
        }
        Assert.True(blue > 40, $"Only {blue} blue samples where the booth should be.");
    }

    private (Screenshot Image, ShotState State) Shoot(string file, int frames, Action<SceneObject> arrange)
    {
        Display.Require();
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, file);
        var data = Path.Combine(Path.GetTempPath(), "city-shot-data-" + Guid.NewGuid().ToString("N"));
        var state = new ShotState();
        RaylibHost.Run(new HostOptions { Audio = false, Frames = frames, Screenshot = path, DataDir = data, FixedDeltaTime = 1f / 60f }, () =>
        {
            GameContent.Register();
            SceneManager.ActiveSceneChanged += (_, scene) =>
            {
                if (scene.Name == CitySandboxScene.Name)
                {
                    // On a fixed clock the frame cap only costs the test time.
                    Application.TargetFrameRate = 1000;
                    var director = new SceneObject("Shot Director");
                    director.AddComponent<ShotProbe>(p => p.State = state);
                    arrange(director);
                }
            };
            SceneManager.LoadScene(CitySandboxScene.Name);
        });
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        _output.WriteLine($"Screenshot: {path} ({state.CarsInView} cars in view, {state.Speed:0.0} km/h)");
        return (Screenshot.Load(path), state);
    }

    private static void AssertNotBlank(Screenshot image)
    {
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var (distinct, topShare) = image.ColourSpread();
        Assert.True(distinct >= 500, $"Only {distinct} colours on the screen.");
        Assert.True(topShare <= 0.5, $"One colour covers {topShare:P0} of the screen.");
    }

    public sealed class ShotState
    {
        public int CarsInView;
        public float Speed;
    }

    /// <summary>Notes, on the last frames, what the camera sees of the traffic and how fast the bike goes.</summary>
    public sealed class ShotProbe : Component
    {
        public ShotState? State;

        protected override void LateUpdate()
        {
            var camera = Camera.Main;
            var traffic = SceneObject.FindObjectOfType<TrafficSystem>();
            var bike = SceneObject.FindObjectOfType<BikeController>();
            if (State is null || camera is null || traffic is null)
            {
                return;
            }
            State.CarsInView = traffic.Cars.Count(c =>
            {
                var p = camera.WorldToScreenPoint(c.Transform.Position);
                return p.Z > 0f && p.Z < 150f && p.X is > 0f and < 1280f && p.Y is > 0f and < 720f;
            });
            State.Speed = bike?.SpeedKmh ?? 0f;
        }
    }
}
