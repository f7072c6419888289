using System.Numerics;
using Engine;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.Duties.CarChase;

/// <summary>
/// The cars that flee: traffic cars in loud paint with their wheel spin, each carrying the
/// inactive catch volume round it. The volume meets only the rider (not buildings or traffic),
/// so its first contact is the rider's.
/// </summary>
public static class ChaseCars
{
    /// <summary>How close the bike must stay to the car, metres from its middle.</summary>
    public const float CatchRadius = 7f;

    public const string CatchVolumeName = "Catch Volume";

    private static readonly (CarStyle Style, string Paint, string Name)[] Getaways =
    [
        (CarStyle.Sedan, "#D81B60", "Magenta Sedan"),
        (CarStyle.Hatchback, "#00ACC1", "Cyan Hatchback"),
        (CarStyle.Suv, "#7CB342", "Lime SUV"),
        (CarStyle.Pickup, "#FB8C00", "Orange Pickup"),
    ];

    public static List<Template> All() => Getaways.Select(g => Of(g.Style, Color.FromHex(g.Paint), "Fleeing Car " + g.Name)).ToList();

    public static Template Of(CarStyle style, Color paint, string name) => DutyCars.Of(style, paint, name, root =>
    {
        var catcher = new SceneObject(CatchVolumeName, root.Transform) { Layer = GameLayers.RiderOnly };
        catcher.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = CatchRadius;
            c.Center = new Vector3(0f, 1f, 0f);
        });
        catcher.AddComponent<CatchTheCar>();
        catcher.SetActive(false);
    });
}
