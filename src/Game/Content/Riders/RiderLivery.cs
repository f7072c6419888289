using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.Riders;

/// <summary>How one rider and bike look: paint, uniform and the bike's build.</summary>
public sealed record RiderLivery
{
    /// <summary>Main paint of the bike (tank, fairing, tail).</summary>
    public Color Paint { get; init; } = Color.White;

    /// <summary>Stripes and trim on the paint.</summary>
    public Color Stripe { get; init; } = Color.FromHex("#1E63D6");

    /// <summary>Second stripe colour, for chequered panels.</summary>
    public Color Check { get; init; } = Color.FromHex("#FFD21F");

    public Color Jacket { get; init; } = Color.FromHex("#D7F23A");

    public Color Trousers { get; init; } = Color.FromHex("#1B2436");

    public Color Helmet { get; init; } = Color.White;

    /// <summary>Side cases and a top box, as on a touring bike.</summary>
    public bool Panniers { get; init; }

    /// <summary>A low sport fairing and a tucked-in rider instead of an upright one.</summary>
    public bool Sport { get; init; }

    /// <summary>Height of the windscreen above the fairing, in metres.</summary>
    public float Windscreen { get; init; } = 0.3f;

    /// <summary>Width of the tyres, in metres.</summary>
    public float Tyre { get; init; } = 0.14f;

    /// <summary>The colours of this livery for the gameplay bike and its riders.</summary>
    public BikeLook ToBikeLook() => new()
    {
        Paint = Paint,
        Stripe = Stripe,
        Check = Check,
        Jacket = Jacket,
        Trousers = Trousers,
        Helmet = Helmet,
    };
}
