/*
 * Checks the project settings singleton, STGSettings: loading the shipped asset, falling back to
 * defaults, choosing records and links by platform, the build prechecks, and the calls that copy,
 * override or reset data. Tests usually change the live instance through Configure and then ask
 * the static getters, which read that same instance. A test that needs defaults calls
 * UseEmptyResourceRoot before anything loads the settings. Some calls also write the static
 * SharedUtils and AWSettings, so the state involved reaches beyond this one class.
 */
using System.Text.Json;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.Settings;

/// <summary>
/// The same collection as AWSettingsTests, which matters because OverrideSharedData writes
/// AWSettings too.
/// </summary>
[Collection("GameState")]
public class STGSettingsTests : GameTestBase
{
    /// <summary>
    /// Relative to the resource root and without the extension, the form in which ResourcePath and
    /// the error log give it.
    /// </summary>
    private const string AssetPath = "OrvoWorks/Stagecraft/STGSettings";

    private static string ShippedAssetFile => Path.Combine(ShippedResources, "OrvoWorks", "Stagecraft", "STGSettings.json");

    /// <summary>
    /// Each call builds a new record, so a test can change one without affecting another test.
    /// </summary>
    private static ProjectInfo CompleteRecord() =>
        new("Traffic Police Rider", Brands.Plexo, ProjectCategory.Racing, "com.test.app") { Version = "1.2.3", BuildCode = 7 };

    /// <summary>
    /// Edits the live singleton in memory and returns it. The first use loads the asset, so fields
    /// the callback leaves alone keep their shipped values, or the defaults when the resource root
    /// is empty.
    /// </summary>
    private static STGSettings Configure(Action<STGSettings> setUp)
    {
        var settings = STGSettings.Instance;
        setUp(settings);
        return settings;
    }

    [Fact]
    public void The_shipped_asset_is_copied_beside_the_tests_and_loads_without_errors()
    {
        Assert.True(File.Exists(ShippedAssetFile), "missing " + ShippedAssetFile);
        STGSettings.StageOfRun = null; // the asset's own stage, not the test base's choice

        var settings = STGSettings.Instance;

        Assert.Equal(AssetPath, settings.ResourcePath);
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(1001, STGSettings.GetProjectID());
        // 40 characters lies inside the 35 to 55 that ValidateSignature accepts.
        Assert.Equal(40, STGSettings.GetSignature()!.Length);
        Assert.Equal(Platforms.Google, STGSettings.GetPlatform());
        Assert.Equal(Stage.PRODUCTION, STGSettings.GetProjectStage());
        Assert.Equal(("Traffic Police Rider", Brands.Zunder, ProjectCategory.Simulation, "com.zunder.trafficpolicerider"),
            (STGSettings.GetProjectInfo().ProjectName, STGSettings.GetBrand(), STGSettings.GetProjectInfo().Category, STGSettings.GetProjectInfo().BundleIdentifier));
        // The format is version, underscore, build code: "1.0.0" and 1 give "1.0.0_1".
        Assert.Equal("1.0.0_1", STGSettings.GetProjectVersionAndBundle(Platforms.Google));
        Assert.True(STGSettings.IsAdvertisementsEnabled() && STGSettings.IsCrossPromoEnabled() && settings.EnableTestAds && settings.EnableLogs);
        Assert.Equal((true, 10, true, 3), (STGSettings.GetLockLevels(), STGSettings.GetPlayableLevels(), STGSettings.GetLockPlayers(), STGSettings.GetTotalPlayers()));
        Assert.Equal((1f, 0.01f), (STGSettings.GetDefaultTimeScale(), STGSettings.GetPauseTimeScale()));
        // A value added to PlacementNames needs a placement in the asset too, or this fails.
        Assert.All(Enum.GetValues<PlacementNames>(), name => Assert.NotNull(STGSettings.GetPlacementByName(name)));
        // What a player runs is the production build, and it passes the build checks for it.
        Assert.Equal((true, ""), STGSettings.BuildPrechecks());
        // The getters answer for the current platform, so these are the Google links.
        foreach (var link in new[] { STGSettings.GetRateUsURL(), STGSettings.GetMoreGamesURL(), STGSettings.GetFacebookURL(), STGSettings.GetInstagramURL(), STGSettings.GetYoutubeURL() })
        {
            Assert.True(Application.IsOpenableUrl(link), "not an https link: " + link);
        }
    }

    /// <summary>
    /// With null, the stage written in the asset applies, which is PRODUCTION.
    /// </summary>
    [Theory]
    [InlineData(null, Stage.PRODUCTION)]
    [InlineData(Stage.TESTING, Stage.TESTING)]
    [InlineData(Stage.PRODUCTION, Stage.PRODUCTION)]
    public void The_stage_chosen_for_the_run_replaces_the_shipped_one_in_memory_and_outlives_a_reload(Stage? chosen, Stage expected)
    {
        STGSettings.StageOfRun = chosen;

        Assert.Equal(expected, STGSettings.GetProjectStage());
        // Drops the loaded settings, so the next getter loads the asset again. The chosen stage
        // must be applied on that load as well, or TESTING would fall back to PRODUCTION here.
        STGSettings.ResetInstance();
        Assert.Equal(expected, STGSettings.GetProjectStage());
        // Chosen after the settings have loaded, it reaches them too; the asset itself is never written.
        STGSettings.StageOfRun = Stage.TESTING;
        // No reset comes before this read, so the assignment itself must have updated the loaded
        // instance.
        Assert.Equal(Stage.TESTING, STGSettings.GetProjectStage());
        // Matches the raw text, including the single space after the colon, so reformatting the
        // asset can break it.
        Assert.Contains("\"ProjectStage\": \"PRODUCTION\"", File.ReadAllText(ShippedAssetFile), StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_asset_names_every_serialised_field_in_order_and_nothing_else()
    {
        // A fresh instance supplies the expected names, so the list follows the class by itself
        // and only the asset needs editing when a field is added, renamed or moved.
        var expectedKeys = KeysOf(Json.ToJson(new STGSettings()));
        var assetKeys = KeysOf(File.ReadAllText(ShippedAssetFile));

        Assert.Equal(expectedKeys, assetKeys);
    }

    [Fact]
    public void Images_and_clips_stay_out_of_the_asset_text()
    {
        var keys = KeysOf(Json.ToJson(new STGSettings()));

        // Against a list, this compares whole names, not substrings, so a longer key that merely
        // contains "Icon" would pass.
        Assert.DoesNotContain("Icon", keys);
        Assert.DoesNotContain("InterstitialAds", keys);
        Assert.DoesNotContain("InterstitialVideoAds", keys);
        Assert.DoesNotContain("VideoAds", keys);
        Assert.DoesNotContain("ResourcePath", keys);
    }

    /// <summary>
    /// The four cases are no file at all, JSON cut off in the middle, text where a number belongs,
    /// and an array where an object belongs.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"ProjectID\": ")]
    [InlineData("{ \"ProjectID\": \"one\" }")]
    [InlineData("[]")]
    public void A_missing_or_unreadable_asset_gives_the_defaults_and_an_error_naming_it(string? assetText)
    {
        // Must run before Instance is first read, or the shipped asset would already be loaded.
        var root = UseEmptyResourceRoot();
        if (assetText is not null)
        {
            // The empty root has no subfolders, and WriteAllText does not create them.
            Directory.CreateDirectory(Path.Combine(root, "OrvoWorks", "Stagecraft"));
            File.WriteAllText(Path.Combine(root, "OrvoWorks", "Stagecraft", "STGSettings.json"), assetText);
        }

        var settings = STGSettings.Instance;

        // A null path distinguishes default settings from loaded ones, which carry the asset's
        // path.
        Assert.Null(settings.ResourcePath);
        Assert.Equal(0, settings.ProjectID);
        Assert.False(settings.EnableAdvertisements || settings.EnableCrossPromo || settings.EnableTestAds || settings.EnableLogs);
        Assert.Empty(settings.AdPlacement!);
        Assert.Equal("Not Fetched", settings.RateUs_Google);
        Assert.Equal(0.01f, settings.PauseTimeScale);
        Assert.True(Log.Contains(AssetPath, LogLevel.Error));
        // The fallback instance is kept: a second read returns the same object and does not build
        // another.
        Assert.Same(settings, STGSettings.Instance);
    }

    /// <summary>
    /// Without stored records the getters still return a usable record with null fields, so callers
    /// can read ProjectName without a null check.
    /// </summary>
    [Fact]
    public void An_in_memory_instance_without_records_answers_with_empty_ones()
    {
        UseEmptyResourceRoot();

        Assert.Equal(Brands.Zunder, STGSettings.GetBrand());
        Assert.Null(STGSettings.GetProjectInfo().ProjectName);
        // A missing version counts as empty text and the build code is 0, which leaves "_0".
        Assert.Equal("_0", STGSettings.GetProjectVersionAndBundle(Platforms.Apple));
        Assert.Null(STGSettings.GetFacebookURL());
        Assert.Null(STGSettings.GetInstagramURL());
        Assert.Null(STGSettings.GetYoutubeURL());
        Assert.Equal("Not Fetched", STGSettings.GetRateUsURL());

        STGSettings.OverrideSharedData();
        Assert.Equal((0, "", Brands.Zunder, ProjectCategory.Action), (SharedUtils.ProjectID, SharedUtils.Signature, SharedUtils.Brand, SharedUtils.Category));
    }

    /// <summary>
    /// UDP answers with a fixed rating text and no other links, whatever is stored. An undefined
    /// platform gets null for all five.
    /// </summary>
    [Theory]
    [InlineData(Platforms.Google, "rate-g", "more-g", "fb-g", "ig-g", "yt-g")]
    [InlineData(Platforms.Apple, "rate-ap", "more-ap", "fb-ap", "ig-ap", "yt-ap")]
    [InlineData(Platforms.Amazon, "rate-am", "more-am", "fb-am", "ig-am", "yt-am")]
    [InlineData(Platforms.UDP, "UPD RateUs", null, null, null, null)]
    [InlineData((Platforms)9, null, null, null, null, null)]
    public void Links_follow_the_platform(Platforms platform, string? rate, string? more, string? facebook, string? instagram, string? youtube)
    {
        Configure(s =>
        {
            // Each store gets its own texts, so a getter that picks the wrong store's field shows
            // up in the comparison.
            s.Platform = platform;
            (s.RateUs_Google, s.RateUs_Apple, s.RateUs_Amazon) = ("rate-g", "rate-ap", "rate-am");
            (s.MoreGames_Google, s.MoreGames_Apple, s.MoreGames_Amazon) = ("more-g", "more-ap", "more-am");
            s.SocialMedia_Google = new SocialMediaLinks { Facebook = "fb-g", Instagram = "ig-g", Youtube = "yt-g" };
            s.SocialMedia_Apple = new SocialMediaLinks { Facebook = "fb-ap", Instagram = "ig-ap", Youtube = "yt-ap" };
            s.SocialMedia_Amazon = new SocialMediaLinks { Facebook = "fb-am", Instagram = "ig-am", Youtube = "yt-am" };
        });

        Assert.Equal(
            (rate, more, facebook, instagram, youtube),
            (STGSettings.GetRateUsURL(), STGSettings.GetMoreGamesURL(), STGSettings.GetFacebookURL(), STGSettings.GetInstagramURL(), STGSettings.GetYoutubeURL()));
    }

    [Theory]
    [InlineData(Platforms.Google, "G")]
    [InlineData(Platforms.Apple, "Ap")]
    [InlineData(Platforms.Amazon, "Am")]
    [InlineData(Platforms.UDP, "U")]
    [InlineData((Platforms)9, null)]
    public void The_project_record_follows_the_platform(Platforms platform, string? expectedName)
    {
        Configure(s =>
        {
            s.Platform = platform;
            s.ProjectData_Google = new ProjectInfo("G", Brands.Plexo, ProjectCategory.Card, "g");
            s.ProjectData_Apple = new ProjectInfo("Ap", Brands.Morvik, ProjectCategory.Card, "ap");
            s.ProjectData_Amazon = new ProjectInfo("Am", Brands.Talven, ProjectCategory.Card, "am");
            s.ProjectData_UDP = new ProjectInfo("U", Brands.Quessa, ProjectCategory.Card, "u");
        });

        // The first getter uses the current platform, the second takes it as an argument; both
        // must pick the same record. For the undefined platform they return a record with a null
        // name, not null itself.
        Assert.Equal(expectedName, STGSettings.GetProjectInfo().ProjectName);
        Assert.Equal(expectedName, STGSettings.GetProjectInfoExplicit(platform).ProjectName);
    }

    [Theory]
    [InlineData(Platforms.Google, Platforms.Google)]
    [InlineData(Platforms.Apple, Platforms.Apple)]
    [InlineData(Platforms.Amazon, Platforms.Amazon)]
    [InlineData(Platforms.UDP, Platforms.Google)]
    public void Shared_data_gets_the_identity_and_maps_UDP_to_Google_while_the_mediation_settings_keep_it(Platforms platform, Platforms shared)
    {
        Configure(s =>
        {
            s.Platform = platform;
            s.ProjectID = 77;
            s.UserSignature = "signature";
            s.EnableLogs = true;
            s.EnableTestAds = true;
            s.ProjectOrientation = Orientation.Portrait;
            // The chained assignment gives all four platforms one and the same record, so the
            // brand and category are equal in each case and only the platform mapping varies.
            s.ProjectData_Google = s.ProjectData_Apple = s.ProjectData_Amazon = s.ProjectData_UDP = CompleteRecord();
        });
        // Starts from off, so the true found below can only have come from OverrideSharedData.
        AWSettings.SetLogs(false);

        STGSettings.OverrideSharedData();

        Assert.Equal(
            (77, "signature", true, true, Brands.Plexo, shared, ProjectCategory.Racing, Orientation.Portrait),
            (SharedUtils.ProjectID, SharedUtils.Signature, SharedUtils.EnableLogs, SharedUtils.TestAds, SharedUtils.Brand,
                SharedUtils.Platform, SharedUtils.Category, SharedUtils.GameOrientation));
        // With UDP, SharedUtils reports Google while AWSettings still reports UDP.
        Assert.Equal((platform, true, Brands.Plexo), (AWSettings.GetPlatform(), AWSettings.GetLogs(), AWSettings.GetBrand()));
    }

    [Fact]
    public void The_first_placement_of_a_name_wins_even_when_it_is_off()
    {
        // Switched off, while the later placement of the same name is on. Getting this object back
        // shows that the search goes by order and ignores the switch, so callers must check it
        // themselves.
        var first = new AdPlacements(false, PlacementNames.PauseScreen, PlacementTypes.Network);
        Configure(s => s.AdPlacement = new()
        {
            new AdPlacements(true, PlacementNames.MainMenu, PlacementTypes.Both),
            first,
            new AdPlacements(true, PlacementNames.PauseScreen, PlacementTypes.CrossPromo),
        });

        Assert.Same(first, STGSettings.GetPlacementByName(PlacementNames.PauseScreen));
        Assert.Null(STGSettings.GetPlacementByName(PlacementNames.LevelFailed));

        // Replaces the whole list instead of merging, so the MainMenu placement is gone as well.
        STGSettings.OverridePlacements(new());
        Assert.Null(STGSettings.GetPlacementByName(PlacementNames.MainMenu));
    }

    [Fact]
    public void Remote_overrides_write_each_switch_to_its_own_field()
    {
        // Without the asset the four switches start out false, so the true ones must come from the
        // call.
        UseEmptyResourceRoot();

        // Neighbouring switches have opposite values and the two campaign types differ, so
        // swapping adjacent arguments would be noticed. The last argument ends up in
        // ReceiveUniversalAds.
        STGSettings.OverrideProjectSettings(enableTestAds: true, enableAdvertismenets: false, enableCrosspromo: true, enableLogs: false,
            CampaignType.BrandCampaign, CampaignType.CategoryCampaign);

        var s = STGSettings.Instance;
        Assert.Equal((true, false, true, false, CampaignType.BrandCampaign, CampaignType.CategoryCampaign),
            (s.EnableTestAds, s.EnableAdvertisements, s.EnableCrossPromo, s.EnableLogs, s.CampaignType, s.ReceiveUniversalAds));
    }

    /// <summary>
    /// The given text is only tested for being empty; the length rule applies to the stored
    /// signature. So "x" passes with 35 or 55 stored characters and fails with 34 or 56. A stored
    /// length of -1 stands for null.
    /// </summary>
    [Theory]
    [InlineData(null, 40, false, "Please provide your user signature !")]
    [InlineData("", 40, false, "Please provide your user signature !")]
    [InlineData("x", 34, false, "Please provide a valid user signature !")]
    [InlineData("x", 35, true, "")]
    [InlineData("x", 55, true, "")]
    [InlineData("x", 56, false, "Please provide a valid user signature !")]
    [InlineData("x", -1, false, "Please provide a valid user signature !")]
    public void The_stored_signature_must_be_35_to_55_characters(string? given, int storedLength, bool valid, string message)
    {
        var settings = Configure(s => s.UserSignature = storedLength < 0 ? null : new string('s', storedLength));

        Assert.Equal(valid, settings.ValidateSignature(given!, out var error));
        Assert.Equal(message, error);
    }

    /// <summary>
    /// The rows fix the order of the checks: project id, name, version, build code, apple id,
    /// placements. TESTING skips the id, apple id and placements, so its first row passes with -1
    /// and none of the others. An undefined stage is not checked at all. Rows with several gaps
    /// prove the order: PRODUCTION with everything missing reports only the id.
    /// </summary>
    public static TheoryData<Stage, int, string?, string?, int, string?, bool, bool, string> PrecheckCases() => new()
    {
        // stage, project id, name, version, build code, apple id, placements, ready, message
        { Stage.TESTING, -1, "Name", "1.0", 1, null, false, true, "" },
        { Stage.TESTING, 1, "", "1.0", 1, "id", true, false, "Project name is empty. You must enter project name for Apple in STG Settings." },
        { Stage.TESTING, 1, "Name", null, 1, "id", true, false, "Project version is empty. You must enter project version for Apple in STG Settings." },
        { Stage.TESTING, 1, "Name", "1.0", 0, "id", true, false, "Project build code is 0. You must enter a valid build code for Apple in STG Settings." },
        { Stage.PRODUCTION, -1, "", null, 0, null, false, false, "There is no Id associated with this project. You must create this project first from STG Settings." },
        { Stage.PRODUCTION, 1, null, null, 0, null, false, false, "Project name is empty. You must enter project name for Apple in STG Settings." },
        { Stage.PRODUCTION, 1, "Name", "1.0", 0, null, false, false, "Project build code is 0. You must enter a valid build code for Apple in STG Settings." },
        { Stage.PRODUCTION, 1, "Name", "1.0", 1, "", false, false, "Project apple id is empty. You must enter a valid apple id in STG Settings." },
        { Stage.PRODUCTION, 1, "Name", "1.0", 1, "id", false, false, "There are no Ad Placements defined. Please create ad placements first in STG Settings." },
        { Stage.PRODUCTION, 1, "Name", "1.0", 1, "id", true, true, "" },
        { (Stage)5, -1, null, null, 0, null, false, true, "" },
    };

    [Theory]
    [MemberData(nameof(PrecheckCases))]
    public void Build_prechecks_report_the_first_failing_test_of_the_stage(
        Stage stage, int projectId, string? name, string? version, int buildCode, string? appleId, bool placements, bool ready, string message)
    {
        Configure(s =>
        {
            // The messages in the cases name Apple, and the apple id is part of them, so the
            // platform and the record filled below must both be Apple's.
            s.Platform = Platforms.Apple;
            s.ProjectStage = stage;
            s.ProjectID = projectId;
            s.AppleID = appleId;
            s.ProjectData_Apple = new ProjectInfo { ProjectName = name, Version = version, BuildCode = buildCode };
            s.AdPlacement = placements ? new() { new AdPlacements(true, PlacementNames.MainMenu, PlacementTypes.Network) } : new();
        });

        Assert.Equal((ready, message), STGSettings.BuildPrechecks());
    }

    [Theory]
    [InlineData(Platforms.Apple)]
    [InlineData(Platforms.Amazon)]
    [InlineData(Platforms.UDP)]
    public void Copying_the_Google_record_resets_version_and_build_code(Platforms platform)
    {
        var settings = Configure(s =>
        {
            s.Platform = platform;
            s.ProjectData_Google = CompleteRecord();
            // The three platforms share one record on purpose. If copying wrote into the existing
            // record instead of replacing it, the other two would lose their "9" and the last
            // assertion would fail.
            s.ProjectData_Apple = s.ProjectData_Amazon = s.ProjectData_UDP = new ProjectInfo { Version = "9", BuildCode = 9 };
        });

        settings.CopyGoogleSettingstoOthers();

        var copy = STGSettings.GetProjectInfoExplicit(platform);
        // A separate object, so a later edit to the copy does not change the Google record.
        Assert.NotSame(settings.ProjectData_Google, copy);
        Assert.Equal(("Traffic Police Rider", Brands.Plexo, ProjectCategory.Racing, "com.test.app", null, 0),
            (copy.ProjectName, copy.Brand, copy.Category, copy.BundleIdentifier, copy.Version, copy.BuildCode));
        // Google is left out because its record keeps version 1.2.3.
        var others = Enum.GetValues<Platforms>().Where(p => p != platform && p != Platforms.Google);
        Assert.All(others, p => Assert.Equal("9", STGSettings.GetProjectInfoExplicit(p).Version));
    }

    [Fact]
    public void Copying_on_a_Google_build_changes_nothing()
    {
        var other = new ProjectInfo { Version = "9" };
        // The platform is not set here: the test relies on the shipped asset naming Google.
        var settings = Configure(s =>
        {
            s.ProjectData_Google = CompleteRecord();
            s.ProjectData_Apple = s.ProjectData_Amazon = s.ProjectData_UDP = other;
        });

        settings.CopyGoogleSettingstoOthers();

        // Compares identity, so even a replacement with equal contents would fail.
        Assert.Same(other, settings.ProjectData_Apple);
        Assert.Same(other, settings.ProjectData_Amazon);
        Assert.Same(other, settings.ProjectData_UDP);
    }

    [Fact]
    public void Resetting_all_settings_gives_every_platform_a_blank_record()
    {
        var settings = Configure(s =>
        {
            s.AppleID = "id";
            s.ProjectData_Google = CompleteRecord();
        });

        settings.ResetAllSettings();

        Assert.Null(settings.AppleID);
        // Blank means empty strings for name and bundle identifier but null for the version. Going
        // through the enum covers a platform added later.
        Assert.All(Enum.GetValues<Platforms>(), p =>
        {
            var info = STGSettings.GetProjectInfoExplicit(p);
            Assert.Equal(("", Brands.Zunder, ProjectCategory.Action, "", null, 0),
                (info.ProjectName, info.Brand, info.Category, info.BundleIdentifier, info.Version, info.BuildCode));
        });
    }

    [Fact]
    public void Resetting_advertisement_data_empties_the_creatives()
    {
        // The lists are filled first, so that finding them empty afterwards proves the reset did
        // something.
        var settings = Configure(s =>
        {
            s.VideoAds.Add("OrvoWorks/Video/a");
            s.InterstitialVideoAds.Add("OrvoWorks/Video/b");
        });

        STGSettings.ResetAdvertisementsData();

        Assert.Null(settings.Icon);
        Assert.Empty(settings.InterstitialAds);
        Assert.Empty(settings.VideoAds);
        Assert.Empty(settings.InterstitialVideoAds);
    }

    [Fact]
    public void The_brand_logo_is_the_image_named_by_the_brand()
    {
        var root = UseEmptyResourceRoot();
        Directory.CreateDirectory(Path.Combine(root, "OrvoWorks", "BrandLogo"));
        // The file name must equal the name of the enum member, here Morvik, for the lookup to
        // find it.
        File.WriteAllBytes(Path.Combine(root, "OrvoWorks", "BrandLogo", "Morvik.png"), Convert.FromBase64String(OnePixelPng));
        Configure(s => s.ProjectData_Google = new ProjectInfo("x", Brands.Morvik, ProjectCategory.Action, "x"));

        Assert.NotNull(STGSettings.GetBrandLogo());

        // A brand outside the enumeration: no image of that name exists anywhere (loaded images are cached by path).
        STGSettings.Instance.ProjectData_Google!.Brand = (Brands)42;
        // An undefined enum value prints as its number, 42, which matches no brand image; the
        // answer is null and not an exception.
        Assert.Null(STGSettings.GetBrandLogo());
    }

    [Fact]
    public void The_shipped_brand_has_a_shipped_logo()
    {
        // Pins the brand first, so a failure below points to a missing Zunder image and not to a
        // changed brand.
        Assert.Equal(Brands.Zunder, STGSettings.GetBrand());

        Assert.NotNull(STGSettings.GetBrandLogo());
    }

    [Fact]
    public void Total_players_can_be_set_at_run_time_and_a_reload_starts_from_the_asset()
    {
        STGSettings.SetTotalPlayers(5);
        Assert.Equal(5, STGSettings.GetTotalPlayers());

        // SetTotalPlayers changes only the instance in memory, so the reload brings back the
        // asset's 3.
        STGSettings.ResetInstance();
        Assert.Equal(3, STGSettings.GetTotalPlayers());
    }

    private const string OnePixelPng = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==";

    /// <summary>
    /// Lists the top-level names in document order, without looking into nested objects. The text
    /// must hold a JSON object; with another kind of root EnumerateObject throws.
    /// </summary>
    private static List<string> KeysOf(string json)
    {
        using var doc = JsonDocument.Parse(json);
        // ToList reads the names while the document is still open; a lazy sequence would be read
        // after its disposal.
        return doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
    }
}
