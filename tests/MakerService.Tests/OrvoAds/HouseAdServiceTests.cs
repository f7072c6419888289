/*
 * Sends the house-ad requests to a running service in the order a game needs them: base address,
 * project list, ad links, then the creative files. Replies are read with the game's own readers
 * and error check where the game would use them, and the files are compared with those on disk.
 * One host is shared by the class, including its switches and received requests. The constructor
 * clears only the switches before each test, so a test that counts requests has to clear the
 * received ones itself. The log test starts its own host.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using MakerService.Faults;
using MakerService.HouseAds;
using Microsoft.Extensions.Logging;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;

namespace MakerService.Tests.OrvoAds;

/// <summary>The house-ad requests of the shipped data, their refusals, the creative files and the switches.</summary>
public sealed class HouseAdServiceTests : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// The shipped games on the Google store other than the default caller 1001, the same list the
    /// Google row of the project list test expects.
    /// </summary>
    private static readonly int[] s_promotedOnGoogle = [1002, 1003, 1004, 1005, 1006];

    private readonly ServiceFixture _service;

    public HouseAdServiceTests(ServiceFixture service)
    {
        _service = service;
        House.ClearAll();
    }

    private HouseAdSwitches House => _service.Host.HouseAds();

    /// <summary>
    /// Fields are sent in the order given. The status comes back with the text because refusals
    /// here also answer 200, so neither alone tells the whole result.
    /// </summary>
    private async Task<(int Status, string Text)> PostAsync(HouseAdEndpoint endpoint, params (string Name, string Value)[] form)
    {
        using var response = await _service.Client.PostAsync(_service.Host.Url(HouseAdEndpoints.PathOf(endpoint)),
            new FormUrlEncodedContent(form.Select(f => KeyValuePair.Create(f.Name, f.Value))));
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The defaults make a valid request for project 1001, so a test that changes one field knows
    /// which field caused the refusal.
    /// </summary>
    private static (string, string)[] ProjectForm(string projectId = "1001", string signature = Forms.PoliceSignature, string platform = "Google",
        string brand = "Zunder", string category = "Simulation") =>
        [("ProjectId", projectId), ("Signature", signature), ("Platform", platform), ("Brand", brand), ("Category", category)];

    /// <summary>
    /// Projects are numbered from 1 and counted at the end: Google with 1002 and 1003 gives
    /// ProjectId1=1002, ProjectId2=1003, Signature, Platform and Count=2.
    /// </summary>
    private static (string, string)[] AdUrlForm(string platform, params int[] projects) =>
    [
        .. projects.Select((p, i) => ("ProjectId" + (i + 1), p.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        ("Signature", Forms.PoliceSignature), ("Platform", platform), ("Count", projects.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)),
    ];

    [Fact]
    public async Task The_base_URL_is_the_root_the_caller_reached()
    {
        var (status, text) = await PostAsync(HouseAdEndpoint.BaseUrls, ("Signature", Forms.BusSignature), ("UrlType", "OrvoAds"));

        Assert.Equal(200, status);
        // The reply is plain text and includes the closing slash, since paths are appended to the
        // base address directly.
        Assert.Equal(_service.Host.BaseUrl, text);
    }

    [Theory]
    [InlineData("wrong", "OrvoAds", "Invalid signature")]
    [InlineData(Forms.PoliceSignature, "Ads", "Invalid UrlType")]
    [InlineData(Forms.PoliceSignature, "", "Invalid UrlType")]
    public async Task A_base_URL_request_from_no_known_project_or_of_another_kind_is_refused(string signature, string urlType, string error)
    {
        var (_, text) = await PostAsync(HouseAdEndpoint.BaseUrls, ("Signature", signature), ("UrlType", urlType));

        // The first row has a valid kind and the others a valid signature, so each row reaches
        // just the refusal it names.
        Assert.Equal(error, text);
        Assert.True(SharedUtils.HasError_AW(text));
    }

    [Theory]
    [InlineData("Google", new[] { 1002, 1003, 1004, 1005, 1006 })]
    [InlineData("Apple", new[] { 1002, 1004, 1005, 1006 })]
    [InlineData("Amazon", new[] { 1004, 1005 })]
    public async Task The_project_list_names_every_other_game_published_on_the_callers_store_with_its_messages(string platform, int[] expected)
    {
        var (status, text) = await PostAsync(HouseAdEndpoint.Projects, ProjectForm(platform: platform));

        Assert.Equal(200, status);
        // Read as the game reads it.
        Assert.True(global::OrvoAds.TryReadProjectList(text, out var ids, out var messages, out _), text);
        // The order counts as well as the content. 1003 is missing for Apple because it is not
        // published there, which the refusal rows below use too.
        Assert.Equal(expected, ids);
        Assert.Contains("{\"Id\":", text.Split('\n')[0], StringComparison.Ordinal);
        // Distinct folds several messages of one game into one, so this shows that each listed
        // game has at least one message and that no other game has any.
        Assert.Equal(expected, messages.Select(m => m.Project).Distinct());
        Assert.All(messages, m => Assert.False(string.IsNullOrWhiteSpace(m.PromoMessage)));
    }

    [Fact]
    public async Task A_promoted_game_is_never_promoted_to_itself()
    {
        // The caller is itself in the catalogue and sends its own signature and brand. The Google
        // list of 1002 to 1006 then shrinks to 1003 to 1006.
        var (_, text) = await PostAsync(HouseAdEndpoint.Projects, ProjectForm("1002", Forms.BusSignature, "Google", "Plexo"));

        Assert.True(global::OrvoAds.TryReadProjectList(text, out var ids, out _, out _));
        Assert.Equal([1003, 1004, 1005, 1006], ids);
    }

    /// <summary>
    /// Each row has a label for the failure message, the form, and the exact reply. A value nobody
    /// uses and a known value that belongs to another project get different texts: "Acme" is
    /// unknown, while "Plexo" is the brand of another signature and counts as a mismatch.
    /// </summary>
    public static TheoryData<string, (string, string)[], string> RefusedProjectLists() => new()
    {
        { "unknown project", ProjectForm(projectId: "4242"), "Sorry, project not found (Invalid ProjectId)" },
        { "not a number", ProjectForm(projectId: "10x"), "Invalid ProjectId" },
        { "wrong signature", ProjectForm(signature: Forms.BusSignature), "Invalid signature" },
        { "unknown store", ProjectForm(platform: "Steam"), "Invalid platform" },
        { "unpublished store", ProjectForm("1003", Forms.RallySignature, "Apple", "Morvik", "Racing"), "Invalid platform for this project (platform mismatch)" },
        { "unknown brand", ProjectForm(brand: "Acme"), "Invalid brand" },
        { "another brand", ProjectForm(brand: "Plexo"), "Invalid brand for this signature (brand mismatch)" },
        { "unknown category", ProjectForm(category: "Cooking"), "Invalid category" },
    };

    [Theory]
    [MemberData(nameof(RefusedProjectLists))]
    public async Task A_project_list_request_that_is_not_the_projects_own_is_refused_with_an_error_word(string what, (string, string)[] form, string error)
    {
        var (status, text) = await PostAsync(HouseAdEndpoint.Projects, form);

        // Even a refusal has status 200, so the game depends on the error word in the text.
        Assert.Equal(200, status);
        Assert.Equal(error, text);
        Assert.True(SharedUtils.HasError_AW(text), what);
    }

    [Fact]
    public async Task The_ad_urls_list_the_creatives_of_the_named_projects_in_order_with_their_store_link()
    {
        // Four projects are asked for, out of numerical order, to show that the reply follows the
        // request and not the catalogue.
        var (status, text) = await PostAsync(HouseAdEndpoint.AdUrls, AdUrlForm("Apple", 1006, 1003, 4242, 1002));

        Assert.Equal(200, status);
        var entries = JsonHelper.FromJson<CrossPromoURL>(text)!;
        // 1003 is not on the Apple store and 4242 is no game: neither has any.
        Assert.Equal([1006, 1006, 1006, 1002, 1002, 1002, 1002, 1002], entries.Select(e => e.Project));
        Assert.Equal(["1006/icon.png", "1006/interstitial-1.png", "1006/interstitial-2.jpg"], entries.Take(3).Select(e => e.FileLink));
        // 1006 has three creatives (1, 2, 2) and 1002 has five (1, 2, 2, 4, 7), which makes eight
        // entries; within a project they keep a fixed order.
        Assert.Equal([1, 2, 2, 1, 2, 2, 4, 7], entries.Select(e => e.AdType));
        // The link is the one for the Apple store, because the platform in the request chooses it.
        Assert.All(entries.Where(e => e.Project == 1002), e => Assert.Equal("https://apps.store.example/app/city-bus-driver/id6400001002", e.DownloadLink));
        // The game applies its own check to a link, so each one the service hands out has to pass
        // it.
        Assert.All(entries, e => Assert.True(OrvoCache.IsSafeLink(e.Project, e.FileLink)));
        Assert.Equal("Farm Tractor Days", entries[0].Name);
    }

    [Fact]
    public async Task No_projects_get_an_empty_list()
    {
        var (_, text) = await PostAsync(HouseAdEndpoint.AdUrls, ("Signature", Forms.PoliceSignature), ("Platform", "Google"), ("Count", "0"));

        // A count of 0 without any ProjectId field is a valid request, unlike -1, and gets an
        // empty list instead of an error.
        Assert.Equal("{\"Data\":[]}", text);
    }

    /// <summary>
    /// The form holds two projects. A count of 3 is acceptable in itself and fails on the missing
    /// ProjectId3, while 1001 is refused as a count before the projects are looked at. Store names
    /// are case-sensitive, so "google" is refused.
    /// </summary>
    [Theory]
    [InlineData("Count", "x", "Invalid Count")]
    [InlineData("Count", "-1", "Invalid Count")]
    [InlineData("Count", "1001", "Invalid Count")]
    [InlineData("Count", "3", "Invalid ProjectId")]
    [InlineData("Signature", "nobody", "Invalid signature")]
    [InlineData("Platform", "google", "Invalid platform")]
    public async Task An_ad_url_request_with_a_wrong_field_is_refused(string field, string value, string error)
    {
        // One value is replaced in an otherwise valid form and the field order is kept, so the
        // refusal can only come from that field.
        var form = AdUrlForm("Google", 1002, 1003).Select(f => f.Item1 == field ? (f.Item1, value) : f).ToArray();

        var (_, text) = await PostAsync(HouseAdEndpoint.AdUrls, form);

        Assert.Equal(error, text);
        Assert.True(SharedUtils.HasError_AW(text));
    }

    [Fact]
    public async Task Every_catalogue_link_is_served_as_the_shipped_file_with_its_type()
    {
        var (_, text) = await PostAsync(HouseAdEndpoint.AdUrls, AdUrlForm("Google", s_promotedOnGoogle));
        var links = JsonHelper.FromJson<CrossPromoURL>(text)!.Select(e => e.FileLink!).ToArray();
        // The fixed total keeps the loop from passing on an empty or shortened list; it has to
        // change when creatives are added to the shipped data.
        Assert.Equal(23, links.Length);

        foreach (var link in links)
        {
            using var response = await _service.Client.GetAsync(_service.Host.Url("orvoads/ads/" + link));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            // Anything other than .png and .jpg is expected to be a GIF, so a new kind of creative
            // needs its own arm here.
            var expectedType = Path.GetExtension(link) switch { ".png" => "image/png", ".jpg" => "image/jpeg", _ => "image/gif" };
            Assert.Equal(expectedType, response.Content.Headers.ContentType?.MediaType);
            // The body is compared byte for byte with the file in the test output folder, so a cut
            // or re-encoded picture fails.
            Assert.Equal(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Data", "orvoads", "ads", link)), await response.Content.ReadAsByteArrayAsync());
        }
    }

    /// <summary>
    /// The rows cover a file that does not exist, the catalogue file, paths with encoded dots and
    /// separators, a link in the wrong case and an empty link. The upper-case row must fail even on
    /// a file system that ignores case, because links are matched as text.
    /// </summary>
    [Theory]
    [InlineData("orvoads/ads/1002/missing.png")]
    [InlineData("orvoads/ads/catalogue.json")]
    [InlineData("orvoads/ads/%2e%2e/catalogue.json")]
    [InlineData("orvoads/ads/1002%2f..%2f..%2fcatalogue.json")]
    [InlineData("orvoads/ads/..%5ccatalogue.json")]
    [InlineData("orvoads/ads/%2fetc%2fpasswd")]
    [InlineData("orvoads/ads/1002/ICON.PNG")]
    [InlineData("orvoads/ads/")]
    public async Task Nothing_but_a_catalogue_link_is_served(string path)
    {
        using var response = await _service.Client.GetAsync(_service.Host.BaseUrl + path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // Either the creative endpoint's own answer or, for a path the client folded outside it, no route at all.
        Assert.Contains(await response.Content.ReadAsStringAsync(), new[] { "Not Found", "" });
    }

    [Fact]
    public async Task The_house_ad_switches_answer_for_their_endpoints_and_count_their_requests()
    {
        // Other tests of this class also fetch creatives from the shared host, and the count of
        // two below holds only from an empty list.
        House.ClearReceived();
        // The creative endpoint's own setting wins over the one for all, even though SetAll comes
        // later, and it is used up by one request.
        House.Set(HouseAdEndpoint.Creative, Fault.Status(503) with { Times = 1 });
        House.SetAll(Fault.ErrorWord());

        using (var first = await _service.Client.GetAsync(_service.Host.Url("orvoads/ads/1002/icon.png")))
        {
            Assert.Equal(503, (int)first.StatusCode);
        }
        // This endpoint has no setting of its own, so the error word set for all answers it.
        var (_, baseUrl) = await PostAsync(HouseAdEndpoint.BaseUrls, ("Signature", Forms.PoliceSignature), ("UrlType", "OrvoAds"));
        Assert.Equal(ErrorTexts(), baseUrl);
        // The creative setting is gone by now, so without this the next fetch would get the error
        // word set for all.
        House.ClearAll();
        using (var second = await _service.Client.GetAsync(_service.Host.Url("orvoads/ads/1002/icon.png")))
        {
            Assert.Equal(200, (int)second.StatusCode);
        }

        var creatives = House.Of(HouseAdEndpoint.Creative);
        // Both fetches are recorded, the one answered by the fault as well as the one that got the
        // file.
        Assert.Equal(2, creatives.Count);
        Assert.All(creatives, r => Assert.Equal("/orvoads/ads/1002/icon.png", r.Path));
        // The fields are kept even though the request was answered by a switch and not by the
        // endpoint.
        Assert.Equal(["Signature", "UrlType"], House.Of(HouseAdEndpoint.BaseUrls).Single().FieldNames);
        // The service's own switches are not the house-ad ones.
        Assert.Null(_service.Host.Faults.Peek(Endpoints.MakerEndpoint.Project));
    }

    /// <summary>
    /// Inside this class the bare name ErrorTexts means this method, so the type has to be named
    /// through its namespace.
    /// </summary>
    private static string ErrorTexts() => Endpoints.ErrorTexts.FaultErrorWord;

    [Fact]
    public async Task A_house_ad_switch_set_to_drop_drops_the_connection()
    {
        House.Set(HouseAdEndpoint.Projects, Fault.Down());

        await Assert.ThrowsAsync<HttpRequestException>(() => PostAsync(HouseAdEndpoint.Projects, ProjectForm()));
    }

    [Fact]
    public void The_shipped_creatives_are_whole_pictures_and_videos_the_game_takes()
    {
        // Loaded straight from disk without the host, so a damaged file is reported here by
        // project and file name.
        var catalogue = HouseAdCatalog.Load(Path.Combine(AppContext.BaseDirectory, "Data"));

        Assert.True(catalogue.Games.Count >= 4);
        var kinds = new HashSet<string>();
        foreach (var game in catalogue.Games)
        {
            foreach (var entry in game.Creatives)
            {
                // LinkOf builds the same text that FindCreative looks up, so each entry has to be
                // found; a null would stop the test here.
                var bytes = catalogue.FindCreative(HouseAdCatalog.LinkOf(game, entry))!.Bytes;
                Assert.True(CreativeFile.IsComplete(bytes, out var problem), $"{game.ProjectId}/{entry.File}: {problem}");
                kinds.Add(Path.GetExtension(entry.File));
                // These two types are the videos; they must be readable as GIF, last 6 to 15
                // seconds and share one picture size.
                if (entry.AdType is 4 or 7)
                {
                    Assert.True(Engine.GifFile.TryProbe(bytes, out var video));
                    // Longer than the interstitial video's wait for its close button.
                    Assert.InRange(video.LengthSeconds, 6, 15);
                    Assert.Equal((480, 270), (video.Width, video.Height));
                }
            }
        }
        // The set collects the extensions that were seen, so the test also fails when one of the
        // three kinds is no longer shipped or a new one appears.
        Assert.Equal([".gif", ".jpg", ".png"], kinds.Order());
    }

    [Fact]
    public async Task The_log_names_callers_without_their_signature()
    {
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Not declared with await using, because the host has to be stopped before the lines are
        // read and not at the end of the test.
        var host = await MakerServiceHost.StartAsync(new MakerServiceOptions
        {
            ConfigureLogging = logging => logging.ClearProviders().AddProvider(new LineProvider(lines)),
        });
        using var client = new HttpClient();

        await client.PostAsync(host.Url(HouseAdEndpoints.PathOf(HouseAdEndpoint.Projects)),
            new FormUrlEncodedContent(ProjectForm().Select(f => KeyValuePair.Create(f.Item1, f.Item2))));
        (await client.GetAsync(host.Url("orvoads/ads/1004/video.gif"))).Dispose();
        // Stopping waits for the requests in flight, and so for their log lines.
        await host.DisposeAsync();

        var log = string.Join('\n', lines);
        // The match runs from the method to the fingerprint, so it also fixes the order of the
        // logged fields and shows the signature only as its fingerprint.
        Assert.Contains("POST orvoads/scripts/fetchcpproject.php ProjectId=1001 Platform=Google Signature=" + Catalog.SignatureCheck.Fingerprint(Forms.PoliceSignature), log);
        Assert.Contains("GET orvoads/ads/1004/video.gif -> 200 ok", log);
        Assert.DoesNotContain(Forms.PoliceSignature, log);
    }

    /// <summary>
    /// The queue is handed in by the test and not owned by the provider, so the lines can still be
    /// read after the host and its providers are disposed.
    /// </summary>
    private sealed class LineProvider(System.Collections.Concurrent.ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Line(lines);

        public void Dispose()
        {
        }

        private sealed class Line(System.Collections.Concurrent.ConcurrentQueue<string> lines) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => true;

            /// <summary>
            /// The exception goes only to the formatter, so its text is kept only if the formatter
            /// writes it; LogTests appends it and so searches more.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                lines.Enqueue(formatter(state, exception));
        }
    }
}
