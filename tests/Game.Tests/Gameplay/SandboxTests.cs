/*
 * Checks the city sandbox as a player meets it: the starting state, getting off and on the bike,
 * the siren, and the parked bike as an obstacle. Each test loads its own sandbox through
 * LoadSandbox, drives it with host keys and reads the result from the mount, the rig and the HUD.
 * Riding and walking are two whole states, so a switch has to change the active body, camera,
 * control set and marker reference together.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.City;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Gameplay;

public sealed class SandboxTests : GameplayTestBase
{
    [Fact]
    public void The_sandbox_starts_on_the_bike_by_the_duty_post_with_the_riding_controls()
    {
        var s = LoadSandbox();

        Assert.True(s.Mount.Riding);
        Assert.True(s.Bike.IsActiveAndEnabled);
        Assert.False(s.Rig.Walker.Root.ActiveInHierarchy);
        Assert.Same(s.Rig.BikeCam, Camera.Main);
        Assert.True(s.Hud.RideControls.SceneObject.ActiveInHierarchy);
        Assert.False(s.Hud.WalkControls.SceneObject.ActiveInHierarchy);
        Assert.True(s.Rig.Bike.PoliceLights.IsOn);
        Assert.True(s.Rig.Bike.Rider.ActiveInHierarchy);
        Assert.True(s.Map.CellUnder(s.BikeTransform.Position).IsRoad);
        // The duty post need not be on a road while the bike must be, so the bike is only asked to
        // be within 40 m of it.
        Assert.True(Vector3.Distance(s.BikeTransform.Position, s.City.DutyPost!.Position) < 40f);
        Assert.Same(s.BikeTransform, s.Hud.WayMarkers.ReferenceTransform);
        Assert.Single(s.Hud.WayMarkers.Markers);
    }

    [Fact]
    public void E_gets_off_and_on_again_and_Q_switches_the_siren()
    {
        var s = LoadSandbox();

        Host.PressKey(Key.E);
        Assert.False(s.Mount.Riding);
        Assert.True(s.Rig.Walker.Root.ActiveInHierarchy);
        Assert.Equal(s.Rig.Bike.DropPoint.Position.X, s.Rig.Walker.Root.Transform.Position.X, 0.01f);
        Assert.Same(s.Rig.PlayerCam, Camera.Main);
        Assert.False(s.Bike.IsActiveAndEnabled);
        Assert.False(s.Rig.Bike.PoliceLights.IsOn);
        Assert.True(s.Hud.WalkControls.SceneObject.ActiveInHierarchy);
        Assert.True(s.Hud.EnterBikeButton.SceneObject.ActiveInHierarchy); // still by the bike
        // Marker distances are taken from this transform, so it has to follow whoever the player
        // now moves.
        Assert.Same(s.Rig.Walker.Root.Transform, s.Hud.WayMarkers.ReferenceTransform);

        Host.PressKey(Key.E);
        Assert.True(s.Mount.Riding);
        Host.PressKey(Key.Q);
        // Getting off switched the lights off and getting back on switched them on again, so the
        // first Q turns them off.
        Assert.False(s.Rig.Bike.PoliceLights.IsOn);
        Host.PressKey(Key.Q);
        Assert.True(s.Rig.Bike.PoliceLights.IsOn);
    }

    [Fact]
    public void Walked_away_from_the_bike_the_rider_is_not_offered_it()
    {
        var s = LoadSandbox();
        Host.PressKey(Key.E);
        Host.HoldKey(Key.A, true); // away from the bike, which stands on his right
        Host.RunFor(0.5f);
        Host.HoldKey(Key.A, false);
        Host.HoldKey(Key.W, true);
        Host.RunFor(3f);
        Host.HoldKey(Key.W, false);
        Host.Step();

        Assert.False(s.Hud.EnterBikeButton.SceneObject.ActiveInHierarchy);
        // Hiding the button would not be enough: its key must do nothing out of reach as well.
        Host.PressKey(Key.E);
        Assert.False(s.Mount.Riding);
    }

    [Fact]
    public void The_parked_bike_is_solid_for_the_rider_on_foot()
    {
        var s = LoadSandbox();
        Host.PressKey(Key.E);
        var bike = s.BikeTransform.Position;
        var rider = s.Rig.Walker.Root.Transform;
        // Set down 3 m to the bike's left and turned to face its right, so holding W walks him
        // straight into its side.
        rider.Position = bike - s.BikeTransform.Right * 3f;
        rider.Rotation = MathUtil.LookRotation(s.BikeTransform.Right);
        Host.HoldKey(Key.W, true);
        Host.RunFor(3f);
        Host.HoldKey(Key.W, false);

        // Compared exactly: the parked bike may not be nudged at all.
        Assert.Equal(bike, s.BikeTransform.Position);
        // Height is left out through Flat, since the two roots may stand at different heights.
        Assert.True(Vector3.Distance(Flat(rider.Position), Flat(bike)) > 0.6f, "The rider walked through the parked bike.");
    }
}
