using System.Numerics;
using Engine;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.Duties;

/// <summary>
/// A duty car as the wrongly parked car: the car itself under the template's root, and on an
/// inactive child the ticket volume round it, with the red arrow and HUD marker that point the
/// rider on foot to the car while it can be fined, and the place under the wiper for the ticket.
/// </summary>
public static class ParkedCar
{
    public const string TicketVolumeName = "Ticket Volume";

    /// <summary>How far the ticket volume reaches out past the car's sides, front and back.</summary>
    public const float TicketReach = 1.3f;

    public static Template Of(Template car) => new("Parked " + car.Name, root =>
    {
        var body = car.Instantiate(parent: root.Transform);
        var size = body.GetComponent<CarBody>()?.HalfSize ?? new Vector3(0.9f, 0.75f, 2.2f);

        var placer = new SceneObject("Ticket Placer", body.Transform);
        placer.Transform.LocalPosition = UnderTheWiper(body, size);

        var volume = DutyProps.Volume(body.Transform, TicketVolumeName, Vector3.Zero,
            new Vector3(size.X * 2f + TicketReach * 2f, 3f, size.Z * 2f + TicketReach * 2f), active: false);
        volume.Layer = GameLayers.RiderOnly;
        var arrow = DutyProps.Arrow().Instantiate(parent: volume.Transform);
        arrow.Transform.LocalPosition = DutyKit.ArrowOffset;
        DutyProps.HudMarker("Parked car").Instantiate(parent: volume.Transform);
        volume.AddComponent<WrongParking_Ticket>(t =>
        {
            t.parkingTicketPalcer = placer.Transform;
            t.parkingTicket = DutyProps.ParkingTicket();
        });
    });

    /// <summary>On the bonnet at the foot of the windscreen, on the driver's side.</summary>
    private static Vector3 UnderTheWiper(SceneObject car, Vector3 halfSize)
    {
        var bodyPart = car.Transform.FindDeep("Body");
        var cabin = car.Transform.FindDeep("Cabin");
        var top = bodyPart is null ? halfSize.Y : bodyPart.LocalPosition.Y + bodyPart.LocalScale.Y / 2f;
        var front = cabin is null ? halfSize.Z - 1f : cabin.LocalPosition.Z + cabin.LocalScale.Z / 2f;
        return new Vector3(-halfSize.X * 0.4f, top + 0.02f, front + 0.2f);
    }
}
