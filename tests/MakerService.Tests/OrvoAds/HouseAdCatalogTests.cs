/*
 * Builds a small data folder with one game, writes a catalogue into it and loads it directly
 * through HouseAdCatalog, without a running service. The good catalogue shows what a load gives;
 * the mistake rows each change one piece of its text and expect the load to throw with a message
 * that tells where and what. The creative files are copied before any load, because loading checks
 * that they exist and that their content fits the extension.
 */
using MakerService.HouseAds;

namespace MakerService.Tests.OrvoAds;

/// <summary>A mistake in the house-ad data stops the service at start, naming the file, rather than reaching the game.</summary>
public sealed class HouseAdCatalogTests : IDisposable
{
    /// <summary>
    /// xUnit makes an instance for each test case, so each case gets its own folder, and the GUID
    /// keeps them apart; Dispose deletes it with all its content.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "houseads-data-" + Guid.NewGuid().ToString("N"));

    public HouseAdCatalogTests()
    {
        var ads = Path.Combine(_data, "orvoads", "ads", "2001");
        Directory.CreateDirectory(ads);
        File.Copy(Shipped("1002/icon.png"), Path.Combine(ads, "icon.png"));
        File.Copy(Shipped("1002/video.gif"), Path.Combine(ads, "video.gif"));
        File.Copy(Shipped("1002/interstitial-2.jpg"), Path.Combine(ads, "still.jpg"));
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static string Shipped(string link) => Path.Combine(AppContext.BaseDirectory, "Data", "orvoads", "ads", link);

    /// <summary>
    /// The mistake rows replace literal pieces of this text, so a change to its spelling or spacing
    /// has to be carried into the rows.
    /// </summary>
    private const string Good = """
        { "Games": [ { "ProjectId": 2001, "Name": "Test Game", "Platforms": [ "Google" ],
          "StoreLinks": { "Google": "https://play.store.example/test" },
          "PromoMessages": [ "Play it." ],
          "Creatives": [ { "AdType": 1, "File": "icon.png" }, { "AdType": 4, "File": "video.gif" }, { "AdType": 2, "File": "still.jpg" } ] } ] }
        """;

    private HouseAdCatalog Load(string json)
    {
        File.WriteAllText(Path.Combine(_data, "orvoads", "catalogue.json"), json);
        return HouseAdCatalog.Load(_data);
    }

    [Fact]
    public void A_good_catalogue_serves_its_links_only()
    {
        var catalogue = Load(Good);

        Assert.Equal("image/gif", catalogue.FindCreative("2001/video.gif")!.ContentType);
        // As a file path this would lead to the same video, but links are compared as text, so
        // only the exact link is found.
        Assert.Null(catalogue.FindCreative("2001/../2001/video.gif"));
        Assert.Empty(catalogue.PromotedTo(2001, "Google"));
        // Project 1001 is not in this catalogue and still gets the game promoted, while 2001 gets
        // nothing because the only entry is itself. Apple gets none since the game is published
        // for Google alone.
        Assert.Single(catalogue.PromotedTo(1001, "Google"));
        Assert.Empty(catalogue.PromotedTo(1001, "Apple"));
    }

    [Fact]
    public void A_data_folder_without_house_ads_has_an_empty_catalogue()
    {
        // A missing folder is not an error, unlike a mistake in a catalogue that is there.
        Assert.Empty(HouseAdCatalog.Load(Path.Combine(_data, "nothing-here")).Games);
    }

    /// <summary>
    /// Each row holds the text to replace, its replacement and a word the error must contain. An
    /// unknown key such as "Colour" also stops the load, so a misspelt setting cannot pass
    /// silently.
    /// </summary>
    [Theory]
    [InlineData("\"Platforms\": [ \"Google\" ]", "\"Platforms\": [ \"Steam\" ]", "platforms")]
    [InlineData("https://play.store.example/test", "http://play.store.example/test", "https store link")]
    [InlineData("Play it.", "Sorry, failed.", "error")]
    [InlineData("\"icon.png\" }, { \"AdType\": 4", "\"missing.png\" }, { \"AdType\": 4", "no file")]
    [InlineData("\"still.jpg\"", "\"video.gif\"", "listed twice")]
    [InlineData("\"still.jpg\"", "\"../still.jpg\"", "plain file name")]
    [InlineData("{ \"AdType\": 1, \"File\": \"icon.png\" }, ", "", "no icon")]
    [InlineData("\"AdType\": 2", "\"AdType\": 3", "AdType 3")]
    [InlineData("\"Name\": \"Test Game\"", "\"Name\": \"Test Game\", \"Colour\": 1", "Colour")]
    [InlineData("\"File\": \"still.jpg\"", "\"File\": \"still.png\"", "no file")]
    public void A_mistake_stops_the_load_with_the_files_name(string from, string to, string message)
    {
        // Only the last row gets here. With the copy in place the file exists, so the load gets
        // past the "no file" check and stops at the content instead, which changes the expected
        // word.
        if (to.Contains("still.png", StringComparison.Ordinal))
        {
            // A JPEG under a PNG name.
            File.Copy(Path.Combine(_data, "orvoads", "ads", "2001", "still.jpg"), Path.Combine(_data, "orvoads", "ads", "2001", "still.png"));
            message = "matching extension";
        }
        // Replace does nothing when the text is not found; the good catalogue would then load, and
        // the test would fail without telling why.
        Assert.Contains(from, Good, StringComparison.Ordinal);

        var ex = Assert.Throws<InvalidDataException>(() => Load(Good.Replace(from, to, StringComparison.Ordinal)));

        Assert.Contains("orvoads", ex.Message, StringComparison.Ordinal);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }
}
