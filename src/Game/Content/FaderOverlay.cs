using Engine;

namespace OrvoWorks.Content;

/// <summary>
/// The fader's overlay: a full-screen black sheet over everything, with a fade-out that calls
/// <see cref="FadeEvents.OnFadeCompleted"/> once the screen is covered, and a fade-in.
/// </summary>
public static class FaderOverlay
{
    public const float FadeSeconds = 0.45f;

    public static Template Build(string name) => new(name, root =>
    {
        root.AddComponent<Canvas>().SortOrder = 10_000;
        var sheet = new SceneObject("Overlay", root.Transform);
        sheet.AddComponent<UiRect>().Stretch();
        sheet.AddComponent<Image>().Color = Color.FromHex("#05080D");
        sheet.AddComponent<ControlGroup>().Alpha = 0f;
        sheet.AddComponent<FadeEvents>();
        var anim = sheet.AddComponent<Animator>();
        // Fades keep their pace when the game is paused.
        anim.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        anim.Controller = new AnimatorController("Clear")
            .State("Clear", new AnimationClip("Clear", 0f).Alpha("", (0f, 0f)))
            .State("FadeOut", new AnimationClip("FadeOut", FadeSeconds) { Ease = Ease.InOut }
                .Alpha("", (0f, 0f), (FadeSeconds, 1f))
                .Event(FadeSeconds, nameof(FadeEvents.OnFadeCompleted)), next: "Covered")
            .State("Covered", new AnimationClip("Covered", 0f).Alpha("", (0f, 1f)))
            .State("FadeIn", new AnimationClip("FadeIn", FadeSeconds) { Ease = Ease.InOut }
                .Alpha("", (0f, 1f), (FadeSeconds, 0f)), next: "Clear")
            .OnTrigger("FadeOut", "FadeOut")
            .OnTrigger("FadeIn", "FadeIn");
    });

    public static void Register()
    {
        Resources.Register("OrvoWorks/FadeSystem/Fader (Landscape)", () => Build("Fader (Landscape)"));
        Resources.Register("OrvoWorks/FadeSystem/Fader (Portrait)", () => Build("Fader (Portrait)"));
    }
}
