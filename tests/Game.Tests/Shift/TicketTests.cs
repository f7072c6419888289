/*
 * Runs a shift on the headless host and checks that pressing a fine button plays the rider's
 * ticket clip, holds him still meanwhile and opens the task-complete panel when the clip ends.
 * Both tests begin with Offer, which starts the shift, sets the rider on foot and shows one shared
 * button whose listener records presses in the caller's list. They then press it by mouse, by key
 * or by a direct call, and step the host so that the clip moves on. Progress is read from the
 * animation state, the trigger count, the tablet and the panel.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Shift;

/// <summary>A fine button of the shift starts the rider's ticket-writing animation, which ends in a completed duty.</summary>
public sealed class TicketTests : ShiftTestBase
{
    private const string WrongParkingFine = "Wrong Parking Fine";
    private const string CarAccidentFine = "Car Accident Fine";
    private const string OverspeedingFine = "Overspeeding Fine";

    private static CharacterParts Rider => Parts.Rig.Walker;

    /// <summary>
    /// Any name other than the first two falls to the overspeeding button, so a fourth fine needs a
    /// case of its own here.
    /// </summary>
    private static SceneObject FineButton(string name) => name switch
    {
        WrongParkingFine => TM.wrongParkingFineButton!,
        CarAccidentFine => TM.carAccidentFineButton!,
        _ => TM.overspeedingFineButton!,
    };

    /// <summary>The rider on foot in the open, a duty's fine button offered as a duty offers it.</summary>
    private Button Offer(string fine, List<string> dutyCalls)
    {
        Start(2);
        Walker.Position = BikeTransform.Position + BikeTransform.Right * 8f;
        Host.Step(2);
        var button = FineButton(fine).GetComponent<Button>()!;
        // What a duty does with a shared button: drop what code added, add its own action.
        button.OnClick.RemoveAllListeners();
        // This listener only records the press. The ticket that the tests go on to expect must
        // therefore be started by something that outlives RemoveAllListeners.
        button.OnClick.AddListener(() => dutyCalls.Add(fine));
        button.SceneObject.SetActive(true);
        return button;
    }

    [Theory]
    [InlineData(WrongParkingFine)]
    [InlineData(CarAccidentFine)]
    [InlineData(OverspeedingFine)]
    public void A_fine_button_writes_a_ticket_with_the_rider_still_and_ends_in_the_task_complete_panel(string fine)
    {
        var dutyCalls = new List<string>();
        Offer(fine, dutyCalls);
        var writer = Walker.SceneObject.GetComponent<TicketWriting>()!;
        Assert.False(Rider.Tablet.ActiveSelf);
        Assert.False(GC.ShowTaskAd);

        // The walking key goes down before the click and stays down until after the ticket, so the
        // clip has to hold him against live input.
        Host.HoldKey(Key.W, true);
        Assert.True(Host.Click(fine), "the fine button could not be clicked");
        Assert.Equal([fine], dutyCalls);
        Assert.Equal(CharacterModel.ChallanState, Rider.Animation.CurrentState);
        Assert.True(writer.IsWriting);
        Assert.True(Rider.Tablet.ActiveSelf, "the tablet is not in his hand");
        Assert.True(Rider.Motor.Body!.IsKinematic);
        Assert.False(TM.taskCompletePanel!.ActiveSelf);

        // Walking keys held all through the ticket move him not at all.
        var at = Walker.Position;
        // Stops about 0.3 s short of the clip's end, so the panel must still be hidden after the
        // loop. A 3 s clip at 0.05 s a frame would give about 54 steps.
        var frames = (int)((CharacterModel.ChallanSeconds - 0.3f) / Host.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            // Compared without a tolerance: even a small drift in one frame fails.
            Assert.Equal(at, Walker.Position);
            Assert.True(Rider.Tablet.ActiveSelf);
        }
        Assert.False(TM.taskCompletePanel.ActiveSelf, "the ticket was reported before it was written");

        // One second is enough for the 0.3 s that the loop left over; RunUntil gives false if the
        // clip is still running by then.
        Assert.True(Host.RunUntil(() => !writer.IsWriting, 1f), "the ticket clip did not end");
        Assert.True(TM.taskCompletePanel.ActiveSelf);
        Assert.True(GC.ShowTaskAd, "the level controller was not told that the duty is done");
        Assert.False(Rider.Tablet.ActiveSelf);
        Assert.False(Rider.Motor.Body.IsKinematic);
        Assert.Equal(1, Rider.Animator.ChallanTriggers);

        // W is still held here, so a rider who is free again walks off with no new key press.
        Host.RunFor(1f);
        Host.HoldKey(Key.W, false);
        Assert.True(Vector3.Distance(at, Walker.Position) > 1f, "the rider stays frozen after the ticket");
    }

    [Fact]
    public void A_second_press_while_the_ticket_is_written_starts_nothing()
    {
        var dutyCalls = new List<string>();
        var button = Offer(OverspeedingFine, dutyCalls);
        // This press comes from the keyboard, and the count in dutyCalls below shows that it
        // reaches the button's listeners as a click does.
        Host.PressKey(Key.F);
        Assert.Equal(CharacterModel.ChallanState, Rider.Animation.CurrentState);
        Host.RunFor(1f);
        // Taken one second into the clip. A restart would throw the state time back towards zero,
        // below this value.
        var into = Rider.Animation.StateTime;

        Host.PressKey(Key.F);
        // The duty's own listener hears both presses; it is the animation that must ignore the
        // second.
        Assert.Equal(2, dutyCalls.Count);
        Assert.Equal(CharacterModel.ChallanState, Rider.Animation.CurrentState);
        Assert.True(Rider.Animation.StateTime > into, "the second press started the clip again");
        Assert.Equal(1, Rider.Animator.ChallanTriggers);
        Assert.False(Rider.Animator.Challan_bool_);

        // Once written, the next press writes the next ticket.
        Assert.True(Host.RunUntil(() => TM.taskCompletePanel!.ActiveSelf, 2f));
        Host.Step();
        TM.taskCompletePanel!.SetActive(false);
        Assert.NotEqual(CharacterModel.ChallanState, Rider.Animation.CurrentState);
        // Calls the event directly, without key or mouse, and one frame must pass before the new
        // state can be read.
        button.OnClick.Invoke();
        Host.Step();
        Assert.Equal(CharacterModel.ChallanState, Rider.Animation.CurrentState);
        Assert.Equal(2, Rider.Animator.ChallanTriggers);
    }
}
