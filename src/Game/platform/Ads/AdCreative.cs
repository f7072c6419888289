using Engine;

namespace OrvoWorks.Platform.Ads;

/// <summary>What the product on an ad looks like, drawn from plain shapes.</summary>
public enum AdHero
{
    Bottle,
    Car,
    Cup,
}

/// <summary>One advertiser's creative: a made-up product, its lines and its colours.</summary>
public sealed record AdCreative(string Product, string Tagline, string BannerLine, string CallToAction, AdHero Hero, Color Background, Color Accent, Color Ink)
{
    /// <summary>The network's advertisers, served in turn.</summary>
    public static readonly IReadOnlyList<AdCreative> All =
    [
        new("TURBO FIZZ", "The lemon soda that never brakes.", "TURBO FIZZ  -  ice-cold lemon power", "GET IT NOW", AdHero.Bottle,
            Color.FromHex("#0B3D2E"), Color.FromHex("#FFC53D"), Color.FromHex("#F2F5FA")),
        new("SPARKWASH", "Car wash in five minutes flat.", "SPARKWASH  -  shiny in five minutes", "BOOK A WASH", AdHero.Car,
            Color.FromHex("#123A6B"), Color.FromHex("#4FD1E8"), Color.FromHex("#F2F5FA")),
        new("NIGHT OWL COFFEE", "Stay sharp on the night shift.", "NIGHT OWL COFFEE  -  for the late patrol", "TRY A CUP", AdHero.Cup,
            Color.FromHex("#3A2417"), Color.FromHex("#E8A25C"), Color.FromHex("#FBEFE3")),
    ];
}
