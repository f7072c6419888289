/*
 * Checks what the player is told during a shift: the two-line objective and its way-marker, the
 * card for a failed duty, the siren and lights labels, and the card at the end of the day. The
 * tests start the day without the shift bot and bring the shift to each state themselves, by
 * moving the rider, pressing keys or calling the shift manager. AssertStep compares the text and
 * the marker's target together, so a step that changes one without the other fails. The card tests
 * swap the duty pool for two duties that do nothing, which leaves the moment of success or failure
 * to the test.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.City;
using OrvoWorks.Content.Duties;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Shared;

namespace Game.Tests.Duties;

/// <summary>What the objective line says at each step of a shift, and where the way-marker points.</summary>
public sealed class ShiftGuideTests : DutyTestBase
{
    private static string Objective => GC.Interface.ObjectiveText!.Content;

    /// <summary>
    /// Looked up afresh at every use, and Marker goes through it as well, so neither holds on to an
    /// object from an earlier scene.
    /// </summary>
    private static ShiftGuide Guide => SceneObject.FindObjectOfType<ShiftGuide>()!;

    private static WayMarker Marker => Guide.Marker!;

    /// <summary>The way-markers the HUD draws: only the guide's.</summary>
    private static IReadOnlyList<WayMarker> Drawn => Hud.WayMarkers.Markers;

    /// <summary>
    /// The objective holds the shift's or duty's headline, a line break and the next action. A null
    /// target means the action is done where the rider stands, and the marker must then be hidden.
    /// </summary>
    private void AssertStep(string headline, string next, Transform? target)
    {
        Assert.Equal(headline + "\n" + next, Objective);
        if (target is null)
        {
            Assert.False(Marker.SceneObject.ActiveSelf, "the marker points somewhere though the step is done on the spot");
            return;
        }
        Assert.True(Marker.SceneObject.ActiveSelf, "no way-marker for: " + next);
        // Compares the Transform itself, not its position, so a marker that merely stands at the
        // right place does not pass.
        Assert.Same(target, Marker.Target);
        Assert.Same(target, Guide.Target);
        // One marker on screen at a time: a duty's own marker that stayed on would make this list
        // longer and fail the step.
        Assert.Equal([Marker], Drawn);
    }

    [Fact]
    public void A_wrong_parking_shift_is_told_step_by_step_with_its_keys_and_the_marker_follows_each_step()
    {
        Start(2);
        var post = TM.finishMaker!.Transform;
        const string toPost = "Ride to the duty post and press T";

        // On foot beside the bike, far from the post: first the bike.
        Teleport(Walker, BesideTheBike);
        AssertStep(toPost, "Press [E] to get on your bike", BikeTransform);
        // Given the bike's own position, this gets him on without moving the bike.
        OnBikeAt(BikeTransform.Position);
        AssertStep(toPost, "At the post get off with [E] and walk in", post);
        OnFootAt(GamePlayWorld.DutyPostDoor);
        AssertStep(toPost, "You are at the post: press [T] to take the day's duties", post);

        // The duty: its own objective, then each next step.
        var objective = DutyPool.Objectives[DutyPool.WrongParking];
        // Fixed draws give the same layout on every run, so the places used below do not vary.
        var duty = AssignOnly(WrongParkingDuty.Build(Sites, new FixedDraws(0, 0)), objective);
        // The objective line names the duty and its place in the shift; the duty line under the clock spells it out.
        const string duty1 = "Duty 1 of 1: Wrong parking";
        Assert.Equal(objective, TM.currentObjectiveText!.Content);
        // The duty lays out its parts in its first frame, so the bay and the car's ticket can be
        // looked up only after this step.
        Host.Step();
        GC.HideLevelBrief();
        var bay = duty.GetComponentInChildren<BikeParking_Spot>(includeInactive: true)!;
        var ticket = duty.GetComponent<WrongParkingTask_Instantiation>()!.Car!.GetComponentInChildren<WrongParking_Ticket>(includeInactive: true)!;
        Host.Step();
        // He still stands at the post, where he took the duty, so the guide sends him to the bike
        // before it names the bay.
        AssertStep(duty1, "Walk back to your bike and press [E]", BikeTransform);
        OnBikeAt(BikeTransform.Position);
        AssertStep(duty1, "Ride to the marked spot: parking bay", bay.finishMaker!.Transform);
        Assert.False(bay.finishMaker.GetComponent<WayMarker>()!.Enabled, "the bay's own marker is drawn beside the guide's");

        OnBikeAt(bay.Transform.Position);
        // Parking gives a new brief; it is blanked and closed before the next step is read.
        ClearBrief();
        // The target is already the car while he is still on the bike: the bay is done once the
        // bike stands in it.
        AssertStep(duty1, "Get off the bike with [E]", ticket.Transform.Parent);
        OnFootAt(bay.Transform.Position + bay.Transform.Forward * 3f);
        ClearBrief();
        AssertStep(duty1, "Walk to the parked car and press [F] to ticket it", ticket.Transform.Parent);

        var car = ticket.Transform.Parent!;
        var half = car.SceneObject.GetComponent<CarBody>()!.HalfSize;
        // Picks the side of the car that faces the bay: a product of zero or more means the bay
        // lies to the car's right, otherwise its left is used.
        var side = Vector3.Dot(bay.Transform.Position - car.Position, car.Right) >= 0f ? car.Right : -car.Right;
        // Half the car's width plus 0.7 m puts him beside the body, within reach of the ticket;
        // with a half width of 0.9 m that is 1.6 m from the middle. Y is set to 0 to stand him on
        // the ground.
        Teleport(Walker, (car.Position + side * (half.X + 0.7f)) with { Y = 0f });
        ClearBrief();
        Assert.True(TM.wrongParkingFineButton!.ActiveInHierarchy);
        AssertStep(duty1, "Press [F] to write the ticket", null);
        Assert.Equal("You are at the wrongly parked car", TM.wrongParkingFineButton.Transform.FindDeep("Why Text")!.SceneObject.GetComponent<Text>()!.Content);

        // Reported: the shift is passed and the line sends the rider back to the post.
        Host.PressKey(ShiftScreen.ActionKey);
        Assert.True(Host.RunUntil(() => TM.isShiftCompleted, 30f), "the ticket did not end the shift");
        Host.Step();
        AssertStep("Report back to the duty post and press R", "Walk back to your bike and press [E]", BikeTransform);
        // Moved on foot, leaving the bike behind: at the post the guide asks for the key and no
        // longer for the bike.
        Teleport(Walker, GamePlayWorld.DutyPostDoor);
        AssertStep("Report back to the duty post and press R", "You are at the post: press [R] to report the shift", post);
    }

    [Fact]
    public void A_failed_duty_shows_its_card_naming_the_duty_and_why_before_the_advertisement()
    {
        NetworkPlacements();
        StartLayerWithInterstitial();
        Start(2);
        // Two duties that wait: the first is failed the way the duties fail.
        TM.totalTasksPrefabs = [new Template("Quiet Duty A", _ => { }), new Template("Quiet Duty B", _ => { })];
        TM.ObjectiveText = [DutyPool.Objectives[DutyPool.Overspeeding], DutyPool.Objectives[DutyPool.CarChase]];
        // Matches the two templates above, so both are handed out and one is still waiting when
        // the first fails.
        TM.dailyTasksCount = 2;
        TM.RandomTasksAssigning();
        Host.Step();
        // The order of the two duties is drawn, so the name is read from the shift and not
        // assumed.
        var name = TM.CurrentDutyName;
        // Counted before the failure, so requests made earlier cannot pass for the one expected
        // after the card is closed.
        var failedAds = AdRequests(PlacementNames.LevelFailed);

        DutyKit.FailDuty("the speeding car drove through the red zone without being stopped");
        var card = TM.taskFailedPanel!;
        Assert.True(card.ActiveInHierarchy);
        Assert.StartsWith(name + ": the speeding car drove through the red zone without being stopped.", TM.taskFailedText!.Content);
        Assert.Contains("The next duty is on its way.", TM.taskFailedText.Content);

        // The card is read first: no advertisement while it is up, however long.
        Host.RunFor(3f);
        Assert.True(card.ActiveInHierarchy);
        Assert.Equal(failedAds, AdRequests(PlacementNames.LevelFailed));
        Assert.True(Host.Click(ShiftScreen.TaskFailedCloseName));
        Assert.True(Host.RunUntil(() => AdRequests(PlacementNames.LevelFailed) > failedAds, 1f), "no advertisement after the card was closed");
        // Exactly one outcome may be recorded. Its minute is taken from the record itself, so the
        // comparison rests on the name, the failure and the reason.
        Assert.Equal([new DutyOutcome(name, false, TM.Outcomes[0].ShiftMinute, "the speeding car drove through the red zone without being stopped")], TM.Outcomes);
    }

    [Fact]
    public void The_siren_and_lights_buttons_show_whether_the_siren_is_on()
    {
        Start(2);
        var siren = Hud.SirenButton;
        string Label(Button b) => b.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Content;
        // Searched by name among the buttons that are active, so one on a hidden panel is not
        // picked up.
        var lights = SceneObject.FindObjectsOfType<Button>().First(b => b.Name == "LightsButton" && b.SceneObject.ActiveInHierarchy);

        // Getting on the bike is enough to have the lights on; no key has been pressed yet.
        OnBikeAt(BikeTransform.Position);
        Assert.True(Parts.Rig.Bike.PoliceLights.IsOn);
        Assert.Equal("SIREN ON", Label(siren));
        Assert.Equal("LIGHTS ON", Label(lights));
        var onColour = siren.SceneObject.GetComponent<Image>()!.Color;

        // One key changes the lights and both labels, and the siren button's colour with them.
        Host.PressKey(Key.Q);
        Assert.False(Parts.Rig.Bike.PoliceLights.IsOn);
        Assert.Equal("SIREN OFF", Label(siren));
        Assert.Equal("LIGHTS OFF", Label(lights));
        Assert.NotEqual(onColour, siren.SceneObject.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void The_end_of_the_day_card_reports_each_duty_with_its_time_the_fines_the_rewards_and_the_result()
    {
        Start(2);
        TM.totalTasksPrefabs = [new Template("Quiet Duty A", _ => { }), new Template("Quiet Duty B", _ => { })];
        TM.ObjectiveText = ["Wrong parking: ticket the car", "Overspeeding: stop the car"];
        TM.dailyTasksCount = 2;
        TM.RandomTasksAssigning();
        // Lets the shift clock run before the first duty ends; its row must then show a time from
        // 08:10 to 08:19.
        Host.RunFor(10f);
        var first = TM.CurrentDutyName;
        // Raised by hand, because a quiet duty writes no ticket and the totals row is to show one
        // fine.
        TM.FinesWritten++;
        TM.TaskCompleted();
        // Time for the second duty to be handed out, so that the name read next is no longer the
        // first one's.
        Host.RunFor(5f);
        var second = TM.CurrentDutyName;
        DutyKit.FailDuty("the speeding car got away");
        Assert.True(Host.Click(ShiftScreen.TaskFailedCloseName));
        // One of two gives 1 × 100 / 2 = 50, which is above the pass mark of 48, so the shift
        // passes in spite of the failed duty.
        Assert.True(Host.RunUntil(() => TM.isShiftCompleted, 10f), "a shift of one done and one failed duty was not passed");
        TM.LoadNextDay();
        RunToEnd();

        var card = GC.Interface.LevelComplete!;
        string Row(string name) => card.Transform.FindDeep(name)!.SceneObject.GetComponent<Text>()!.Content;
        Assert.Equal("1. " + first, Row("Duty 1"));
        Assert.Equal("DONE " + GC.ShiftClockAt(TM.Outcomes[0].ShiftMinute), Row("Outcome 1"));
        Assert.StartsWith("DONE 08:1", Row("Outcome 1"));
        Assert.Equal("2. " + second, Row("Duty 2"));
        Assert.StartsWith("FAILED 08:", Row("Outcome 2"));
        // The card has a row for a third duty, which must stay blank on a day of two.
        Assert.Equal("", Row("Duty 3"));
        // Read from the reward texts, so the totals row is checked for agreeing with them and not
        // for particular amounts.
        var coins = GC.Interface.RewardsText![0].Content;
        var gems = GC.Interface.RewardsText[1].Content;
        Assert.Equal("Fines written: 1   \u2022   Coins earned: " + coins + "   \u2022   Gems earned: " + gems, Row("Totals"));
        Assert.Equal("Shift passed: 1 of 2 duties done", Row("Result"));
    }
}
