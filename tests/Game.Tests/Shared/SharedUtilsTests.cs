/*
 * Checks the static settings and helpers of SharedUtils, then the JSON reader JsonHelper. The
 * SharedUtils tests change process-wide static values, so they sit in the GameState collection,
 * whose tests xUnit does not run in parallel with one another. Their log lines are read back
 * through the Log that the base class offers. The JsonHelper tests only pass strings in and look
 * at the result, so they need neither the collection nor the base class.
 */
using Engine;
using OrvoWorks.Shared;

namespace Game.Tests.Shared;

[Collection("GameState")]
public class SharedUtilsTests : GameTestBase
{
    /// <summary>
    /// Each row holds a name, the helper itself and the prefix it must write. The name only goes
    /// into the logged text, so a failing row tells which helper it was.
    /// </summary>
    public static TheoryData<string, Action<string>, string> LogHelpers() => new()
    {
        { "ShowMessage_STG", SharedUtils.ShowMessage_STG, "Stagecraft: " },
        { "ShowWarning_STG", SharedUtils.ShowWarning_STG, "Stagecraft: " },
        { "ShowError_STG", SharedUtils.ShowError_STG, "Stagecraft: " },
        { "ShowMessage_AW", SharedUtils.ShowMessage_AW, "Yieldcraft: " },
        { "ShowWarning_AW", SharedUtils.ShowWarning_AW, "Yieldcraft: " },
        { "ShowError_AW", SharedUtils.ShowError_AW, "Yieldcraft: " },
    };

    [Theory]
    [MemberData(nameof(LogHelpers))]
    public void Log_helpers_write_one_info_line_with_their_prefix_only_when_logs_are_on(string name, Action<string> helper, string prefix)
    {
        // The quiet call comes first and must leave the log empty, so the single entry found later
        // can only come from the loud call.
        SharedUtils.EnableLogs = false;
        helper("quiet " + name);
        Assert.Empty(Log.Entries);

        SharedUtils.EnableLogs = true;
        helper("loud " + name);
        var entry = Assert.Single(Log.Entries);
        // The level is Info for the warning and error helpers too: ShowWarning_AW must give
        // "Yieldcraft: loud ShowWarning_AW" at Info.
        Assert.Equal(new LogEntry(LogLevel.Info, prefix + "loud " + name), entry);
    }

    /// <summary>
    /// The columns are the reply, the ignore flag, and the answers expected from HasError_STG and
    /// HasError_AW. The flag only stops "failed" from counting: "Request FAILED" with true is no
    /// error for STG, while "Sorry, no project" with true still is. HasError_AW takes no flag, so
    /// "failed" counts there in both cases.
    /// </summary>
    [Theory]
    // The placement list names LevelFailed: an error only when "failed" is tested.
    [InlineData("{\"Data\":[{\"PlacementName\":\"LevelFailed\"}]}", false, true, true)]
    [InlineData("{\"Data\":[{\"PlacementName\":\"LevelFailed\"}]}", true, false, true)]
    [InlineData("Request FAILED", true, false, true)]
    [InlineData("Sorry, no project", true, true, true)]
    [InlineData("SORRY", false, true, true)]
    [InlineData("please invalidate the cache", true, true, true)]
    [InlineData("Signature MisMatch", true, true, true)]
    [InlineData("{\"ProjectName\":\"Traffic\"}", false, false, false)]
    [InlineData("", false, false, false)]
    [InlineData("", true, false, false)]
    [InlineData("sor ry in valid mis match fail ed", false, false, false)]
    public void Error_words_are_found_in_any_case_anywhere(string reply, bool ignore, bool stgError, bool awError)
    {
        Assert.Equal(stgError, SharedUtils.HasError_STG(reply, ignore));
        Assert.Equal(awError, SharedUtils.HasError_AW(reply));
    }

    [Fact]
    public void Project_id_and_platform_getters_read_the_shared_values()
    {
        Assert.Equal(-1, SharedUtils.GetProjectId);
        SharedUtils.ProjectID = 1001;
        SharedUtils.Platform = Platforms.Amazon;

        Assert.Equal(1001, SharedUtils.GetProjectId);
        Assert.Equal(Platforms.Amazon, SharedUtils.GetCurrentPlatform());
    }

    [Fact]
    public void Reset_restores_every_initial_value()
    {
        // Every value is first moved off its initial one, for example ProjectID from -1 to 5, so
        // the comparison cannot pass on a value the reset left alone.
        SharedUtils.ProjectID = 5;
        SharedUtils.Signature = "sig";
        SharedUtils.EnableLogs = true;
        SharedUtils.TestAds = true;
        SharedUtils.Brand = Brands.Brindo;
        SharedUtils.Platform = Platforms.Apple;
        SharedUtils.Category = ProjectCategory.Word;
        SharedUtils.GameOrientation = Orientation.Portrait;

        EngineRuntime.ResetStatics();

        Assert.Equal(
            (-1, "", false, false, Brands.Zunder, Platforms.Google, ProjectCategory.Action, Orientation.Landscape),
            (SharedUtils.ProjectID, SharedUtils.Signature, SharedUtils.EnableLogs, SharedUtils.TestAds, SharedUtils.Brand,
                SharedUtils.Platform, SharedUtils.Category, SharedUtils.GameOrientation));
    }

    [Fact]
    public void The_meta_file_lies_beside_the_data_folder_and_is_absent_on_a_device()
    {
        // The trailing separator has to go first: GetDirectoryName of a path ending in one only
        // strips that separator and would give the data folder itself, not its parent.
        var expectedFolder = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Application.DataPath))!;

        Assert.Equal(Path.Combine(expectedFolder, "ProjectSettings", "ProjectMeta.asset"), Path.GetFullPath(SharedUtils.GetSavePath()));
        Assert.Null(SharedUtils.GetMeta);
    }
}

public class JsonHelperTests
{
    /// <summary>
    /// The public fields carry the same names as the JSON keys.
    /// </summary>
    public class Entry
    {
        public string? Platform;
        public int BannerSize;
    }

    [Fact]
    public void Reads_the_records_under_Data_in_order()
    {
        var entries = JsonHelper.FromJson<Entry>("{\"Data\":[{\"Platform\":\"Google\",\"BannerSize\":4},{\"Platform\":\"Apple\",\"BannerSize\":1}]}");

        Assert.NotNull(entries);
        // Entry has no value equality, so the records are compared as tuples, which also checks
        // their order.
        Assert.Equal(new (string?, int)[] { ("Google", 4), ("Apple", 1) }, entries.Select(e => (e.Platform, e.BannerSize)));
    }

    [Theory]
    [InlineData("{\"Data\":[]}", 0)]
    [InlineData("{\"Other\":[1]}", -1)]
    public void An_empty_Data_gives_an_empty_array_and_no_Data_gives_null(string json, int expectedLength)
    {
        var entries = JsonHelper.FromJson<Entry>(json);

        // A length is never negative, so -1 can stand for a null result and keeps a missing Data
        // apart from an empty one, which gives 0.
        Assert.Equal(expectedLength, entries?.Length ?? -1);
    }

    /// <summary>
    /// Three ways to be wrong: no JSON at all, an array at the root, and a Data that holds an
    /// object in place of an array.
    /// </summary>
    [Theory]
    [InlineData("Sorry, no data")]
    [InlineData("[{\"Platform\":\"Google\"}]")]
    [InlineData("{\"Data\":{\"Platform\":\"Google\"}}")]
    public void A_text_that_is_not_a_Data_object_raises_the_format_exception(string json)
    {
        Assert.Throws<JsonFormatException>(() => JsonHelper.FromJson<Entry>(json));
    }
}
