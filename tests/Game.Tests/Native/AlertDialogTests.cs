/*
 * Drives the in-window kit's modal alerts through simulated frames, clicks and key presses, then
 * checks which callbacks ran, which alert is current and whether a modal is still up. All but the
 * settings-panel test start from the plain screen of the base class, whose Play and Back buttons
 * sit on the same Enter and Escape keys the alerts use. A test shows a dialog, steps a frame so it
 * can take input, and then presses something. Callbacks append their label to one shared list, so
 * a single comparison checks both order and count.
 */
using Engine;
using OrvoWorks.Platform.Native;

namespace Game.Tests.Native;

public sealed class AlertDialogTests : NativeTestBase
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so the list
    /// starts empty every time.
    /// </summary>
    private readonly List<string> _pressed = new();

    private AlertDialog Confirmation() => new AlertDialog("Confirm your purchase", "Do you want to buy Coin Pack for 10 Gems?")
        .AddButton("Purchase", () => _pressed.Add("Purchase"))
        .AddCancelButton("Cancel", () => _pressed.Add("Cancel"));

    [Theory]
    [InlineData("Purchase")]
    [InlineData("Cancel")]
    public void A_clicked_button_closes_the_alert_and_then_runs_its_callback_once(string label)
    {
        OpenPlainScreen();
        AlertDialog? showingDuringCallback = null;
        var dialog = new AlertDialog("Confirm your purchase", "Buy it?")
            .AddButton("Purchase", () => { _pressed.Add("Purchase"); showingDuringCallback = Kit.CurrentAlert; })
            .AddCancelButton("Cancel", () => { _pressed.Add("Cancel"); showingDuringCallback = Kit.CurrentAlert; });
        dialog.Show();
        Run.Step();
        Assert.Same(dialog, Kit.CurrentAlert);

        Assert.True(Run.Click(label));
        // Two more frames give a repeated callback or a leftover button the chance to show up
        // before the checks.
        Run.Step(2);

        // This also gives the null check below its meaning: the variable starts as null, so only a
        // callback that ran can prove that no alert was current.
        Assert.Equal([label], _pressed);
        Assert.Null(showingDuringCallback);
        Assert.False(Kit.IsModalShowing);
        Assert.Null(SceneObject.Find(label));
    }

    /// <summary>
    /// The keyboard starts on Purchase, so Left moves to Cancel, and Left then Right ends on
    /// Purchase again. Space presses the reached button just as Enter does.
    /// </summary>
    public static TheoryData<Key[], string> KeyPresses => new()
    {
        { [Key.Enter], "Purchase" },
        { [Key.Escape], "Cancel" },
        { [Key.Left, Key.Enter], "Cancel" },      // Enter presses the button the keyboard moved to
        { [Key.Left, Key.Right, Key.Enter], "Purchase" },
        { [Key.Left, Key.Space], "Cancel" },
    };

    [Theory]
    [MemberData(nameof(KeyPresses))]
    public void Enter_presses_the_default_button_and_Escape_the_cancel_button(Key[] keys, string expected)
    {
        OpenPlainScreen();
        Confirmation().Show();
        Run.Step();

        foreach (var key in keys)
        {
            Run.PressKey(key);
        }

        // The exact match also shows that the arrow keys only move and record no press of their
        // own.
        Assert.Equal([expected], _pressed);
        Assert.False(Kit.IsModalShowing);
    }

    [Fact]
    public void The_buttons_name_the_keys_that_press_them()
    {
        OpenPlainScreen();
        Confirmation().Show();
        Run.Step();

        // Any missing link in the chain yields null, so a lost button or key label fails the
        // comparison instead of throwing.
        string? HintOf(string button) => SceneObject.Find(button)?.Transform.FindDeep("Key")?.SceneObject.GetComponent<Text>()?.Content;
        Assert.Equal("[Enter]", HintOf("Purchase"));
        Assert.Equal("[Esc]", HintOf("Cancel"));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void An_alert_with_one_plain_button_closes_on_either_key(Key key)
    {
        OpenPlainScreen();
        new AlertDialog("Purchase Failed", "You need 500 coins to buy this item.").AddButton("Ok", () => _pressed.Add("Ok")).Show();
        Run.Step();

        Run.PressKey(key);

        Assert.Equal(["Ok"], _pressed);
    }

    [Fact]
    public void Nothing_beneath_an_alert_can_be_clicked_or_reached_by_its_keys()
    {
        OpenPlainScreen();
        // The click before the alert proves Play is reachable, so the refusals below can only come
        // from the alert.
        Assert.True(Run.Click("Play"));
        Assert.Equal(1, Screen.Plays);

        new AlertDialog("Share Successfull", "Thank you for sharing our game.").AddCancelButton("Ok").Show();
        Run.Step();

        Assert.False(Run.Click("Play"));
        Assert.False(Run.Click("Back"));
        // A click by position must be swallowed by the backdrop without dismissing the alert.
        Run.ClickAt(new System.Numerics.Vector2(40, 40)); // on the backdrop, over Back
        Assert.True(Kit.IsModalShowing);
        Run.PressKey(Key.Enter);
        Assert.False(Kit.IsModalShowing);
        // If the Enter that closed the alert leaked through to Play, this frame would let it
        // count; Plays must stay at the 1 from the first click.
        Run.Step();
        Assert.Equal(1, Screen.Plays);
        Assert.Equal(0, Screen.Backs);

        // Once it is gone, the screen answers again.
        Run.PressKey(Key.Escape);
        Assert.Equal(1, Screen.Backs);
    }

    [Fact]
    public void Alerts_come_one_at_a_time_and_one_asked_for_by_a_button_follows_at_once()
    {
        OpenPlainScreen();
        var receipt = new AlertDialog("Item Purchased", "Coin Pack has been purchased.").AddCancelButton("Ok", () => _pressed.Add("Ok"));
        // The method group defers receipt.Show until Purchase is pressed, by which time the later
        // alert is already waiting.
        var confirm = new AlertDialog("Confirm your purchase", "Buy it?").AddButton("Purchase", receipt.Show).AddCancelButton("Cancel");
        var later = new AlertDialog("Later", "Asked for while another was up.").AddCancelButton("Close", () => _pressed.Add("Close"));
        confirm.Show();
        later.Show();
        Run.Step();
        Assert.Same(confirm, Kit.CurrentAlert);

        Assert.True(Run.Click("Purchase"));
        Assert.Same(later, Kit.CurrentAlert); // it was asked for first
        Assert.True(Run.Click("Close"));
        Assert.Same(receipt, Kit.CurrentAlert);
        Assert.True(Run.Click("Ok"));

        Assert.Equal(["Close", "Ok"], _pressed);
        Assert.Equal([confirm, later, receipt], Kit.AlertHistory);
        Assert.False(Kit.IsModalShowing);
    }

    [Fact]
    public void An_alert_over_the_open_settings_panel_takes_Escape_and_the_panel_stays()
    {
        LoadSoundAndSettings();
        // Reading Instance creates the kit, and Kit throws until that has happened;
        // OpenPlainScreen does this for the other tests.
        _ = NativeServices.Instance;
        Settings.OpenSettings(false);
        Confirmation().Show();
        Run.Step();

        Run.PressKey(Key.Escape);

        Assert.Equal(["Cancel"], _pressed);
        Assert.True(Settings.SettingsPanel!.ActiveSelf);
        Run.PressKey(Key.Escape);
        Assert.False(Settings.SettingsPanel.ActiveSelf);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_kit_goes_on()
    {
        OpenPlainScreen();
        new AlertDialog("Oops", "").AddButton("Go", () => throw new InvalidOperationException("boom")).Show();
        // Queued behind the failing alert, this one shows that an exception in a callback does not
        // stop the queue.
        new AlertDialog("Next", "").AddButton("Fine").Show();
        Run.Step();

        Assert.True(Run.Click("Go"));

        Assert.True(Log.Contains("boom", LogLevel.Error));
        Assert.Equal("Next", Kit.CurrentAlert!.Title);
    }

    [Fact]
    public void The_alerts_survive_a_change_of_scene()
    {
        OpenPlainScreen();
        Confirmation().Show();
        // The scene changes while the alert is still waiting for an answer; its buttons and
        // callbacks must carry over.
        Run.LoadScene(PlainScene);
        Run.Step();

        Assert.True(Run.Click("Purchase"));
        Assert.Equal(["Purchase"], _pressed);
    }
}
