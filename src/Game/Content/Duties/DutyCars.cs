using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.Duties;

/// <summary>
/// The cars that duties place: traffic cars of distinct shapes and loud colours (so the one a
/// duty is about stands out from the traffic), each with its wheel spin. The convoy's own cars
/// are built on them in <c>VipConvoyCars</c>.
/// </summary>
public static class DutyCars
{
    private static readonly (CarStyle Style, string Paint, string Name)[] Civilians =
    [
        (CarStyle.Sedan, "#8E44AD", "Purple Sedan"),
        (CarStyle.Hatchback, "#E84393", "Pink Hatchback"),
        (CarStyle.Suv, "#16A085", "Teal SUV"),
        (CarStyle.Pickup, "#D4AC0D", "Mustard Pickup"),
        (CarStyle.Sedan, "#E67E22", "Orange Sedan"),
        (CarStyle.Hatchback, "#A3E4D7", "Mint Hatchback"),
    ];

    /// <summary>The VIP car's body colour under its livery.</summary>
    public static readonly Color VipBlack = Color.FromHex("#101418");

    /// <summary>The civilian cars the duties draw from.</summary>
    public static List<Template> Civilian() => Civilians.Select(c => Of(c.Style, Color.FromHex(c.Paint), "Duty Car " + c.Name)).ToList();

    /// <summary>
    /// A traffic car of a style and paint with its wheel spin wired to its four wheels; then
    /// <paramref name="finish"/>, if given, adds what a duty's own car carries on top.
    /// </summary>
    public static Template Of(CarStyle style, Color paint, string name, Action<SceneObject>? finish = null) => new(name, root =>
    {
        CarModel.BuildTrafficCar(root, style, paint);
        var body = root.GetComponent<CarBody>()!;
        root.AddComponent<Vehicle_Movement>(v =>
        {
            v.frontRightWheel = body.FrontRightWheel;
            v.frontLeftWheel = body.FrontLeftWheel;
            v.rearRightWheel = body.RearRightWheel;
            v.rearLeftWheel = body.RearLeftWheel;
        });
        finish?.Invoke(root);
    });
}
