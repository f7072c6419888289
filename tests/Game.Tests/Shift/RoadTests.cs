using System.Numerics;
using Engine;
using OrvoWorks.Automation;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Shift;

/// <summary>The whole road of a shift, played by the scripted rider through the player's controls.</summary>
public sealed class RoadTests : ShiftTestBase
{
    [Fact]
    public void The_rider_walks_to_the_bike_rides_to_the_post_takes_the_duties_and_reporting_back_wins_the_level()
    {
        Start(2);
        var gc = GC;

        // On foot at the start, the bike parked and off, no bike button yet.
        Assert.True(Walker.SceneObject.ActiveInHierarchy);
        Assert.False(Parts.Rig.Bike.Controller.Enabled);
        Assert.False(Hud.EnterBikeButton.SceneObject.ActiveSelf);
        Assert.True(Hud.WalkControls.SceneObject.ActiveSelf);
        Assert.False(Hud.RideControls.SceneObject.ActiveSelf);
        Assert.Same(Walker, Hud.WayMarkers.ReferenceTransform);

        WalkTo(GamePlayWorld.BikeStart);
        Assert.True(Host.RunUntil(() => Hud.EnterBikeButton.SceneObject.ActiveInHierarchy, 3f), "standing by the bike offers no get-on button");
        Host.PressKey(Key.E);
        Host.Step();
        Assert.True(Switch.Riding, "E by the bike did not put the rider on it");
        Assert.False(Walker.SceneObject.ActiveInHierarchy);
        Assert.True(Parts.Rig.Bike.PoliceLights.IsOn, "the siren and lights come on when riding");
        Assert.Same(BikeTransform, Hud.WayMarkers.ReferenceTransform);

        // Ride through traffic to the lane by the post; riding into the post's square offers nothing.
        var (kerb, _) = Parts.City.RoadPointNear(GamePlayWorld.DutyPostDoor)!.Value;
        RideTo(kerb, 150f);
        Assert.True(Vector3.Distance(Flat(BikeTransform.Position), Flat(GamePlayWorld.BikeStart)) > 100f);
        Assert.True(Parts.Traffic.Cars.Count >= 60);

        Host.PressKey(Key.E);
        Host.Step();
        Assert.False(Switch.Riding);
        Assert.False(Parts.Rig.Bike.PoliceLights.IsOn);
        Assert.True(Walker.SceneObject.ActiveInHierarchy);

        // Duties that end at once: this is the road of the shift, the duties have their own tests.
        TM.totalTasksPrefabs = PlaceholderDuties.Build();
        WalkTo(GamePlayWorld.DutyPostDoor);
        Assert.True(Host.RunUntil(() => TM.taskAssignButton!.ActiveInHierarchy, 2f), "the duty post offers no assignment");
        Assert.True(Host.Click(ShiftScreen.TaskAssignButtonName));
        Assert.True(TM.dailyTasksAssigned);
        Assert.InRange(TM.totalTasks, 1, 3);
        Assert.True(GM.InGame_);
        Assert.False(TM.taskAssignButton!.ActiveSelf);

        // Placeholder duties end at once; each next one follows 3 seconds later.
        Assert.True(Host.RunUntil(() => TM.isShiftCompleted, 20f), "the shift of placeholder duties did not end");
        Assert.Equal(TM.totalTasks, TM.completedTasks);
        Assert.Equal(0, TM.remainingTasks);
        Assert.True(TM.finishMaker!.ActiveInHierarchy);
        Assert.False(gc.LevelEnded);

        // Out of the post's square and back in: the report-back button; pressing it wins the level.
        WalkTo(GamePlayWorld.DutyPostDoor + (Flat(kerb) - GamePlayWorld.DutyPostDoor) * 0.9f);
        Assert.False(TM.shiftCompletedButton!.ActiveSelf);
        WalkTo(GamePlayWorld.DutyPostDoor);
        Assert.True(Host.RunUntil(() => TM.shiftCompletedButton!.ActiveInHierarchy, 2f), "back at the post, no report-back button");
        Assert.True(Host.Click(ShiftScreen.ShiftCompletedButtonName));
        Assert.True(gc.LevelEnded);
        RunToEnd();
        Assert.True(Shown(gc.Interface.LevelComplete));
    }
}
