/*
 * Starts the whole game and runs it past the splash, checking when the first notification question
 * appears and that the consent question is not up with it.
 */
using Engine;
using OrvoWorks.Content;
using OrvoWorks.Platform.Native;

namespace Game.Tests.Native;

public sealed class FirstStartQuestionTests : SceneTestBase
{
    [Fact]
    public void The_notification_question_waits_for_the_splash_and_never_stands_over_the_consent_question()
    {
        GameContent.Start();
        Host.RunFor(2.5f);
        Assert.Equal("SplashScreen", SceneManager.GetActiveScene().Name);
        Assert.Null(NativeServices.Local?.CurrentAlert);

        var asked = Host.RunUntil(() => NativeServices.Local?.CurrentAlert is not null, 25f);
        Assert.True(asked, "the first start never asked for notifications");
        Assert.NotEqual("SplashScreen", SceneManager.GetActiveScene().Name);
        var consent = AdWeave.Instance?.GetComponent<OrvoWorks.AdWeave.AW_PrivacyConsent>();
        // The pattern is false for a missing component too, so a start without the consent
        // dialogue passes.
        Assert.False(consent is { IsDialogueShown: true }, "both questions are on screen at once");
    }
}
