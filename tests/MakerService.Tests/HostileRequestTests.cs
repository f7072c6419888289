using System.Globalization;
using System.Text;
using MakerService.Endpoints;
using MakerService.Faults;
using MakerService.HouseAds;

namespace MakerService.Tests;

/// <summary>What a web page, a rebound host name or an oversized form can and cannot do to the service.</summary>
public sealed class HostileRequestTests : IClassFixture<ServiceFixture>
{
    private readonly ServiceFixture _service;

    public HostileRequestTests(ServiceFixture service)
    {
        _service = service;
        _service.Host.Faults.ClearAll();
    }

    private async Task<int> SwitchDownAsync(string? host, string? origin)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _service.Host.Url("admin/faults?endpoint=Project&kind=down"));
        if (host is not null)
        {
            request.Headers.Host = host;
        }
        if (origin is not null)
        {
            request.Headers.Add("Origin", origin);
        }
        using var response = await _service.Client.SendAsync(request);
        return (int)response.StatusCode;
    }

    [Theory]
    [InlineData(null, null, 200)]
    [InlineData("localhost", null, 200)]
    [InlineData("LocalHost:5080", null, 200)]
    [InlineData("127.0.0.1:6000", null, 200)]
    [InlineData("[::1]:5080", null, 200)]
    // A page on a name that its owner rebinds to 127.0.0.1 reaches the port with its own name.
    [InlineData("rebind.example:5080", null, 403)]
    [InlineData("localhost.rebind.example", null, 403)]
    [InlineData("127.0.0.1.rebind.example", null, 403)]
    [InlineData("127.0.0.2", null, 403)]
    // A page that posts to the loopback address itself carries its Origin, whatever it names.
    [InlineData(null, "https://ads.example", 403)]
    [InlineData("localhost:5080", "http://localhost:5080", 403)]
    [InlineData(null, "null", 403)]
    public async Task AdminCalls_AnswerOnlyLoopbackNamesWithoutAnOrigin(string? host, string? origin, int expected)
    {
        Assert.Equal(expected, await SwitchDownAsync(host, origin));

        Assert.Equal(expected == 200 ? FaultKind.Down : null, _service.Host.Faults.Peek(MakerEndpoint.Project)?.Kind);
    }

    [Fact]
    public async Task GarbageReplies_AreCappedAtOneMebibyte()
    {
        Assert.Equal(Fault.MaxGarbageBytes, Fault.Garbage(Fault.MaxBytes).Bytes);
        Assert.Equal(Fault.MaxGarbageBytes, (Fault.Garbage() with { Bytes = int.MaxValue }).Bytes);
        using (var set = await _service.Client.PostAsync(_service.Host.Url("admin/faults?endpoint=Placements&kind=garbage&bytes=67108864"), null))
        {
            Assert.Equal(200, (int)set.StatusCode);
        }

        using var response = await _service.SendAsync(MakerEndpoint.Placements);

        Assert.Equal(1024 * 1024, (await response.Content.ReadAsByteArrayAsync()).Length);
        // Padding is streamed, not made: an oversized reply keeps its larger cap.
        Assert.Equal(Fault.MaxBytes, Fault.Oversized(int.MaxValue).Bytes);
    }

    private static KeyValuePair<string, string>[] AdUrlForm(int projects, int extraFields = 0, int valueLength = 4) =>
    [
        KeyValuePair.Create("Signature", Forms.PoliceSignature),
        KeyValuePair.Create("Platform", "Google"),
        KeyValuePair.Create("Count", projects.ToString(CultureInfo.InvariantCulture)),
        .. Enumerable.Range(1, projects).Select(i => KeyValuePair.Create("ProjectId" + i.ToString(CultureInfo.InvariantCulture),
            (1002 + i % 5).ToString(CultureInfo.InvariantCulture).PadLeft(valueLength, '0'))),
        .. Enumerable.Range(1, extraFields).Select(i => KeyValuePair.Create("x" + i.ToString(CultureInfo.InvariantCulture), "")),
    ];

    private async Task<(int Status, string Text)> PostAdUrlsAsync(HttpContent content)
    {
        using var response = await _service.Client.PostAsync(_service.Host.Url(HouseAdEndpoints.PathOf(HouseAdEndpoint.AdUrls)), content);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task AForm_OfTheLongestGameRequestIsRead_OneFieldMoreIsRefused()
    {
        var longest = AdUrlForm(HouseAdEndpointsMap.MaxCount);
        var (status, text) = await PostAdUrlsAsync(new FormUrlEncodedContent(longest));
        Assert.Equal(200, status);
        Assert.StartsWith("{\"Data\":[{", text);

        (status, text) = await PostAdUrlsAsync(new FormUrlEncodedContent(AdUrlForm(HouseAdEndpointsMap.MaxCount, FormFields.MaxFields - longest.Length + 1)));

        Assert.Equal(413, status);
        Assert.Equal($"Invalid request: the form has more than {FormFields.MaxFields} fields", text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AForm_OfMoreThanSixtyFourKibibytesIsRefused_WithOrWithoutALength(bool chunked)
    {
        // A hundred project ids padded with zeros: each field well-formed, the whole too large.
        var body = Encoding.UTF8.GetBytes(await new FormUrlEncodedContent(AdUrlForm(100, valueLength: 700)).ReadAsStringAsync());
        Assert.True(body.Length > FormFields.MaxBytes);
        HttpContent content = chunked ? new StreamContent(new NoLengthStream(body)) : new ByteArrayContent(body);
        content.Headers.ContentType = new("application/x-www-form-urlencoded");

        var (status, text) = await PostAdUrlsAsync(content);

        Assert.Equal(413, status);
        Assert.Equal($"Invalid request: the form has more than {FormFields.MaxBytes} bytes", text);
    }

    [Fact]
    public async Task ARefusedForm_ReachesNoEndpointAndNoSwitch()
    {
        _service.Host.Received.Clear();
        var tooMany = Enumerable.Range(0, FormFields.MaxFields + 1).Select(i => KeyValuePair.Create("f" + i.ToString(CultureInfo.InvariantCulture), "1"));

        using var project = await _service.SendAsync(MakerEndpoint.Project, [.. Forms.Good(MakerEndpoint.Project), .. tooMany]);
        using var admin = await _service.Client.PostAsync(_service.Host.Url("admin/faults"),
            new FormUrlEncodedContent([KeyValuePair.Create("kind", "down"), .. tooMany]));

        Assert.Equal((413, 413), ((int)project.StatusCode, (int)admin.StatusCode));
        Assert.Equal(0, _service.Host.Received.Count(MakerEndpoint.Project));
        Assert.Null(_service.Host.Faults.Peek(MakerEndpoint.Project));
    }

    /// <summary>A body whose length the client cannot know, so it is sent in chunks.</summary>
    private sealed class NoLengthStream(byte[] bytes) : MemoryStream(bytes)
    {
        public override bool CanSeek => false;
    }
}
