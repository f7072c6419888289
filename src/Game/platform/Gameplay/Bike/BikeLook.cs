/*
 * Supplies the colours that BikeModel and CharacterModel give to named parts while building, and
 * that LiveryPainter can give to the same parts again afterwards.
 */
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>Colours of a police bike and its rider.</summary>
public sealed record BikeLook
{
    public Color Paint { get; init; } = Color.White;
    public Color Stripe { get; init; } = Color.FromHex("#1E63D6");
    public Color Check { get; init; } = Color.FromHex("#FFD21F");
    public Color Jacket { get; init; } = Color.FromHex("#D7F23A");
    public Color Trousers { get; init; } = Color.FromHex("#1B2436");
    public Color Helmet { get; init; } = Color.White;
}
