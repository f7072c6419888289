/*
 * Checks the Controls page of the settings panel from the player's side: opening it, giving an
 * action a new key, and playing with the result. SettingsPanelBuilder.Build runs before Start in
 * each test, so the panel exists when the page is looked for. OpenControls then leads from play to
 * the page, Rebind changes one action, and BackToPlay returns to the shift. Results are read from
 * the page's message, from ControlBindings.Current, from the stored text and from how the bike
 * answers.
 */
using Engine;
using OrvoWorks.Content.Framework;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Stagecraft;

namespace Game.Tests.Shift;

/// <summary>The Controls page of the settings panel: a key rebound there drives the game, a taken key is refused, the defaults come back.</summary>
public sealed class RebindingTests : ShiftTestBase
{
    private static ControlBindings Bindings => ControlBindings.Current;

    private static ControlsPage Page => SceneObject.FindObjectOfType<ControlsPage>(includeInactive: true)!;

    private static string Message => Page.Message!.Content;

    private static string KeysShown(GameAction action) =>
        SceneObject.Find(ControlsPageBuilder.KeyButtonName(action))!.GetComponentInChildren<Text>()!.Content;

    /// <summary>From play: pause, settings, the Controls page, as a player gets there.</summary>
    private void OpenControls()
    {
        Host.PressKey(Key.Escape);
        // With the game paused, S opens the settings; the same key brakes in play, so Escape has
        // to come first.
        Host.PressKey(Key.S);
        Assert.True(Host.Click(ControlsPageBuilder.OpenButtonName), "no Controls button on the settings card");
        Assert.True(Page.IsOpen);
    }

    /// <summary>
    /// Clicks the action's key button, which makes the page wait, then presses the key. Waiting
    /// ends whether the key is taken or refused, so callers must look at the message or the
    /// bindings to learn which. The page must be open.
    /// </summary>
    private void Rebind(GameAction action, Key key)
    {
        Assert.True(Host.Click(ControlsPageBuilder.KeyButtonName(action)), "no keys button for " + action);
        Assert.Equal(action, Page.Waiting);
        Host.PressKey(key);
        Assert.Null(Page.Waiting);
    }

    /// <summary>Back from the page, the settings panel and the pause screen, with Escape each time.</summary>
    private void BackToPlay()
    {
        // Each Escape closes one layer only, so three are needed: page, settings panel, pause
        // screen.
        Host.PressKey(Key.Escape);
        Assert.False(Page.IsOpen);
        Host.PressKey(Key.Escape);
        Host.PressKey(Key.Escape);
        Assert.False(GC.Interface.PauseScreen!.ActiveInHierarchy);
    }

    [Fact]
    public void A_rebound_key_drives_the_bike_and_the_old_one_no_longer_does()
    {
        SettingsPanelBuilder.Build();
        Start(2);
        Teleport(Walker, BesideTheBike);
        Host.PressKey(Key.E);
        Assert.True(Switch.Riding);

        OpenControls();
        // Throttle starts with two keys. The rebind below replaces both, so the button then shows
        // "I" alone.
        Assert.Equal("W / \u2191", KeysShown(GameAction.Throttle));
        Assert.Equal("RT", Page.Rows.Single(r => r.Action == GameAction.Throttle).PadText!.Content);
        Rebind(GameAction.Throttle, Key.I);
        Assert.Equal("Throttle is now I.", Message);
        Assert.Equal("I", KeysShown(GameAction.Throttle));
        // Only getting off moves to G; getting on is an action of its own.
        Rebind(GameAction.GetOff, Key.G);
        BackToPlay();

        var input = Parts.Rig.Input;
        Host.HoldKey(Key.W, true);
        Host.Step();
        Assert.Equal(0f, input.Throttle);
        Host.HoldKey(Key.W, false);
        Host.HoldKey(Key.I, true);
        Host.Step();
        Assert.Equal(1f, input.Throttle);
        Host.RunFor(1f);
        Assert.True(Parts.Rig.Bike.Controller!.Speed > 1f, "the rebound key did not ride the bike");
        Host.HoldKey(Key.I, false);

        // The get-off button answers its new key, and names it.
        Host.PressKey(Key.E);
        Assert.True(Switch.Riding, "the old key still gets off");
        Host.RunFor(3f);
        Host.PressKey(Key.G);
        Assert.False(Switch.Riding, "the new key did not get off");
        Assert.Equal("[G]", Hud.ExitBikeButton.Transform.Find("Key")!.SceneObject.GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// Each refused row gives the whole message, which names the action that holds the key. E both
    /// gets on and gets off, yet for Throttle the message names Get off, because only that one
    /// belongs to riding. Enter and F11 are refused for any action shown here, as keys kept for
    /// menus and window. Q for Run is the row that succeeds.
    /// </summary>
    public static TheoryData<GameAction, Key, string?> Choices => new()
    {
        // action, key pressed, why it is refused (null: taken)
        { GameAction.Throttle, Key.T, "T is already bound to Take duties: not changed." },
        { GameAction.Throttle, Key.E, "E is already bound to Get off: not changed." },
        { GameAction.Siren, Key.R, "R is already bound to Report shift: not changed." },
        { GameAction.Throttle, Key.Enter, "Enter is kept for the menus and the window: not changed." },
        { GameAction.Lights, Key.F11, "F11 is kept for the menus and the window: not changed." },
        // The walking rider's keys are no riding keys: the same key serves one of each.
        { GameAction.Run, Key.Q, null },
        { GameAction.Throttle, Key.S, "S is already bound to Brake / reverse: not changed." },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_key_another_action_of_the_same_moment_has_is_refused_with_the_reason(GameAction action, Key key, string? refused)
    {
        SettingsPanelBuilder.Build();
        Start(2);
        OpenControls();
        // Copied before the rebind, so a later change to the bindings cannot alter what is
        // compared.
        var before = Bindings.KeysOf(action).ToArray();

        Rebind(action, key);

        if (refused is null)
        {
            // The new key replaces the action's whole list and is not added to it.
            Assert.Equal([key], Bindings.KeysOf(action));
            Assert.EndsWith("is now " + KeyNames.Label(key) + ".", Message);
        }
        else
        {
            Assert.Equal(refused, Message);
            Assert.Equal(before, Bindings.KeysOf(action));
        }
        // The page still answers: Escape while waiting keeps the keys and stays on the page.
        Assert.True(Host.Click(ControlsPageBuilder.KeyButtonName(GameAction.Camera)));
        // The first Escape only ends the waiting. Were the page not waiting, the same key would
        // close it, as BackToPlay relies on.
        Host.PressKey(Key.Escape);
        Assert.True(Page.IsOpen);
        Assert.Equal([Key.C], Bindings.KeysOf(GameAction.Camera));
        Assert.Equal("Camera keeps its keys.", Message);
    }

    [Fact]
    public void Restore_defaults_puts_every_key_back_and_keeps_them_so()
    {
        SettingsPanelBuilder.Build();
        Start(2);
        OpenControls();
        Rebind(GameAction.Throttle, Key.I);
        Rebind(GameAction.Camera, Key.V);
        // The stored text must already hold the changed key, otherwise finding the defaults there
        // later would prove nothing.
        Assert.Contains("\"Throttle\":[\"I\"]", Host.StoredControls, StringComparison.Ordinal);

        Assert.True(Host.Click(ControlsPageBuilder.RestoreButtonName));

        // Both default keys must return, in their order, although the rebind had left only one.
        Assert.Equal([Key.W, Key.Up], Bindings.KeysOf(GameAction.Throttle));
        Assert.Equal([Key.C], Bindings.KeysOf(GameAction.Camera));
        Assert.Equal("C", KeysShown(GameAction.Camera));
        // The saved text must follow as well, or the old rebind would still be what is stored.
        Assert.Contains("\"Throttle\":[\"W\",\"Up\"]", Host.StoredControls, StringComparison.Ordinal);
    }

    [Fact]
    public void The_pad_moves_over_the_page_and_b_goes_back_to_the_settings_card()
    {
        SettingsPanelBuilder.Build();
        Start(2);
        Host.PressPadButton(PadButton.Start);
        Host.PressPadButton(PadButton.DPadDown);
        // The pause screen's settings button, then the settings card's Controls button.
        Assert.True(Host.Click(OrvoWorks.Content.GameplayScene.GamePlayScreen.SettingsButtonName));
        Assert.True(Host.Click(ControlsPageBuilder.OpenButtonName));
        // Opening the page selects the first row by itself, so the pad has a place to move from.
        Assert.Same(Page.Rows[0].KeyButton, Host.Runtime.Ui.Selected);
        Host.PressPadButton(PadButton.DPadDown);
        Assert.Same(Page.Rows[1].KeyButton, Host.Runtime.Ui.Selected);
        Host.PressPadButton(PadButton.A);
        // The second row is Brake, so A on it starts waiting for a key for that action.
        Assert.Equal(GameAction.Brake, Page.Waiting);
        Host.PressPadButton(PadButton.B); // the pad has no key to give: it cancels
        Assert.Null(Page.Waiting);
        Assert.True(Page.IsOpen);
        // B did not leave the page while it was waiting; now that nothing waits, it does.
        Host.PressPadButton(PadButton.B);
        Assert.False(Page.IsOpen);
        Assert.True(STG_GameSettings.Instance!.SettingsPanel!.ActiveInHierarchy, "B went past the settings card");
        // The selection returns to the button that opened the page, so the pad is not left without
        // a focus.
        Assert.Equal(ControlsPageBuilder.OpenButtonName, Host.Runtime.Ui.Selected?.Name);
    }
}
