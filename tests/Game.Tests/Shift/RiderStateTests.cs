/*
 * Puts the rider on foot or on the bike on day 2 of the gameplay scene and checks what each state
 * switches on and off: buttons, controls, cameras, lights and the way markers' reference. Most
 * tests call Start, which fills the shared scene parts and runs a frame, then use Teleport, whose
 * few frames let the trigger volumes react before anything is asserted. Buttons are clicked by
 * name through the host, so a click also proves the button can be reached. The later tests cover
 * ticket writing, the rider's livery and the siren's sound routing.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.Framework;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Content.Riders;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Stagecraft.Generic;

namespace Game.Tests.Shift;

/// <summary>On foot and on the bike, and what the bike's and the duty post's volumes offer in each state.</summary>
public sealed class RiderStateTests : ShiftTestBase
{
    [Fact]
    public void The_bike_volume_offers_the_get_on_button_on_foot_and_getting_off_stands_him_at_the_drop_point()
    {
        Start(2);
        Assert.False(Hud.EnterBikeButton.SceneObject.ActiveSelf);
        Assert.False(Hud.ExitBikeButton.SceneObject.ActiveSelf);
        Assert.False(Hud.SirenButton.SceneObject.ActiveSelf);
        Assert.False(Parts.Rig.Bike.Controller.Enabled);

        // BesideTheBike lies 1.6 units to the bike's right, inside the volume. The 8 units used
        // next lie outside it, so the pair shows the button following entry and exit.
        Teleport(Walker, BesideTheBike);
        Assert.True(Hud.EnterBikeButton.SceneObject.ActiveSelf);
        Teleport(Walker, BikeTransform.Position + BikeTransform.Right * 8f);
        Assert.False(Hud.EnterBikeButton.SceneObject.ActiveSelf);
        Teleport(Walker, BesideTheBike);

        Assert.True(Host.Click("Enter Bike"));
        Host.Step();
        Assert.True(Switch.Riding);
        Assert.False(Walker.SceneObject.ActiveSelf);
        // While riding, the walker is switched off and hangs under the bike, so he travels with
        // it. Getting off must undo both, which is checked further down.
        Assert.Same(BikeTransform, Walker.Parent);
        Assert.True(Parts.Rig.Bike.Controller.Enabled);
        Assert.True(Parts.Rig.BikeCamera.ActiveSelf);
        Assert.False(Parts.Rig.PlayerCamera.ActiveSelf);
        Assert.True(Parts.Rig.Bike.Rider.ActiveSelf);
        Assert.True((Hud.ExitBikeButton.SceneObject.ActiveSelf, Hud.SirenButton.SceneObject.ActiveSelf, Hud.EnterBikeButton.SceneObject.ActiveSelf) == (true, true, false));
        Assert.True((Hud.RideControls.SceneObject.ActiveSelf, Hud.WalkControls.SceneObject.ActiveSelf) == (true, false));
        Assert.Same(Parts.Rig.BikeCam, Hud.WayMarkers.ReferenceCamera);

        // The siren button switches the lights and siren off and on again.
        Assert.True(Host.Click("Siren"));
        // The first click turns the lights off, which also shows that they were already on once
        // riding began.
        Assert.False(Parts.Rig.Bike.PoliceLights.IsOn);
        Assert.True(Host.Click("Siren"));
        Assert.True(Parts.Rig.Bike.PoliceLights.IsOn);

        // Turn the bike, then get off: he stands at the drop point facing the bike's way.
        BikeTransform.Rotation = MathUtil.Euler(0f, 73f, 0f);
        // The turned bike gets one frame before the exit click, and the three frames after the
        // click let the rider settle and the bike's volume notice him.
        Host.Step();
        Assert.True(Host.Click("Exit Bike"));
        Host.Step(3);
        Assert.False(Switch.Riding);
        Assert.Null(Walker.Parent);
        Assert.True(Walker.SceneObject.ActiveSelf);
        // Flat drops the height from both points, so only the ground distance has to be under 0.2.
        Assert.True(Vector3.Distance(Flat(Parts.Rig.Bike.DropPoint.Position), Flat(Walker.Position)) < 0.2f);
        // DeltaAngle compares headings around the circle, so the rider may be up to a degree off
        // 73 on either side.
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(73f, MathUtil.YawOf(Walker.Forward))) < 1f);
        // The second siren click left the lights on, so finding them off here shows that getting
        // off switched them off.
        Assert.False(Parts.Rig.Bike.PoliceLights.IsOn);
        Assert.False(Parts.Rig.Bike.Controller.Enabled);
        Assert.Same(Walker, Hud.WayMarkers.ReferenceTransform);
        Assert.True(Hud.EnterBikeButton.SceneObject.ActiveSelf, "back on foot inside the bike volume, the get-on button is offered again");
        Assert.True((Hud.ExitBikeButton.SceneObject.ActiveSelf, Hud.SirenButton.SceneObject.ActiveSelf) == (false, false));
    }

    [Fact]
    public void The_get_on_button_is_offered_whenever_the_rider_on_foot_is_inside_the_bike_volume()
    {
        Start(2);
        Teleport(Walker, BesideTheBike);
        Assert.True(Hud.EnterBikeButton.SceneObject.ActiveSelf);

        // Whatever took the button away while he stood there, walking about beside the bike
        // (never leaving its volume) offers it again.
        Hud.EnterBikeButton.SceneObject.SetActive(false);
        // This moves him 3.2 units straight across the bike, from 1.6 right to 1.6 left, with no
        // frame run outside the volume. The button was hidden by hand, so an offer made only on
        // entry would not bring it back.
        Teleport(Walker, BikeTransform.Position - BikeTransform.Right * 1.6f);
        Assert.True(Hud.EnterBikeButton.SceneObject.ActiveSelf, "beside the bike, the get-on button is not offered");

        // Not while riding, and not outside the volume.
        Assert.True(Host.Click("Enter Bike"));
        Host.Step(5);
        Assert.False(Hud.EnterBikeButton.SceneObject.ActiveSelf);
        Assert.True(Host.Click("Exit Bike"));
        Host.Step(3);
        Assert.True(Hud.EnterBikeButton.SceneObject.ActiveSelf);
        Teleport(Walker, BikeTransform.Position + BikeTransform.Right * 8f);
        Assert.False(Hud.EnterBikeButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_duty_post_volume_answers_the_rider_on_foot_only_and_offers_each_button_in_its_state()
    {
        Start(2);
        var tm = TM;
        var door = GamePlayWorld.DutyPostDoor;
        // Forty units from the door is outside the post's volume, so each trip away and back makes
        // a fresh entry.
        var away = door + new Vector3(0f, 0f, -40f);

        // On the bike, the rider's object is off: riding into the post offers nothing.
        Teleport(Walker, BesideTheBike);
        Assert.True(Host.Click("Enter Bike"));
        Teleport(BikeTransform, door);
        Assert.False(tm.taskAssignButton!.ActiveSelf);
        // The post logs this line when the rider enters on foot, as asserted below. Its absence
        // here shows the volume did not answer the bike at all, rather than just keeping the
        // button hidden.
        Assert.False(Log.Contains(" ----- A "));
        Teleport(BikeTransform, away);
        // He gets off while the bike is still away from the post, so the next teleport to the door
        // is his first entry on foot.
        Assert.True(Host.Click("Exit Bike"));
        Host.Step(3);

        Teleport(Walker, door);
        Assert.True(tm.taskAssignButton.ActiveSelf);
        Assert.True(Log.Contains(" ----- A "));
        Assert.False(tm.shiftCompletedButton!.ActiveSelf);
        Teleport(Walker, away);
        Assert.False(tm.taskAssignButton.ActiveSelf);

        Teleport(Walker, door);
        // The inert pool must be in place before the click, which assigns duties from it. Since
        // these duties never end by themselves, the shift stays assigned but unfinished for the
        // checks that follow.
        tm.totalTasksPrefabs = Enumerable.Range(0, 5).Select(i => new Template("Inert Duty " + i, _ => { })).ToList();
        Assert.True(Host.Click(ShiftScreen.TaskAssignButtonName));
        Assert.False(tm.taskAssignButton.ActiveSelf);
        Teleport(Walker, away);
        Teleport(Walker, door);
        Assert.False(tm.taskAssignButton.ActiveSelf, "assigned duties are not offered again");
        Assert.False(tm.shiftCompletedButton.ActiveSelf);

        // Setting the flag directly stands in for playing the duties through. He then leaves and
        // returns, because the report-back button is checked on entry.
        tm.isShiftCompleted = true;
        Teleport(Walker, away);
        Teleport(Walker, door);
        Assert.True(tm.shiftCompletedButton.ActiveSelf);
        Teleport(Walker, away);
        Assert.False(tm.shiftCompletedButton.ActiveSelf);
    }

    [Fact]
    public void Writing_a_ticket_freezes_the_rider_and_the_written_ticket_reports_the_duty()
    {
        Start(2);
        var challan = Walker.SceneObject.GetComponent<global::Challan>()!;
        Assert.False(challan.ChallanTablet!.ActiveSelf);
        // Set to true first so that the later check for false proves that finishing the ticket
        // changed it.
        GM.InGame_ = true;

        challan.StartChallan_();
        Assert.True(challan.ChallanTablet.ActiveSelf);
        // Both walks are measured from this one point: under 0.01 units after 60 frames of W with
        // the tablet open, over 0.5 after the same 60 frames once the ticket is written.
        var at = Walker.Position;
        Host.HoldKey(Key.W, true);
        Host.Step(60);
        Host.HoldKey(Key.W, false);
        Assert.True(Vector3.Distance(at, Walker.Position) < 0.01f, "the rider walked while writing a ticket");

        challan.Challan_();
        Assert.True(Log.Contains("---- A"));
        Assert.False(challan.ChallanTablet.ActiveSelf);
        Assert.True(TM.taskCompletePanel!.ActiveSelf);
        Assert.False(GM.InGame_, "the level controller's between-duty step ran");
        Host.HoldKey(Key.W, true);
        Host.Step(60);
        Host.HoldKey(Key.W, false);
        Assert.True(Vector3.Distance(at, Walker.Position) > 0.5f, "the rider stays frozen after the ticket");
    }

    /// <summary>
    /// Searches the whole tree under the root by part name. The null-forgiving marks check nothing
    /// at run time, so a renamed part ends the test with an exception, not a colour mismatch.
    /// </summary>
    private static Color ColourOf(Transform root, string part) =>
        root.FindDeep(part)!.SceneObject.GetComponent<ShapeRenderer>()!.Color;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_chosen_rider_wears_his_livery_on_foot_on_the_bike_and_on_its_paint(int player)
    {
        // This test does not go through Start, so the shared Parts property is not filled for this
        // scene and the parts are fetched locally.
        Enter(Scenes.PlayerSelection, level: 2, player: player);
        var parts = SceneObject.FindObjectOfType<GamePlayWorldLink>()!.Parts!;
        // Player numbers start at 1 and the catalogue at 0, so player 3 reads Riders[2].
        var livery = RiderCatalogue.Riders[player - 1].Livery;
        var walker = parts.Rig.Walker.Root.Transform;
        // The seated figure is a separate mesh from the walker, so the livery has to reach both.
        var seated = parts.Switch.bikePlayerMesh!.Transform;
        var bike = parts.Rig.Bike.Root.Transform;

        foreach (var rider in new[] { walker, seated })
        {
            Assert.Equal(livery.Jacket, ColourOf(rider, "Torso"));
            Assert.Equal(livery.Jacket, ColourOf(rider, "Sleeve"));
            Assert.Equal(livery.Trousers, ColourOf(rider, "Leg"));
            Assert.Equal(livery.Helmet, ColourOf(rider, "Helmet"));
            Assert.Equal(livery.Stripe, ColourOf(rider, "Helmet Stripe"));
        }
        Assert.Equal(livery.Paint, ColourOf(bike, "Tank"));
        Assert.Equal(livery.Stripe, ColourOf(bike, "Tank Stripe"));
        Assert.Equal(livery.Check, ColourOf(bike, "Pannier Check"));
    }

    [Fact]
    public void The_siren_plays_into_the_effects_group_so_the_effects_slider_turns_it_down()
    {
        var sound = FrameworkObjects.BuildSoundController();
        Start(2);
        var siren = Parts.Rig.Bike.PoliceLights.Siren!;

        Assert.Same(sound.SFXAudioSource!.Output, siren.Output);
        Assert.Equal("SFXVolume", siren.Output!.GainParameter);
        sound.SetSFXVolume(0.3f);
        // With music at zero, a siren wired to the music group would be silent. A gain of 0.3
        // shows that it follows the effects volume alone.
        sound.SetMusicVolume(0f);
        Assert.Equal(0.3f, siren.Output.EffectiveGain, 3);
    }
}
