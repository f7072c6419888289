/*
 * Drives a shift through a simulated pad and checks what reaches the player's input, the bike, the
 * HUD and the pause screen. Each test starts day 2 through the base class, sets sticks, triggers
 * or buttons on Host, and reads the game back. Held sticks and triggers are followed by a
 * Host.Step before Input is read, while a button press is checked straight after the call. Tests
 * that need the bike go through Ride first.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Generic;

namespace Game.Tests.Shift;

/// <summary>The pad on duty: analogue riding and walking, the face buttons, Start, and a pad pulled out mid-shift.</summary>
public sealed class PadControlsTests : ShiftTestBase
{
    private static PlayerInput Input => Parts.Rig.Input;

    private static SceneObject PauseScreen => GC.Interface.PauseScreen!;

    /// <summary>
    /// Puts the walker within reach of the bike and gets on with X. X also gets off, so call this
    /// only while the rider is on foot. The check in here keeps a failed mount from showing up
    /// later as a throttle or lights failure.
    /// </summary>
    private void Ride()
    {
        Teleport(Walker, BesideTheBike);
        Host.PressPadButton(PadButton.X);
        Assert.True(Switch.Riding, "X did not get the rider on the bike");
    }

    [Fact]
    public void The_triggers_and_the_stick_ride_the_bike_part_way_as_far_as_they_go()
    {
        Start(2);
        Ride();

        // Half way past the dead zones each: half throttle, half brake, half a turn.
        Host.SetTriggers(left: 0f, right: 0.54f);
        // Half way between a dead zone d and full travel is (1 + d) / 2, so 0.6 on the stick fits
        // a dead zone of 0.2, and 0.54 on the trigger one of 0.08. Left is negative and must come
        // out as a steer of -0.5.
        Host.SetLeftStick(new Vector2(-0.6f, 0f));
        Host.Step();
        Assert.Equal(0.5f, Input.Throttle, 3);
        Assert.Equal(-0.5f, Input.Steer, 3);
        Assert.Equal(0f, Input.Brake);
        Host.RunFor(2f);
        // Kept as the mark that the braking part below must get under.
        var speed = Parts.Rig.Bike.Controller!.Speed;
        Assert.True(speed > 1f, "half throttle did not move the bike");

        // Full left trigger with the right one let go and the stick centred: steering must fall
        // back to exactly 0, not keep the last turn.
        Host.SetTriggers(left: 1f, right: 0f);
        Host.SetLeftStick(Vector2.Zero);
        Host.Step();
        Assert.Equal(1f, Input.Brake);
        Assert.Equal(0f, Input.Steer);
        Host.RunFor(2f);
        Assert.True(Parts.Rig.Bike.Controller!.Speed < speed, "the left trigger did not brake");
    }

    [Fact]
    public void Steering_with_the_stick_walks_no_focus_over_the_hud_and_a_with_nothing_to_do_presses_nothing()
    {
        Start(2);
        var lights = SceneObject.FindObjectOfType<LightsSwitch>()!;
        var camera = SceneObject.FindObjectOfType<RiderCamera>()!;
        // The starting states are noted, not assumed, because a HUD button pressed by mistake
        // would flip one of them.
        var (lit, wide) = (lights.LightsOn, camera.Wide);
        // The stick returns to the centre between pushes, so each push is a fresh flick, the kind
        // of move that would shift focus in a menu.
        foreach (var x in new[] { -1f, 0f, 1f, 0f, -1f, 0f })
        {
            Host.SetLeftStick(new Vector2(x, 0f));
            Host.Step();
        }
        // The d-pad gets its chance to focus a HUD button and A its chance to press one. With no
        // focus and no action on offer, neither may change anything.
        Host.PressPadButton(PadButton.DPadLeft);
        Host.PressPadButton(PadButton.A);

        Assert.Null(Host.Runtime.Ui.FocusRect);
        Assert.Equal((lit, wide), (lights.LightsOn, camera.Wide));
        Assert.False(GC.Interface.PauseScreen!.ActiveInHierarchy);
    }

    [Fact]
    public void On_foot_the_stick_walks_and_turns_and_pressing_it_in_runs()
    {
        Start(2);
        Host.SetLeftStick(new Vector2(0.6f, 1f));
        Host.HoldPadButton(PadButton.LeftStick, true);
        Host.Step();
        // The expected values come from the input layer, not from the numbers set above: (0.6, 1)
        // has a length of about 1.17, more than a stick's full throw, so the reported stick may
        // differ from it.
        var stick = Host.Input.LeftStick;
        Assert.Equal(stick.Y, Input.Forward, 4);
        Assert.Equal(stick.X, Input.Turn, 4);
        Assert.True(Input.Run);
        var from = Walker.Position;
        Host.RunFor(1f);
        Assert.True(Vector3.Distance(from, Walker.Position) > 1f, "the stick did not walk the rider");
    }

    [Fact]
    public void The_face_buttons_get_on_and_off_switch_the_siren_and_the_camera_and_A_takes_the_duties()
    {
        Start(2);
        var camera = SceneObject.FindObjectOfType<RiderCamera>()!;
        var lights = SceneObject.FindObjectOfType<LightsSwitch>()!;
        Ride();
        // The lights are followed step by step from here: on by mounting, off by Y on the bike,
        // and on again by Y on foot.
        Assert.True(lights.LightsOn, "getting on puts the lights on");
        Host.PressPadButton(PadButton.Y);
        Assert.False(lights.LightsOn);
        // Only a change of view is asked for, so the test holds whichever view the camera starts
        // in.
        var wide = camera.Wide;
        Host.PressPadButton(PadButton.RightBumper);
        Assert.NotEqual(wide, camera.Wide);
        Host.PressPadButton(PadButton.X);
        Assert.False(Switch.Riding, "X did not get the rider off");
        // On foot Y is the rider's lights control.
        Host.PressPadButton(PadButton.Y);
        Assert.True(lights.LightsOn);

        Teleport(Walker, GamePlayWorld.DutyPostDoor);
        // A does the action shown on screen, so the duty button must be up before A is pressed.
        Assert.True(TM.taskAssignButton!.ActiveInHierarchy);
        Host.PressPadButton(PadButton.A);
        Assert.True(TM.dailyTasksAssigned, "A did not take the day's duties");
    }

    [Fact]
    public void Start_pauses_and_resumes_and_pulling_the_pad_out_pauses_the_shift()
    {
        Start(2);
        Host.ConnectPad();
        Host.PressPadButton(PadButton.Start);
        Assert.True(PauseScreen.ActiveInHierarchy, "Start did not pause");
        Host.PressPadButton(PadButton.Start);
        Assert.False(PauseScreen.ActiveInHierarchy, "Start did not resume");

        Ride();
        // The throttle is held fully open when the pad goes, so the zero checked at the end proves
        // that the last trigger value does not stick.
        Host.SetTriggers(0f, 1f);
        Host.RunFor(1f);
        Host.ConnectPad(false);
        // The second step gives a repeated pause the chance to log its message again, which the
        // single-entry check would catch.
        Host.Step(2);
        Assert.True(PauseScreen.ActiveInHierarchy, "the unplugged pad left the shift running");
        Assert.Equal(GameState.GamePaused, GM.CurrentGameState);
        // Once: the pause screen stays put and is not paused again under itself.
        Assert.Single(Log.Entries, e => e.Message.Contains("pad was unplugged", StringComparison.Ordinal));
        Assert.Equal(0f, Input.Throttle);

        // Plugged in again, B resumes as Escape does.
        Host.ConnectPad();
        Host.PressPadButton(PadButton.B);
        Assert.False(PauseScreen.ActiveInHierarchy);
    }

    [Fact]
    public void A_pad_that_goes_away_outside_play_pauses_nothing()
    {
        Start(2);
        Host.ConnectPad();
        Host.Step();
        GC.PauseGame();
        GC.ResumeGame();
        // The shift is over before the pad goes, so unplugging it must not bring up the pause
        // screen.
        RunToEndByFailing();
        Host.ConnectPad(false);
        Host.Step(2);
        Assert.False(PauseScreen.ActiveInHierarchy);
    }

    /// <summary>
    /// Reports the shift as lost, then lets the base class carry it through to its end.
    /// </summary>
    private void RunToEndByFailing()
    {
        GM.GameLoose(0);
        RunToEnd();
    }
}
