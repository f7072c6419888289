namespace Engine.Tests.Services;

/// <summary>Which links may be opened: answers are kept, so asking again, or in turns, must give the same answer.</summary>
public sealed class OpenableUrlTests
{
    public static TheoryData<string?, bool> Links => new()
    {
        { "https://example.org/privacy", true },
        { "http://example.org", true },
        { "  https://example.org/terms  ", true },
        { "ftp://example.org/file", false },
        { "mailto:someone@example.org", false },
        { "example.org/privacy", false },
        { "", false },
        { "   ", false },
        { null, false },
        { "https://", false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_gets_the_same_answer_every_time_it_is_asked_about(string? url, bool openable)
    {
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(openable, Application.IsOpenableUrl(url));
            // Asked in turns with links of the other answer, as a screen with two buttons does.
            Assert.True(Application.IsOpenableUrl("https://example.org/other"));
            Assert.False(Application.IsOpenableUrl("ftp://example.org/other"));
        }
    }

    [Fact]
    public void Many_links_asked_in_turn_keep_their_answers()
    {
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < 200; i++)
            {
                Assert.True(Application.IsOpenableUrl($"https://example.org/{i}"));
                Assert.False(Application.IsOpenableUrl($"file:///tmp/{i}"));
            }
        }
    }
}

/// <summary>What the system's URL handler is given: the address that was checked, never the text as it came.</summary>
[Collection("Runtime")]
public sealed class OpenUrlTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    [InlineData("  https://example.org/terms  ", "https://example.org/terms")]
    [InlineData("\thttps://example.org/terms\r\n", "https://example.org/terms")]
    [InlineData("HTTPS://Example.ORG", "https://example.org/")]
    [InlineData("https://example.org/a page?q=a b", "https://example.org/a%20page?q=a%20b")]
    [InlineData("https://example.org/\u00e9t\u00e9", "https://example.org/%C3%A9t%C3%A9")]
    public void The_handler_gets_the_parsed_absolute_address(string text, string handed)
    {
        Assert.True(Application.OpenURL(text));

        Assert.Equal([handed], _host.OpenedUrls);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("-a https://example.org")]
    [InlineData("javascript:alert(1)")]
    public void A_refused_link_never_reaches_the_handler(string text)
    {
        Assert.False(Application.OpenURL(text));

        Assert.Empty(_host.OpenedUrls);
    }
}
