using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;
using static OrvoWorks.Content.ShapeKit;

namespace OrvoWorks.Content.Duties;

/// <summary>
/// A duty car as a wreck of the crash: the car under the template's root, which the rider on
/// foot walks through rather than being shoved about by it while he cones off the scene round it.
/// It shows what happened from afar: hazard lamps blinking at its corners, smoke from its
/// engine, glass on the road before its nose.
/// </summary>
public static class Wreck
{
    private static readonly Color Glass = new(0.72f, 0.86f, 0.95f, 0.8f);

    public static Template Of(Template car) => new("Crashed " + car.Name, root =>
    {
        var body = car.Instantiate(parent: root.Transform);
        var walker = SceneObject.FindObjectOfType<ThirdPersonController>(includeInactive: true)?.SceneObject;
        body.AddComponent<IgnoreCollision>(i => i.player = walker);

        var half = body.GetComponentInChildren<CarBody>(includeInactive: true)?.HalfSize ?? new Vector3(0.9f, 0.75f, 2.2f);
        foreach (var (x, z) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
        {
            var lamp = Glow(body.Transform, "Hazard Lamp", Shape.Cube, new Vector3(x * (half.X - 0.12f), half.Y * 1.05f, z * (half.Z + 0.01f)),
                new Vector3(0.22f, 0.12f, 0.06f), Color.FromHex("#FFB020"));
            lamp.GetComponent<ShapeRenderer>()!.CastShadow = false;
            lamp.AddComponent<HazardBlinker>();
        }

        var smoke = new SceneObject("Smoke", body.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, half.Y * 2f - 0.1f, half.Z * 0.55f);
        for (var i = 0; i < 5; i++)
        {
            var puff = Part(smoke.Transform, "Puff " + (i + 1), Shape.Sphere, Vector3.Zero, Vector3.One * 0.4f, new Color(0.32f, 0.32f, 0.34f, 0.5f));
            puff.GetComponent<ShapeRenderer>()!.CastShadow = false;
        }
        smoke.AddComponent<SmokePlume>();

        var random = new Random(car.Name.Length);
        for (var i = 0; i < 7; i++)
        {
            var at = new Vector3((float)(random.NextDouble() * 2 - 1) * half.X, 0.02f, half.Z + 0.3f + (float)random.NextDouble() * 1.2f);
            var shard = Glow(body.Transform, "Glass", Shape.Cube, at, new Vector3(0.12f + (float)random.NextDouble() * 0.12f, 0.01f, 0.1f), Glass, pitch: 0f);
            shard.Transform.LocalRotation = MathUtil.Euler(0f, (float)random.NextDouble() * 180f, 0f);
            shard.GetComponent<ShapeRenderer>()!.CastShadow = false;
        }
    });
}
