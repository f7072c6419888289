/*
 * Checks the ad settings singleton, AWSettings, against its shipped JSON asset and against values
 * set in memory. Most tests take the shared Instance, write its fields or call the static setters,
 * and read the outcome through the static getters. Because that state is static, the order inside
 * a test matters: the resource root is emptied before the first read of Instance, and the platform
 * is set before anything that depends on it.
 */
using System.Text.Json;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Shared;

namespace Game.Tests.Settings;

/// <summary>
/// xUnit runs the tests of one collection one after another, so tests sharing this static state do
/// not overlap.
/// </summary>
[Collection("GameState")]
public class AWSettingsTests : GameTestBase
{
    private static string ShippedAssetFile => Path.Combine(ShippedResources, "OrvoWorks", "AdWeave", "AWSettings.json");

    [Fact]
    public void The_shipped_asset_loads_with_keys_for_every_store()
    {
        var settings = AWSettings.Instance;

        Assert.Equal("OrvoWorks/AdWeave/AWSettings", settings.ResourcePath);
        // An entry at a level other than Info fails the test, not just an error.
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
        Assert.False(string.IsNullOrEmpty(AWSettings.GetMediationKey_Google()));
        Assert.False(string.IsNullOrEmpty(AWSettings.GetMediationKey_Apple()));
        // Read from the field, because on Amazon GetMediationKey answers with the Google key, as
        // the platform cases below show.
        Assert.False(string.IsNullOrEmpty(settings.MEDKEY_Amazon));
        Assert.False(string.IsNullOrEmpty(AWSettings.GetAdmobAppID()));
        // The ?. turns a missing record into null, which fails the assertion instead of throwing.
        Assert.False(string.IsNullOrEmpty(settings.GameAnalyticsIDs_Google?.GameKey));
        Assert.Equal((true, 180f, BannerSizes.SMART, 2), (AWSettings.IsAdTimerEnabled(), AWSettings.GetAdTimer(), AWSettings.GetBannerSize(), AWSettings.GetBannerPosition()));
    }

    [Fact]
    public void The_shipped_asset_names_every_serialised_field_in_order_and_nothing_else()
    {
        static List<string> Keys(string json)
        {
            // The names must be listed before the document is disposed, hence ToList. Nested
            // objects are not descended into.
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        }

        // Lists compare element by element, so a new serialised field must also enter the asset,
        // at the same position.
        Assert.Equal(Keys(Json.ToJson(new AWSettings())), Keys(File.ReadAllText(ShippedAssetFile)));
    }

    [Fact]
    public void Without_the_asset_the_defaults_are_used_and_the_missing_asset_is_reported()
    {
        UseEmptyResourceRoot();

        var s = AWSettings.Instance;

        Assert.True(Log.Contains("OrvoWorks/AdWeave/AWSettings", LogLevel.Error));
        // The interval of 20 here against 180 in the asset shows that the values come from the
        // class.
        Assert.Equal((false, Brands.Zunder, Platforms.Google, true, 20f, BannerSizes.SMART, 2, false, false),
            (s.EnablePlugin, s.Brand, s.Platform, s.EnableTimer, s.TimerValue, s.BannerSize, s.BannerPosition, s.Logs, s.Validation));
        Assert.Equal(new[] { false, false, true, true, true, true, true }, new[]
        {
            AWSettings.EnableIconAd(), AWSettings.EnableBannerAd(), AWSettings.EnableInterstitialAd(), AWSettings.EnableIntersitialVideoAd(),
            AWSettings.EnableVideoAd(), AWSettings.EnableNativeAd(), AWSettings.EnableNativeVideoAd(),
        });
        Assert.NotNull(s.banner_Google);
        Assert.NotNull(s.banner_Apple);
        Assert.NotNull(s.banner_Amazon);
        Assert.Empty(s.SKAdNetworkIDs);
        Assert.Null(AWSettings.GetMediationKey());
    }

    /// <summary>
    /// Amazon gets the Google key and app id although its own are set. UDP gets the Google key but
    /// an empty app id, and an undefined platform gets empty strings.
    /// </summary>
    [Theory]
    [InlineData(Platforms.Google, "key-g", "app-g")]
    [InlineData(Platforms.Apple, "key-ap", "app-ap")]
    [InlineData(Platforms.Amazon, "key-g", "app-g")]
    [InlineData(Platforms.UDP, "key-g", "")]
    [InlineData((Platforms)9, "", "")]
    public void Keys_and_identifiers_follow_the_platform(Platforms platform, string key, string appId)
    {
        var s = AWSettings.Instance;
        (s.MEDKEY_Google, s.MEDKEY_Apple, s.MEDKEY_Amazon) = ("key-g", "key-ap", "key-am");
        (s.AdmobIDs_Google, s.AdmobIDs_Apple, s.AdmobIDs_Amazon) = (new AdMobIDs("app-g"), new AdMobIDs("app-ap"), new AdMobIDs("app-am"));
        AWSettings.SetPlatform(platform);

        Assert.Equal(key, AWSettings.GetMediationKey());
        Assert.Equal(appId, AWSettings.GetAdmobAppID());
    }

    [Theory]
    [InlineData(0, BannerSizes.SMART)]
    [InlineData(1, BannerSizes.LARGE)]
    [InlineData(2, BannerSizes.RECTANGLE)]
    [InlineData(3, BannerSizes.BANNER)]
    [InlineData(4, BannerSizes.SMART)]
    [InlineData(17, BannerSizes.SMART)]
    public void Banner_sizes_outside_the_known_ones_are_requested_as_SMART(int stored, BannerSizes requested)
    {
        // An enum cast does no range check, so 17 really is stored; the getter turns it into
        // SMART.
        AWSettings.Instance.BannerSize = (BannerSizes)stored;

        Assert.Equal(requested, AWSettings.GetBannerSize());
    }

    [Theory]
    [InlineData("testing", true, true)]
    [InlineData("production", false, false)]
    [InlineData("Testing", true, false)]
    [InlineData("", true, false)]
    public void Build_time_parameters_set_the_switches_only_for_a_known_stage(string stage, bool logs, bool validation)
    {
        // Neither known stage yields this mix, so finding it unchanged proves that "Testing" and
        // "" touched neither switch. The match is case-sensitive.
        var s = AWSettings.Instance;
        (s.Logs, s.Validation) = (true, false);

        AWSettings.SetBuildTimeParameters("sig", Brands.Quessa, Platforms.Amazon, stage);

        Assert.Equal(("sig", Brands.Quessa, Platforms.Amazon, logs, validation),
            (AWSettings.GetSignature(), AWSettings.GetBrand(), AWSettings.GetPlatform(), AWSettings.GetLogs(), AWSettings.GetValidation()));
    }

    [Theory]
    [InlineData(Platforms.Google, 45f, 1, 1)]
    [InlineData(Platforms.Apple, 60f, 3, 2)]
    [InlineData(Platforms.Amazon, 20f, 0, 0)]
    [InlineData(Platforms.UDP, 20f, 4, 2)]
    public void Banner_records_set_the_interval_and_banner_of_the_own_store_only(Platforms platform, float interval, int size, int position)
    {
        var s = AWSettings.Instance;
        (s.EnableTimer, s.TimerValue, s.BannerSize, s.BannerPosition) = (false, 20f, BannerSizes.SMART, 2);
        AWSettings.SetPlatform(platform);
        s.banner_Google = new BannerData { Platform = "Google", BannerSize = 1, BannerPosition = 1, AdTimer = 45 };
        s.banner_Apple = new BannerData { Platform = "Apple", BannerSize = 3, BannerPosition = 2, AdTimer = 60 };
        s.banner_Amazon = new BannerData(); // the server sent nothing for Amazon

        // Each call counts only for its own store: on Amazon both pass by and the interval stays
        // 20.
        AWSettings.SetAdTimer(45, Platforms.Google);
        AWSettings.SetAdTimer(60, Platforms.Apple);
        AWSettings.SetBannerValues();

        Assert.True(AWSettings.IsAdTimerEnabled());
        Assert.Equal(interval, AWSettings.GetAdTimer());
        // The size is read from the field, since GetBannerSize would report Amazon's stored 0 as
        // SMART.
        Assert.Equal(((BannerSizes)size, position), (s.BannerSize, AWSettings.GetBannerPosition()));
    }
}
