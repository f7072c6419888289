using Engine;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Content.Riders;

/// <summary>One rider on offer: what the selection screen shows and how the rider is opened.</summary>
public sealed record RiderEntry(
    string Name,
    string Info,
    int[] Attributes,
    ItemPurchaseTypes PurchaseType,
    int Price,
    int LevelRequired,
    RiderLivery Livery);

/// <summary>
/// The riders of the game, in display order, with their attributes, prices and unlock
/// conditions. A designer edits this table; the screens and the gameplay shell read it.
/// </summary>
public static class RiderCatalogue
{
    /// <summary>Names of the attribute bars, in the order of <see cref="RiderEntry.Attributes"/>.</summary>
    public static readonly string[] AttributeNames = ["Top speed", "Acceleration", "Handling", "Armour"];

    public static readonly IReadOnlyList<RiderEntry> Riders =
    [
        new RiderEntry(
            "City Patrol",
            "",
            [55, 60, 80, 45],
            ItemPurchaseTypes.None,
            0,
            0,
            new RiderLivery()),
        new RiderEntry(
            "Highway Interceptor",
            "Reach Day 4 to join the highway unit.",
            [90, 85, 60, 40],
            ItemPurchaseTypes.LevelBased,
            0,
            4,
            new RiderLivery
            {
                Paint = Color.FromHex("#1A2233"),
                Stripe = Color.FromHex("#2F7BFF"),
                Check = Color.FromHex("#FFD21F"),
                Jacket = Color.FromHex("#22304D"),
                Trousers = Color.FromHex("#141A26"),
                Helmet = Color.FromHex("#20242C"),
                Sport = true,
                Windscreen = 0.12f,
                Tyre = 0.17f,
            }),
        new RiderEntry(
            "Heavy Tourer",
            "Buy the tourer with coins earned on your shifts.",
            [70, 50, 55, 95],
            ItemPurchaseTypes.VirtualItem,
            1500,
            0,
            new RiderLivery
            {
                Paint = Color.FromHex("#E9EDF2"),
                Stripe = Color.FromHex("#1540A8"),
                Check = Color.FromHex("#FFD21F"),
                Jacket = Color.FromHex("#C9EE2C"),
                Helmet = Color.FromHex("#F4F6F8"),
                Panniers = true,
                Windscreen = 0.5f,
                Tyre = 0.16f,
            }),
    ];
}
