/*
 * Checks that on-screen prompts name keyboard keys or pad buttons according to the device used
 * last. The tests switch device by pressing something on it, step the host so the texts can
 * refresh, and read the labels from the scene. One test covers the objective line, button hints
 * and walk pads, including a rebound key; the other walks through the five first-day tips.
 */
using Engine;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Content.Ui;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Shift;

/// <summary>The prompts on screen name the keys while the keyboard was used last and the pad's buttons once the pad was.</summary>
public sealed class PromptTests : ShiftTestBase
{
    private static string Objective => GC.Interface.ObjectiveText!.Content;

    /// <summary>
    /// The hint is the text on the button's child named "Key"; a button without that child fails
    /// here.
    /// </summary>
    private static string HintOn(Button button) => button.Transform.Find("Key")!.SceneObject.GetComponent<Text>()!.Content;

    private static Button Lights => SceneObject.Find("LightsButton")!.GetComponent<Button>()!;

    private static Button Pause => SceneObject.Find(GamePlayScreen.PauseButtonName)!.GetComponent<Button>()!;

    [Fact]
    public void The_objective_line_and_the_button_hints_follow_the_device_used_last()
    {
        // Turned on before the shift starts, since the labels on the on-screen walk pads are read
        // below.
        OrvoWorks.Stagecraft.OnScreenControls.Stored = true;
        Start(2);
        // The get-on prompt is the tail of the objective line and needs the walker beside the
        // bike.
        Teleport(Walker, BesideTheBike);
        Assert.EndsWith("Press [E] to get on your bike", Objective);
        Assert.Equal(("[E]", "[L]", "[Esc]"), (HintOn(Hud.EnterBikeButton), HintOn(Lights), HintOn(Pause)));

        // A pad button that does nothing here is enough to make the pad the device in hand.
        Host.PressPadButton(PadButton.LeftBumper);
        Host.Step();
        Assert.EndsWith("Press [X] to get on your bike", Objective);
        // The same line carries two prompts, the duty text in front and the bike text at the end,
        // and both must have switched.
        Assert.StartsWith("Ride to the duty post and press A", Objective);
        Assert.Equal(("[X]", "[Y]", "[Start]"), (HintOn(Hud.EnterBikeButton), HintOn(Lights), HintOn(Pause)));
        // The touch pads name the stick and the triggers.
        Assert.Equal("L-stick \u2191", Hud.WalkControls.ButtonFor(ControlRole.WalkForward)!.KeyLabel!.Content);

        // One key press is enough to hand the prompts back to the keyboard.
        Host.PressKey(Key.Z);
        Host.Step();
        Assert.EndsWith("Press [E] to get on your bike", Objective);
        Assert.Equal(("[E]", "[L]"), (HintOn(Hud.EnterBikeButton), HintOn(Lights)));
        Assert.Equal("W \u2191", Hud.WalkControls.ButtonFor(ControlRole.WalkForward)!.KeyLabel!.Content);

        // A rebound key is the one named.
        Assert.True(ControlBindings.Current.TryRebind(GameAction.GetOn, Key.G, out _));
        Host.Step(2);
        Assert.EndsWith("Press [G] to get on your bike", Objective);
        Assert.Equal("[G]", HintOn(Hud.EnterBikeButton));
    }

    [Fact]
    public void The_first_day_tips_name_the_keys_or_the_pad_buttons_as_each_shows()
    {
        Start(1);
        var tutorial = SceneObject.FindObjectOfType<OrvoWorks.Stagecraft.Controllers.GameTutorial>(includeInactive: true)!;
        // Tips are numbered from 1 and the array from 0, so Tip(1) reads Instructions[0].
        string Tip(int n) => tutorial.Instructions[n - 1].Instruction!.GetComponentInChildren<PromptText>()!.Label!.Content;
        // Waits up to 10 seconds for both the count and the open panel, so a tip is not read while
        // its panel is still hidden.
        void ShowTip(int n) => Assert.True(Host.RunUntil(() => tutorial.count == n && tutorial.TutorialPanel!.ActiveInHierarchy, 10f), "tip " + n + " did not show");

        ShowTip(1);
        Assert.Contains("the key to press", Tip(1));
        Host.PressPadButton(PadButton.LeftBumper);
        Host.Step();
        // The tip already on screen must change its wording in place.
        Assert.Contains("the button to press", Tip(1));

        Host.PressPadButton(PadButton.A); // "Got it"
        ShowTip(2);
        Host.PressPadButton(PadButton.A);
        ShowTip(3);
        Assert.Contains("[Y] switches the police lights and siren, [RB] changes the camera", Tip(3));
        Host.PressKey(Key.Z);
        Host.Step();
        Assert.Contains("[L] switches the police lights and siren, [C] changes the camera", Tip(3));

        // Pressing A closes tip 3 and also makes the pad the current device again, which is why
        // tip 4 is expected to name [Start] after the key press above.
        Host.PressPadButton(PadButton.A);
        ShowTip(4);
        Assert.Contains("with [Start] at any time", Tip(4));
        Host.PressPadButton(PadButton.A);
        ShowTip(5);
        Assert.StartsWith("Ride with the left stick to steer, RT for throttle and LT to brake and back up. [X] gets on and off the bike, [Y] switches the siren.", Tip(5));
        Assert.Contains("press [A] to take your duties and [A] to report; [A] does the action shown on screen", Tip(5));
    }
}
