using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.City;

/// <summary>
/// "CitySandbox": the whole city with full traffic and pedestrians, the police bike with its
/// rider in the saddle beside the duty post, the gameplay HUD and a way-marker on the post.
/// A place to try the gameplay packages out, and what the benchmark and the screenshots load.
/// </summary>
public static class CitySandboxScene
{
    public const string Name = "CitySandbox";

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build(Scene scene)
    {
        Light();
        var city = CityBuilder.Build(CityMapParser.Load());

        var trafficObject = new SceneObject("Traffic");
        var traffic = trafficObject.AddComponent<TrafficSystem>(t => t.Network = city.Roads);

        // The bike waits on the lane by the duty post; the rider starts in its saddle.
        var post = city.DutyPost?.Position ?? Vector3.Zero;
        var (bikeAt, heading) = city.RoadPointNear(post + (city.DutyPost?.Forward ?? Vector3.UnitZ) * 12f) ?? (post, 0f);
        var rig = GameplayRig.Build(bikeAt, heading, post, heading, city.GroundHeight, traffic);
        traffic.Focus = rig.Bike.Root.Transform;

        var hud = GameplayHud.Build(rig.Bike.Controller);
        rig.Input.RideControls = hud.RideControls;
        rig.Input.WalkControls = hud.WalkControls;
        hud.Canvas.AddComponent<GameplayScene.OnScreenPads>(p => p.Sets = [hud.WalkControls, hud.RideControls]);
        CityMinimap.Attach(hud, city);
        if (city.DutyPost is { } dutyPost)
        {
            var marker = new SceneObject("Duty Post Marker", dutyPost);
            marker.AddComponent<WayMarker>(m =>
            {
                m.Label = "Duty post";
                m.Offset = new Vector3(0f, 5.5f, 0f);
                m.Priority = 1;
            });
        }

        new SceneObject("Sandbox").AddComponent<SandboxMount>(m =>
        {
            m.Rig = rig;
            m.Hud = hud;
            m.Traffic = traffic;
        });
    }

    /// <summary>A clear afternoon: a warm sun from the south-west, soft sky light, haze far off.</summary>
    public static void Light()
    {
        RenderSettings.AmbientColor = new Color(0.46f, 0.49f, 0.56f);
        RenderSettings.FogColor = Color.FromHex("#A9C8EA");
        // The haze closes in just short of the cameras' far plane, so the city fades rather than ends.
        RenderSettings.FogStart = 95f;
        RenderSettings.FogEnd = 215f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(48f, 35f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = new Color(1f, 0.93f, 0.82f);
            l.Intensity = 0.98f;
        });
    }
}
