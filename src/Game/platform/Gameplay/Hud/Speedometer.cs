/*
 * Each frame, writes the bike's speed to a text label as whole km/h.
 */
using System.Globalization;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>Shows the bike's speed in km/h.</summary>
public sealed class Speedometer : Component
{
    public BikeController? Bike;

    public Text? Label;

    protected override void Update()
    {
        if (Label is not null && Bike is not null)
        {
            // The sign is dropped before rounding, so -3.6 shows as 4.
            Label.Content = ((int)MathF.Round(MathF.Abs(Bike.SpeedKmh))).ToString(CultureInfo.InvariantCulture);
        }
    }
}
