using System.Numerics;
using Engine;
using OrvoWorks.Content.City;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Audio;
using static OrvoWorks.Content.ShapeKit;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>
/// The gameplay scene's world: the city of the map with its traffic and pedestrians, the police
/// bike parked on an avenue a ride away from the duty post, the walking rider on the pavement
/// beside it, the HUD, and the small pieces the levels place (the duty post's beacon, cones).
/// The places it picks are kept for the rest of the scene (and the tests) to read.
/// </summary>
public static class GamePlayWorld
{
    /// <summary>How far from the duty post the bike is parked, metres (a ride through traffic).</summary>
    public const float RideDistance = 140f;

    private static readonly Color ConeOrange = Color.FromHex("#FF7A1A");

    /// <summary>Where the rider starts each shift: on the pavement beside the parked bike.</summary>
    public static Vector3 RiderStart { get; private set; }

    /// <summary>Heading of the rider at the start (the bike's heading).</summary>
    public static float RiderHeading { get; private set; }

    /// <summary>Where the bike waits at the start of the shift, on its lane.</summary>
    public static Vector3 BikeStart { get; private set; }

    /// <summary>The duty post's centre, where the rider reports.</summary>
    public static Vector3 DutyPostDoor { get; private set; }

    /// <summary>Size of the duty post's volume: the painted square, head-high.</summary>
    public static Vector3 DutyPostVolume { get; private set; }

    private static Vector3 _bikeForward = Vector3.UnitZ;

    static GamePlayWorld() => EngineRuntime.RegisterStaticReset(Reset);

    internal static void Reset()
    {
        RiderStart = BikeStart = DutyPostDoor = DutyPostVolume = Vector3.Zero;
        RiderHeading = 0f;
        _bikeForward = Vector3.UnitZ;
    }

    /// <summary>Where the level's <paramref name="index"/>th cone stands: along the kerb ahead of the bike.</summary>
    public static Vector3 ConeSpot(int index)
    {
        var right = new Vector3(_bikeForward.Z, 0f, -_bikeForward.X);
        return BikeStart + _bikeForward * (14f + index * 3f) + right * 2f;
    }

    public static GamePlayWorldParts Build(BikeLook? look = null)
    {
        CitySandboxScene.Light();
        var city = CityBuilder.Build(CityMapParser.Load());

        var trafficObject = new SceneObject("Traffic");
        var traffic = trafficObject.AddComponent<TrafficSystem>(t => t.Network = city.Roads);

        var post = city.DutyPost ?? new SceneObject("Duty Post").Transform;
        var extent = Math.Max(city.Map?.DutyPostCells.Count > 0 ? 3 * (city.Map?.CellSize ?? 5f) : 10f, 10f);
        DutyPostDoor = post.Position with { Y = 0f };
        DutyPostVolume = new Vector3(extent, 3f, extent);

        // The bike waits on the avenue a ride south of the post, the rider on the pavement beside it.
        var (bikeAt, heading) = city.RoadPointNear(DutyPostDoor + new Vector3(0f, 0f, -RideDistance)) ?? (DutyPostDoor + new Vector3(0f, 0f, -20f), 0f);
        BikeStart = bikeAt;
        _bikeForward = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, heading, 0f));
        RiderStart = Pavement(city, bikeAt, _bikeForward);
        RiderHeading = heading;

        var rig = GameplayRig.Build(bikeAt, heading, RiderStart, heading, city.GroundHeight, traffic, look);
        traffic.Focus = rig.Walker.Root.Transform;

        var hud = GameplayHud.Build(rig.Bike.Controller);
        rig.Input.RideControls = hud.RideControls;
        rig.Input.WalkControls = hud.WalkControls;
        hud.Canvas.AddComponent<OnScreenPads>(p => p.Sets = [hud.WalkControls, hud.RideControls]);
        // Under the day badge and the pause button of the level's screen.
        hud.Minimap.GetComponent<UiRect>()?.Place(new Vector2(1f, 0f), new Vector2(-16f, 100f), new Vector2(230f, 230f));
        // Edge arrows inside the panels round the screen: the rider's card on the left, the
        // minimap on the right, objective, clock, duty line and chase bar on top, pads and the
        // banner below.
        hud.WayMarkers.EdgeInsets = new Vector4(340f, 250f, 280f, 230f);
        CityMinimap.Attach(hud, city);

        // The bike's volume: the rider on foot inside it is offered the get-on button.
        var bikeVolume = new SceneObject("Bike Volume", rig.Bike.Root.Transform);
        bikeVolume.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 2.6f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        var sw = rig.Bike.Root.AddComponent<Player_Switch>(s =>
        {
            s.playerTransform = rig.Walker.Root.Transform;
            s.playerCamera = rig.PlayerCamera;
            s.playerDropPos = rig.Bike.DropPoint;
            s.playerControls = hud.WalkControls.SceneObject;
            s.bikeControls = hud.RideControls.SceneObject;
            s.bikeEnterButton = hud.EnterBikeButton.SceneObject;
            s.bikeExitButton = hud.ExitBikeButton.SceneObject;
            s.BikeSirenButton = hud.SirenButton.SceneObject;
            s.bikePlayerMesh = rig.Bike.Rider;
            s.bikeCamera = rig.BikeCamera;
            s.BikeSiren = rig.Bike.PoliceLights;
            s.WayMarkers = hud.WayMarkers;
            s.Traffic = traffic;
        });
        hud.EnterBikeButton.OnClick.AddPersistentListener(sw.OnBikeEnter);
        hud.ExitBikeButton.OnClick.AddPersistentListener(sw.OnBikeExit);
        hud.SirenButton.OnClick.AddPersistentListener(sw.ToggleSiren);
        var lights = rig.Bike.PoliceLights;
        hud.SirenButton.SceneObject.AddComponent<SwitchLook>(l =>
        {
            l.Button = hud.SirenButton;
            l.Caption = "SIREN";
            l.IsOn = () => lights is { Alive: true, IsOn: true };
        });
        ShiftScreen.Note(hud.EnterBikeButton, "Your bike is beside you");

        rig.Walker.Root.AddComponent<Challan>(c =>
        {
            c.player = rig.Walker.Root.GetComponent<Rigidbody>();
            c.ChallanTablet = rig.Walker.Tablet;
        });
        // The fine buttons of the shift start the ticket-writing animation through it.
        rig.Walker.Root.AddComponent<TicketWriting>(t => t.Animator = rig.Walker.Animator);

        RouteToEffects(rig.Bike.Root);

        return new GamePlayWorldParts(city, traffic, rig, hud, sw, post);
    }

    /// <summary>
    /// The bike's sound players (the siren among them) play into the effects group of the game's
    /// mixer, so the effects slider turns them down. The mixer is the sound controller's, made in
    /// the first scene; without one they play unmixed.
    /// </summary>
    private static void RouteToEffects(SceneObject bike)
    {
        if (!GameManager.Instance.IsSFXControllerAvailable() || STG_SFXController.Instance!.SoundMixer?.FindGroup(GameAudioMixer.SfxGroup) is not { } effects)
        {
            return;
        }
        foreach (var source in bike.GetComponentsInChildren<AudioSource>(includeInactive: true))
        {
            source.Output = effects;
        }
    }

    /// <summary>The pavement cell nearest the lane on its kerb side (either side when the right one is not pavement).</summary>
    private static Vector3 Pavement(CityWorld city, Vector3 lanePoint, Vector3 forward)
    {
        var right = new Vector3(forward.Z, 0f, -forward.X);
        if (city.Map is { } map)
        {
            foreach (var side in new[] { 1f, -1f })
            {
                for (var d = 2.5f; d < 16f; d += 1f)
                {
                    var p = lanePoint + right * side * d;
                    if (map.CellUnder(p).Kind == CellKind.Sidewalk)
                    {
                        return (p + right * side * 1.5f) with { Y = 0f };
                    }
                }
            }
        }
        return lanePoint + right * 4f;
    }

    /// <summary>The beacon over the duty post, shown while reporting there is the objective.</summary>
    public static SceneObject Beacon(Transform parent)
    {
        var beacon = new SceneObject("Duty Post Beacon", parent);
        beacon.Transform.Position = DutyPostDoor;
        var column = Glow(beacon.Transform, "Column", Shape.Cylinder, new Vector3(0, 3f, 0), new Vector3(2.4f, 6f, 2.4f), new Color(1f, 0.77f, 0.24f, 0.28f));
        column.GetComponent<ShapeRenderer>()!.CastShadow = false;
        Glow(beacon.Transform, "Ring", Shape.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(3f, 0.04f, 3f), new Color(1f, 0.77f, 0.24f, 0.8f));
        Glow(beacon.Transform, "Arrow", Shape.Cone, new Vector3(0, 4.2f, 0), new Vector3(1f, 1.2f, 1f), Color.FromHex("#FFC53D"), 180f);
        return beacon;
    }

    /// <summary>A traffic cone with its reflective band, standing on y = 0.</summary>
    public static SceneObject Cone(Transform parent, string name)
    {
        var cone = new SceneObject(name, parent);
        Part(cone.Transform, "Base", Shape.Cube, new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.06f, 0.5f), ConeOrange);
        Part(cone.Transform, "Body", Shape.Cone, new Vector3(0, 0.4f, 0), new Vector3(0.36f, 0.74f, 0.36f), ConeOrange);
        Part(cone.Transform, "Band", Shape.Cylinder, new Vector3(0, 0.42f, 0), new Vector3(0.26f, 0.1f, 0.26f), Color.FromHex("#F4F6F8"));
        return cone;
    }
}
