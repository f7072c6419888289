/*
 * Checks how the catalog is loaded from a data folder, with good data and with one mistake at a
 * time. Each test gets its own copy of the shipped folder, breaks or edits a single file in it,
 * and loads the catalog or starts the service from the copy. Loading must stop with an
 * InvalidDataException that names the file and the mistake. The copy is deleted after each test,
 * and the shipped files are read but not changed.
 */
using MakerService.Catalog;

namespace MakerService.Tests;

/// <summary>A data folder with a mistake stops the service at start and names the file.</summary>
public sealed class CatalogTests : IDisposable
{
    private static readonly string s_shippedData = Path.Combine(AppContext.BaseDirectory, "Data");

    /// <summary>
    /// A new Guid for each instance keeps test cases out of each other's folders, also when they
    /// run at the same time.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "maker-data-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// File.Copy does not create folders, so each target's folder is made first; creating one that
    /// already exists does no harm.
    /// </summary>
    public CatalogTests()
    {
        foreach (var file in Directory.GetFiles(s_shippedData, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_data, Path.GetRelativePath(s_shippedData, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// The assert guards the tests themselves: if the shipped data no longer held the text, Replace
    /// would change nothing and the test would fail for a misleading reason. Replace changes all
    /// occurrences in the file.
    /// </summary>
    private void Edit(string file, string from, string to)
    {
        var path = Path.Combine(_data, file);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    [Fact]
    public void ShippedData_Loads()
    {
        var catalog = MakerCatalog.Load(s_shippedData);

        Assert.Equal([1001, 1002, 1003], catalog.Projects.Select(p => p.Id).Order());
        // Project 1003 has no mediation data and this is valid, so a missing mediation entry must
        // load as null and not as an error.
        Assert.Null(catalog.FindProject(1003)!.Mediation);
    }

    /// <summary>
    /// Each row breaks one rule, such as a misspelt name, a repeated platform, a negative interval
    /// or a link without https. Some rules span files: giving project 1002 the signature of 1001 is
    /// a clash that neither file shows alone. The last row makes the JSON itself unreadable, and
    /// the error must still name the file.
    /// </summary>
    [Theory]
    [InlineData("stagecraft/1001.json", "\"LevelFailed\"", "\"Levelfailed\"", "unknown placement 'Levelfailed'")]
    [InlineData("stagecraft/1001.json", "\"Placements\"", "\"Placments\"", "Placments")]
    [InlineData("stagecraft/1001.json", "\"CampaignType\": \"BrandCampaign\"", "\"CampaignType\": \"Brand\"", "unknown campaign type")]
    [InlineData("stagecraft/1001.json", "\"UDP\":", "\"Windows\":", "no project record for the published platform UDP")]
    [InlineData("projects/1001.json", "\"Amazon\", \"UDP\"", "\"Amazon\", \"Amazon\"", "listed twice")]
    [InlineData("projects/1001.json", "\"Brand\": \"Zunder\"", "\"Brand\": \"Zundr\"", "unknown brand 'Zundr'")]
    [InlineData("projects/1002.json", Forms.BusSignature, Forms.PoliceSignature, "signature is already used")]
    [InlineData("projects/1002.json", "\"ProjectId\": 1002", "\"ProjectId\": 1009", "file name must be the project id")]
    [InlineData("mediation/1001.json", "srv-medkey-google-1001-a41c", "Invalid-key", "contains a word the game reads as an error")]
    [InlineData("mediation/1001.json", "\"BannerSize\": \"BANNER\"", "\"BannerSize\": \"HUGE\"", "unknown banner size 'HUGE'")]
    [InlineData("mediation/1002.json", "\"Platform\": \"Google\"", "\"Platform\": \"UDP\"", "only Google, Apple and Amazon")]
    [InlineData("privacy/brands.json", "https://legal.zunder-games.example/privacy-policy", "http://legal.zunder-games.example/privacy-policy", "absolute https")]
    [InlineData("intervalads/adConfig.json", "\"GoogleInterval\": 45", "\"GoogleInterval\": -45", "negative value")]
    [InlineData("region/pubvendors.json", "true", "yes", "pubvendors.json")]
    public void AMistake_IsReportedWithTheFile(string file, string from, string to, string expected)
    {
        Edit(file, from, to);

        var error = Assert.Throws<InvalidDataException>(() => MakerCatalog.Load(_data));

        // The full path is expected, so that someone starting the service with a different data
        // folder can see which copy is wrong.
        Assert.Contains(Path.Combine(_data, file), error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void AMissingProjectRecordFile_IsReported()
    {
        // The matching file under projects stays in place, so the catalog knows project 1002 and
        // has to miss its record.
        File.Delete(Path.Combine(_data, "stagecraft", "1002.json"));

        var error = Assert.Throws<InvalidDataException>(() => MakerCatalog.Load(_data));

        Assert.Contains("1002.json", error.Message);
    }

    [Fact]
    public async Task TheServiceAnswers_FromTheDataFolderItIsGiven()
    {
        // The new address is just as valid as the old one, so loading succeeds. Seeing it in the
        // answer proves that the service read this folder and not the shipped data.
        Edit("privacy/brands.json", "https://legal.zunder-games.example/privacy-policy", "https://legal.zunder-games.example/edited-policy");

        await using var host = await MakerServiceHost.StartAsync(new MakerServiceOptions { DataPath = _data });
        using var client = new HttpClient();
        var response = await client.PostAsync(host.Url("aw/fetchPrivacyURL.php"), new FormUrlEncodedContent(Forms.Privacy()));

        Assert.Contains("edited-policy", await response.Content.ReadAsStringAsync());
    }
}
