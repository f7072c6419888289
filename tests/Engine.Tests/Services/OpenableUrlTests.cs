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
