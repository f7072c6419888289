using Engine;

namespace OrvoWorks.Content.Duties;

/// <summary>The duty's template: its root, layouts on the city's spots and the cars it draws from.</summary>
public static class WrongParkingDuty
{
    public static Template Build(DutySites sites) => PlaceholderDuties.Build()[0];
}
