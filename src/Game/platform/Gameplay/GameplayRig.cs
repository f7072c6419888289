using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The player's side of a gameplay scene, built in one go: the police bike with its seated rider,
/// police lights, siren and chase camera; the walking rider with his animator, tablet and follow
/// camera; and the <see cref="PlayerInput"/> both of them read. Both cameras start hidden and
/// the bike controller starts disabled: whoever switches the player decides who is live.
/// </summary>
public sealed record GameplayRig(
    BikeParts Bike,
    SceneObject BikeCamera,
    Camera BikeCam,
    CharacterParts Walker,
    SceneObject PlayerCamera,
    Camera PlayerCam,
    PlayerInput Input)
{
    public static GameplayRig Build(Vector3 bikePosition, float bikeHeading, Vector3 walkerPosition, float walkerHeading,
        Func<Vector3, float>? groundHeight = null, TrafficSystem? traffic = null, BikeLook? look = null)
    {
        var input = new PlayerInput();

        var bike = BikeModel.Build(look: look);
        bike.Root.Transform.Position = bikePosition;
        bike.Root.Transform.Rotation = MathUtil.Euler(0f, bikeHeading, 0f);
        bike.Controller.Input = input;
        bike.Controller.GroundHeight = groundHeight;

        var bikeCameraObject = new SceneObject("Bike Camera") { Tag = "MainCamera" };
        var bikeCam = bikeCameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.FarClip = 225f;
            c.Background = RenderSettings.FogColor; // the haze and the sky are one colour
        });
        bikeCameraObject.AddComponent<BikeCamera>(c =>
        {
            c.Target = bike.Root.Transform;
            c.Bike = bike.Controller;
        });
        bikeCameraObject.SetActive(false);

        var walker = CharacterModel.BuildWalker(look: look);
        walker.Root.Transform.Position = walkerPosition;
        walker.Root.Transform.Rotation = MathUtil.Euler(0f, walkerHeading, 0f);
        walker.Motor.Input = input;
        walker.Motor.GroundHeight = groundHeight;

        var playerCameraObject = new SceneObject("Player Camera") { Tag = "MainCamera" };
        var playerCam = playerCameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 58f;
            c.FarClip = 225f;
            c.Background = RenderSettings.FogColor; // the haze and the sky are one colour
        });
        playerCameraObject.AddComponent<ThirdPersonCamera>(c => c.Target = walker.Root.Transform);
        playerCameraObject.SetActive(false);

        if (traffic is not null)
        {
            traffic.Watch(bike.Root.Transform, 1.1f);
            traffic.Watch(walker.Root.Transform, 0.45f);
            traffic.Bike = bike.Controller;
            traffic.Siren = bike.PoliceLights;
        }
        return new GameplayRig(bike, bikeCameraObject, bikeCam, walker, playerCameraObject, playerCam, input);
    }
}
