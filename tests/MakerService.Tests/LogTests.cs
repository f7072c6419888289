using MakerService.Endpoints;

namespace MakerService.Tests;

/// <summary>The service's log names callers but never carries a signature or a key in clear.</summary>
public sealed class LogTests
{
    [Fact]
    public async Task LogLines_CarryFingerprintsNotSecrets()
    {
        var provider = new CapturingLog();
        await using var host = await MakerServiceHost.StartAsync(provider.Options());
        using var client = new HttpClient();
        const string wrongSignature = "wrong-but-still-secret-0123456789abcdef";

        foreach (var endpoint in MakerEndpoints.All)
        {
            (await ServiceFixture.Send(client, host, endpoint)).Dispose();
        }
        var mediation = await (await ServiceFixture.Send(client, host, MakerEndpoint.MediationIds)).Content.ReadAsStringAsync();
        (await ServiceFixture.Send(client, host, MakerEndpoint.Project, Forms.Project(MakerEndpoint.Project, signature: wrongSignature))).Dispose();
        // A client that mixes up its fields must not get a secret into the log that way either.
        (await ServiceFixture.Send(client, host, MakerEndpoint.Project,
            Forms.Project(MakerEndpoint.Project, projectId: Forms.PoliceSignature, platform: wrongSignature))).Dispose();
        (await ServiceFixture.Send(client, host, MakerEndpoint.PrivacyUrls, Forms.Privacy(brand: Forms.BusSignature))).Dispose();

        var log = string.Join('\n', provider.Lines);
        Assert.Contains("POST stg/fetchproject.php", log);
        Assert.Contains(Catalog.SignatureCheck.Fingerprint(Forms.PoliceSignature), log);
        Assert.Contains(Catalog.SignatureCheck.Fingerprint(wrongSignature), log);
        var secrets = new[] { Forms.PoliceSignature, Forms.BusSignature, wrongSignature }
            .Concat(System.Text.RegularExpressions.Regex.Matches(mediation, "\"AdKey\":\"([^\"]+)\"").Select(m => m.Groups[1].Value))
            .ToArray();
        Assert.True(secrets.Length > 10, "the mediation reply had no keys to look for");
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(secret, log);
        }
    }

    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a\r\nForged line", @"a\x0D\x0AForged line")]
    [InlineData("\u001b[2J\u001b]0;title\u0007", @"\x1B[2J\x1B]0;title\x07")]
    [InlineData("nul\0 tab\t del\u007f", @"nul\x00 tab\x09 del\x7F")]
    [InlineData("c1 \u0085 \u009b31m", @"c1 \x85 \x9B31m")]
    [InlineData(@"sent as \x0A", @"sent as \\x0A")]
    [InlineData("é ü 日本", "é ü 日本")]
    public void Safe_WritesControlCharactersSoTheLineReadsBack(string value, string logged) =>
        Assert.Equal(logged, Hosting.ServiceLog.Safe(value));

    [Fact]
    public async Task ARequestPath_CannotForgeALineOrReachTheTerminal()
    {
        var provider = new CapturingLog();
        await using var host = await MakerServiceHost.StartAsync(provider.Options());
        using var client = new HttpClient();

        using var response = await client.GetAsync(host.BaseUrl + "orvoads/ads/1002/x%0D%0A12:00:00 info: forged%1B%5B2J%C2%9B.png");

        Assert.Equal(404, (int)response.StatusCode);
        var line = Assert.Single(provider.Lines, l => l.Contains("forged", StringComparison.Ordinal));
        Assert.DoesNotContain(line, char.IsControl);
        Assert.Contains(@"x\x0D\x0A12:00:00 info: forged\x1B[2J\x9B.png -> 404", line);
    }

    [Fact]
    public async Task AMalformedChunkedBody_Is400WithOneLineAndNoStackTrace()
    {
        var provider = new CapturingLog();
        await using var host = await MakerServiceHost.StartAsync(provider.Options());
        var startLines = provider.Lines.Count;

        var reply = await RawHttp.SendAsync(host.BaseAddress,
            "POST /stg/fetchproject.php HTTP/1.1\r\n" +
            $"Host: {host.BaseAddress.Authority}\r\n" +
            "Content-Type: application/x-www-form-urlencoded\r\n" +
            "Transfer-Encoding: chunked\r\n" +
            "Connection: close\r\n\r\n" +
            "zz\r\nProjectId=1001\r\n0\r\n\r\n");

        Assert.StartsWith("HTTP/1.1 400", reply);
        Assert.Contains(ErrorTexts.InvalidRequest, reply);
        var line = Assert.Single(provider.Lines.Skip(startLines));
        Assert.StartsWith("POST /stg/fetchproject.php -> 400 refused: Invalid request: the body could not be read", line);
        Assert.DoesNotContain("Exception", line);
        Assert.DoesNotContain('\n', line);
    }
}
