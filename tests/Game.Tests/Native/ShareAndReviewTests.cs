/*
 * Checks sharing and the store review prompt through `Kit`, in a game run that the test advances
 * itself through `Run`. Each test opens a plain screen, makes its request, then feeds in clicks,
 * keys or time and reads the outcome back from the clipboard, the banner, the modal flags or the
 * recorded rating.
 */
using Engine;
using OrvoWorks.Platform.Native;

namespace Game.Tests.Native;

public sealed class ShareAndReviewTests : NativeTestBase
{
    [Theory]
    [InlineData("https://example.com/rate", "Traffic Police Rider\n Get this game now , It is awesome !\nhttps://example.com/rate")]
    [InlineData(null, "Traffic Police Rider\n Get this game now , It is awesome !")]
    [InlineData("", "Traffic Police Rider\n Get this game now , It is awesome !")]
    public void Sharing_puts_the_text_and_link_on_the_clipboard_and_reports_done(string? url, string expected)
    {
        OpenPlainScreen();
        var results = new List<ShareSheetResultCode>();

        Kit.ShowShareSheet(new ShareSheet("Traffic Police Rider\n Get this game now , It is awesome !", url), results.Add);

        Assert.Equal(expected, Run.ClipboardText);
        Assert.Equal([ShareSheetResultCode.Done], results);
        Assert.Equal([expected], Kit.SharedTexts);
        Assert.StartsWith("Copied to the clipboard", Kit.BannerText);
        // Time runs 0.2 seconds past the banner's lifetime, so the null check does not sit on the
        // exact moment it expires.
        Run.RunFor(LocalNativeServices.BannerSeconds + 0.2f);
        Assert.Null(Kit.BannerText);
    }

    [Fact]
    public void The_clipboard_hook_of_the_engine_reaches_the_host()
    {
        OpenPlainScreen();
        Assert.True(Application.SetClipboardText("hello"));
        Assert.Equal("hello", Run.ClipboardText);
    }

    public enum ReviewWay
    {
        SubmitButton,
        EnterKey,
        NotNowButton,
        EscapeKey,
    }

    [Theory]
    [InlineData(ReviewWay.SubmitButton, 4)]
    [InlineData(ReviewWay.EnterKey, 4)]
    [InlineData(ReviewWay.NotNowButton, null)]
    [InlineData(ReviewWay.EscapeKey, null)]
    public void The_review_prompt_takes_a_rating_of_stars_or_is_put_off(ReviewWay way, int? expected)
    {
        OpenPlainScreen();
        Kit.RequestStoreReview();
        Run.Step();
        Assert.True(Kit.IsStoreReviewShowing);
        Assert.False(Run.Click("Submit")); // nothing chosen yet
        Assert.True(Run.Click("Star 4"));
        // Choosing star 4 must fill it and leave star 5 an outline, so the rating shown is 4 and
        // not the full row.
        Assert.Equal("\u2605", Run.ReadText("Star 4"));
        Assert.Equal("\u2606", Run.ReadText("Star 5"));

        switch (way)
        {
            case ReviewWay.SubmitButton:
                Assert.True(Run.Click("Submit"));
                break;
            case ReviewWay.EnterKey:
                Run.Runtime.Ui.Selected = null; // Enter with the keyboard on no control sends the rating
                Run.PressKey(Key.Enter);
                break;
            case ReviewWay.NotNowButton:
                Assert.True(Run.Click("Not Now"));
                break;
            default:
                Run.PressKey(Key.Escape);
                break;
        }

        Assert.False(Kit.IsStoreReviewShowing);
        Assert.False(Kit.IsModalShowing);
        // Putting the prompt off leaves the rating null; only the two ways of sending it record
        // the 4.
        Assert.Equal(expected, Kit.LastStoreReviewRating);
        // A sum of zero shows that the key or click that closed the prompt did not also act on the
        // screen behind it.
        Assert.Equal(0, Screen.Plays + Screen.Backs);
    }

    [Fact]
    public void Asking_for_a_review_again_while_the_prompt_is_up_shows_one_prompt()
    {
        OpenPlainScreen();
        Kit.RequestStoreReview();
        Kit.RequestStoreReview();
        Run.Step();
        // One dismissal has to be enough: a second prompt stacked behind the first would keep the
        // modal flag set.
        Assert.True(Run.Click("Not Now"));

        Assert.False(Kit.IsModalShowing);
        Assert.Equal(2, Kit.StoreReviewRequests);
    }
}
