using System.Numerics;
using Engine;
using OrvoWorks.Content.City;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Gameplay;

/// <summary>Gameplay tests: the city sandbox, or a small scene built by the test.</summary>
public abstract class GameplayTestBase : SceneTestBase
{
    private const string TestSceneName = "Gameplay Test Scene";

    protected sealed record Sandbox(CityWorld City, TrafficSystem Traffic, SandboxMount Mount, GameplayRig Rig, GameplayHudParts Hud)
    {
        public CityMap Map => City.Map!;

        public BikeController Bike => Rig.Bike.Controller;

        public Transform BikeTransform => Rig.Bike.Root.Transform;
    }

    protected Sandbox LoadSandbox()
    {
        Host.LoadScene(CitySandboxScene.Name);
        Host.Step();
        var mount = SceneObject.FindObjectOfType<SandboxMount>()!;
        return new Sandbox(SceneObject.FindObjectOfType<CityWorld>()!, SceneObject.FindObjectOfType<TrafficSystem>()!, mount, mount.Rig!, mount.Hud!);
    }

    /// <summary>Load a scene that <paramref name="build"/> fills, with a camera looking north from the origin.</summary>
    protected void LoadScene(Action build)
    {
        SceneManager.Register(TestSceneName, _ =>
        {
            var cam = new SceneObject("Test Camera");
            cam.Transform.Position = new Vector3(0f, 2f, -10f);
            cam.AddComponent<Camera>();
            build();
        });
        Host.LoadScene(TestSceneName);
    }

    /// <summary>Run <paramref name="seconds"/> of game time, checking <paramref name="check"/> after every frame.</summary>
    protected void RunChecking(float seconds, Action check)
    {
        var frames = (int)MathF.Ceiling(seconds / Host.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            check();
        }
    }

    /// <summary>A wall of solid building across the world at z = <paramref name="z"/> (its south face).</summary>
    protected static BoxCollider Wall(float z, float width = 40f)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 5f, z + 5f);
        return wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(width, 10f, 10f));
    }

    protected static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
