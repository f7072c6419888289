/*
 * Sets faults through the switches of a service running in the test process, then sends it HTTP
 * requests and compares the replies with healthy ones. xUnit makes a new instance for each test
 * case but shares one ServiceFixture across the class, so the host, its switches and its list of
 * received requests outlive a test. The constructor therefore clears the switches before each
 * case, and no test has to clean up after itself. A test that needs the healthy reply for
 * comparison must fetch it before it sets the fault.
 */
using System.Text;
using System.Text.Json;
using MakerService.Endpoints;
using MakerService.Faults;

namespace MakerService.Tests;

/// <summary>Each fault switch on each endpoint, set through the in-process options.</summary>
public sealed class FaultSwitchTests : IClassFixture<ServiceFixture>
{
    private readonly ServiceFixture _service;

    public FaultSwitchTests(ServiceFixture service)
    {
        _service = service;
        _service.Host.Faults.ClearAll();
    }

    private FaultSwitches Faults => _service.Host.Faults;

    public static TheoryData<MakerEndpoint> AllEndpoints() => new(MakerEndpoints.All);

    /// <summary>
    /// These are the endpoints ClientChecks.Rejects has a case for; it throws
    /// ArgumentOutOfRangeException for the others, so adding one here means adding a case there.
    /// </summary>
    public static TheoryData<MakerEndpoint> ErrorWordEndpoints() =>
        new(MakerEndpoint.Project, MakerEndpoint.Placements, MakerEndpoint.MediationIds, MakerEndpoint.PrivacyUrls);

    [Theory]
    [MemberData(nameof(AllEndpoints))]
    public async Task Down_DropsTheConnectionWithoutAReply(MakerEndpoint endpoint)
    {
        Faults.Set(endpoint, Fault.Down());

        await Assert.ThrowsAsync<HttpRequestException>(() => _service.SendAsync(endpoint));
        // The request is recorded although it got no reply, which shows that it reached the
        // service and was dropped there, not that the host was unreachable.
        Assert.Equal(endpoint, _service.Host.Received.All.Last().Endpoint);
    }

    [Theory]
    [MemberData(nameof(AllEndpoints))]
    public async Task ErrorStatus_AnswersThatStatus(MakerEndpoint endpoint)
    {
        Faults.Set(endpoint, Fault.Status(503));

        var (status, text) = await _service.TextAsync(endpoint);

        Assert.Equal(503, status);
        // The body is the reason phrase of the status, not an empty text.
        Assert.Equal("Service Unavailable", text);
    }

    [Theory]
    [MemberData(nameof(ErrorWordEndpoints))]
    public async Task ErrorWord_IsAnErrorForTheGame(MakerEndpoint endpoint)
    {
        Faults.Set(endpoint, Fault.ErrorWord());

        var (status, text) = await _service.TextAsync(endpoint);

        Assert.Equal(200, status);
        // The status is still 200, so the game can only see the error in the text; the second
        // argument prints that text when the check fails.
        Assert.True(ClientChecks.Rejects(endpoint, text), text);
    }

    [Fact]
    public async Task ErrorWord_CarriesTheGivenText()
    {
        Faults.Set(MakerEndpoint.MediationIds, Fault.ErrorWord(ErrorTexts.NoMediationData));

        var (_, text) = await _service.TextAsync(MakerEndpoint.MediationIds);

        // The literal pins the constant to one of the exact, case-sensitive texts that the game
        // looks for on this endpoint.
        Assert.Equal("No Data", text);
    }

    [Theory]
    [MemberData(nameof(AllEndpoints))]
    public async Task Garbage_Is200WithBytesThatAreNotJson(MakerEndpoint endpoint)
    {
        Faults.Set(endpoint, Fault.Garbage(2048));

        using var response = await _service.SendAsync(endpoint);
        // Read as bytes, because decoding to text would replace invalid sequences and so change
        // both the length and the values.
        var bytes = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal(2048, bytes.Length);
        // No JSON value can start with a byte of 0x80 or above, so parsing fails whatever the
        // bytes are, and no ASCII error word can turn up among them.
        Assert.All(bytes, b => Assert.True(b >= 0x80));
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(bytes));
    }

    [Theory]
    [MemberData(nameof(AllEndpoints))]
    public async Task Oversized_IsTheNormalReplyPaddedToTheSize(MakerEndpoint endpoint)
    {
        // Fetched while no fault is set; after the Set below this call would return the padded
        // reply.
        var (_, normal) = await _service.TextAsync(endpoint);
        const int size = 3 * 1024 * 1024;
        Faults.Set(endpoint, Fault.Oversized(size));

        var (status, text) = await _service.TextAsync(endpoint);

        Assert.Equal(200, status);
        // The size counts UTF-8 bytes, not characters, so the padding has to allow for non-ASCII
        // text in the reply.
        Assert.Equal(size, Encoding.UTF8.GetByteCount(text));
        // The probe's empty 204 becomes a padded 200 "ok"; the rest keep their reply in front.
        Assert.Equal(endpoint == MakerEndpoint.Connectivity ? "ok" : normal, text.TrimEnd(' '));
    }

    [Theory]
    [MemberData(nameof(AllEndpoints))]
    public async Task Slow_StillAnswersTheNormalReply(MakerEndpoint endpoint)
    {
        var (normalStatus, normal) = await _service.TextAsync(endpoint);
        Faults.Set(endpoint, Fault.Slow(20));

        var (status, text) = await _service.TextAsync(endpoint);

        // Compared with the status fetched beforehand and not with 200, since the connectivity
        // probe answers 204.
        Assert.Equal(normalStatus, status);
        Assert.Equal(normal, text);
    }

    [Fact]
    public async Task Slow_OutlastsAClientThatWillNotWait()
    {
        Faults.Set(MakerEndpoint.Project, Fault.Slow(10_000));
        // A separate client keeps the 200 ms limit away from the client the other tests share. The
        // delay is 10 seconds, fifty times the limit, so a slow machine does not change the
        // outcome.
        using var impatient = new HttpClient { Timeout = TimeSpan.FromMilliseconds(200) };

        await Assert.ThrowsAnyAsync<TaskCanceledException>(() => ServiceFixture.Send(impatient, _service.Host, MakerEndpoint.Project));
    }

    [Fact]
    public async Task AnEndpointsOwnSetting_WinsOverTheOneForAll()
    {
        // The setting for all is made first and the endpoint's own second; both stay stored, and
        // the own one is looked at first.
        Faults.SetAll(Fault.Status(500));
        Faults.Set(MakerEndpoint.Project, Fault.ErrorWord());

        Assert.Equal(ErrorTexts.FaultErrorWord, (await _service.TextAsync(MakerEndpoint.Project)).Text);
        Assert.Equal(500, (await _service.TextAsync(MakerEndpoint.Placements)).Status);

        // Clearing removes only the endpoint's own setting, so the 500 set for all shows through
        // again; it takes ClearAll to get the healthy replies back.
        Faults.Clear(MakerEndpoint.Project);
        Assert.Equal(500, (await _service.TextAsync(MakerEndpoint.Project)).Status);

        Faults.ClearAll();
        Assert.Equal(200, (await _service.TextAsync(MakerEndpoint.Placements)).Status);
        Assert.Equal(204, (await _service.TextAsync(MakerEndpoint.Connectivity)).Status);
    }

    [Fact]
    public async Task ASettingForOneEndpoint_LeavesTheOthersAlone()
    {
        Faults.Set(MakerEndpoint.Connectivity, Fault.Down());

        foreach (var other in MakerEndpoints.All.Where(e => e != MakerEndpoint.Connectivity))
        {
            Assert.Equal(200, (await _service.TextAsync(other)).Status);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ALimitedSetting_SwitchesItselfOffAfterItsRequests(bool forAll)
    {
        // With Times at 2, the first request leaves 1, the second removes the setting, and the
        // third gets the normal 204.
        var fault = Fault.Down() with { Times = 2 };
        if (forAll)
        {
            Faults.SetAll(fault);
        }
        else
        {
            Faults.Set(MakerEndpoint.Connectivity, fault);
        }

        await Assert.ThrowsAsync<HttpRequestException>(() => _service.SendAsync(MakerEndpoint.Connectivity));
        // Peek does not use up a request: the count is still 1 afterwards, and the next request is
        // still dropped.
        Assert.Equal(1, Faults.Peek(MakerEndpoint.Connectivity)?.Times);
        await Assert.ThrowsAsync<HttpRequestException>(() => _service.SendAsync(MakerEndpoint.Connectivity));
        Assert.Null(Faults.Peek(MakerEndpoint.Connectivity));
        Assert.Equal(204, (await _service.TextAsync(MakerEndpoint.Connectivity)).Status);
    }

    [Fact]
    public void Bounds_AreClampedOrRefused()
    {
        // Delays and sizes outside their range are pulled to the nearest bound, while a status of
        // 200 or a count of 0 throws.
        Assert.Equal(Fault.MaxDelayMs, Fault.Slow(int.MaxValue).DelayMs);
        Assert.Equal(0, Fault.Slow(-5).DelayMs);
        Assert.Equal(Fault.MaxBytes, Fault.Oversized(int.MaxValue).Bytes);
        Assert.Throws<ArgumentOutOfRangeException>(() => Fault.Status(200));
        // A with expression copies the record and then sets Times, so the check has to sit in the
        // property's setter to catch this.
        Assert.Throws<ArgumentOutOfRangeException>(() => Fault.Down() with { Times = 0 });
    }
}
