/*
 * Steps a walker built by CharacterModel through held keys and checks its position, animation
 * state and ticket flag. BuildWalker loads the scene and gives the motor its input; each test then
 * holds keys, runs the host and reads the results. The ticket tests work at two levels: one sets
 * the animator's flag by hand, the other lets TicketWriting run the whole clip together with the
 * Challan component, which holds the rider's body and the tablet.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Gameplay;

public sealed class CharacterTests : GameplayTestBase
{
    /// <summary>
    /// The extra action runs in the same scene load, after the walker exists, so a test can add a
    /// wall before any time passes.
    /// </summary>
    private CharacterParts BuildWalker(Action? extra = null)
    {
        CharacterParts? parts = null;
        LoadScene(() =>
        {
            parts = CharacterModel.BuildWalker();
            parts.Motor.Input = new PlayerInput();
            extra?.Invoke();
        });
        return parts!;
    }

    [Theory]
    [InlineData(false, 2.1f, CharacterModel.WalkState)]
    [InlineData(true, 5.4f, CharacterModel.RunState)]
    public void Walking_and_running_move_the_rider_at_their_speeds_and_play_their_clips(bool run, float speed, string state)
    {
        var w = BuildWalker();
        Host.HoldKey(Key.W, true);
        Host.HoldKey(Key.LeftShift, run);
        // The first second lets the speed and the clip settle. Distance is measured over the next
        // two: 4.2 m walking, 10.8 m running.
        Host.RunFor(1f);
        var z0 = w.Root.Transform.Position.Z;
        Host.RunFor(2f);

        Assert.Equal(speed * 2f, w.Root.Transform.Position.Z - z0, 0.1f);
        Assert.Equal(state, w.Animation.CurrentState);
        Assert.Equal(run, w.Animation.GetBool(AnimatorParameters.IsSprinting));

        Host.HoldKey(Key.W, false);
        Host.HoldKey(Key.LeftShift, false);
        Host.RunFor(0.5f);
        Assert.Equal(CharacterModel.IdleState, w.Animation.CurrentState);
        Assert.False(w.Animation.GetBool(AnimatorParameters.IsMoving));
    }

    [Fact]
    public void The_turn_keys_turn_the_rider_and_walking_follows_his_facing()
    {
        var w = BuildWalker();
        Host.HoldKey(Key.D, true);
        // At 170 degrees per second this is the time for a quarter turn, leaving the rider facing
        // +X. Two seconds of walking then cover at most about 4.2 m, so 3.5 allows for getting
        // under way.
        Host.RunFor(90f / 170f);
        Host.HoldKey(Key.D, false);
        Host.HoldKey(Key.W, true);
        Host.RunFor(2f);

        var p = w.Root.Transform.Position;
        Assert.True(p.X > 3.5f && MathF.Abs(p.Z) < 0.6f, $"Walked to {p} after turning right.");
    }

    [Fact]
    public void A_kinematic_body_freezes_the_rider_whatever_the_keys_say()
    {
        var w = BuildWalker();
        w.Motor.Body!.IsKinematic = true;
        Host.HoldKey(Key.W, true);
        Host.HoldKey(Key.D, true);
        Host.RunFor(1f);

        Assert.Equal(Vector3.Zero, w.Root.Transform.Position);
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, MathUtil.YawOf(w.Root.Transform.Forward)), 0.01f);
        Assert.True(w.Motor.IsFrozen);
        Assert.Equal(CharacterModel.IdleState, w.Animation.CurrentState);
    }

    [Fact]
    public void The_rider_cannot_walk_through_a_wall()
    {
        var w = BuildWalker(() => Wall(z: 5f));
        Host.HoldKey(Key.W, true);
        Host.HoldKey(Key.LeftShift, true);
        var deepest = float.MinValue;
        // The 0.4 is the reach from the rider's centre to his front. The lower bound of the range
        // also proves that he got to the wall.
        RunChecking(5f, () => deepest = Math.Max(deepest, w.Root.Transform.Position.Z + 0.4f - 5f));

        Assert.InRange(deepest, -0.2f, 0.2f);
    }

    [Fact]
    public void While_the_ticket_flag_is_set_the_challan_trigger_fires_every_frame_and_the_ticket_clip_plays()
    {
        var w = BuildWalker();
        Assert.Equal("Challan", AnimatorParameters.Challan_);
        Assert.False(w.Animator.Challan_bool_);

        w.Animator.Challan_bool_ = true;
        // The trigger fires once per step while the flag is set, so ten steps give ten. Clearing
        // the flag must leave that count unchanged.
        Host.Step(10);
        Assert.Equal(10, w.Animator.ChallanTriggers);
        Assert.Equal(CharacterModel.ChallanState, w.Animation.CurrentState);

        w.Animator.Challan_bool_ = false;
        Host.RunFor(CharacterModel.ChallanSeconds + 0.3f);
        Assert.Equal(10, w.Animator.ChallanTriggers);
        Assert.Equal(CharacterModel.IdleState, w.Animation.CurrentState); // the clip ends back at idle
    }

    [Fact]
    public void Writing_a_ticket_raises_the_tablet_with_the_rider_frozen_and_frees_him_when_the_clip_ends()
    {
        var w = BuildWalker();
        w.Root.AddComponent<global::Challan>(c =>
        {
            c.player = w.Motor.Body;
            c.ChallanTablet = w.Tablet;
        });
        var writer = w.Root.AddComponent<TicketWriting>();
        Host.Step();
        var restY = w.Tablet.Transform.Position.Y;

        // W stays down through the whole ticket, so an unchanged position proves the freeze, and
        // movement afterwards proves the release without a new key press.
        Host.HoldKey(Key.W, true);
        writer.Write();
        Host.Step();
        Assert.Equal(CharacterModel.ChallanState, w.Animation.CurrentState);
        Assert.True(w.Motor.Body!.IsKinematic, "the clip's first frame did not freeze the rider");
        Assert.True(w.Tablet.ActiveSelf);
        Assert.False(w.Animator.Challan_bool_, "the ticket flag is held past the start of the clip");
        var at = w.Root.Transform.Position;

        var highest = float.MinValue;
        // Stops 0.2 s short of the clip's length, while the rider must still be frozen; the 0.4 s
        // run further down then carries it past the end.
        RunChecking(CharacterModel.ChallanSeconds - 0.2f, () => highest = Math.Max(highest, w.Tablet.Transform.Position.Y));
        Assert.True(highest > restY + 0.25f, $"the tablet rose from {restY:0.00} m only to {highest:0.00} m");
        Assert.Equal(at, w.Root.Transform.Position);
        Assert.True(writer.IsWriting);
        // One trigger, and not one per step, shows that the flag was dropped as soon as the clip
        // began.
        Assert.Equal(1, w.Animator.ChallanTriggers);

        Host.RunFor(0.4f);
        Assert.False(writer.IsWriting);
        Assert.False(w.Motor.Body.IsKinematic);
        Assert.False(w.Tablet.ActiveSelf);
        Assert.True(Log.Contains("---- A"));
        Host.RunFor(1f);
        Assert.True(w.Root.Transform.Position.Z > at.Z + 1f, "the rider stays frozen after the ticket");
        Host.HoldKey(Key.W, false);
    }

    [Fact]
    public void Without_an_enabled_animation_controller_the_animator_step_does_nothing()
    {
        var w = BuildWalker();
        // The flag is set as well, so a count of zero can only come from the disabled controller.
        w.Animation.Enabled = false;
        w.Animator.Challan_bool_ = true;
        Host.Step(5);

        Assert.Equal(0, w.Animator.ChallanTriggers);
        Assert.False(w.Animation.IsTriggerSet(AnimatorParameters.Challan_));
    }

    [Fact]
    public void The_tablet_is_in_the_right_hand_and_hidden_until_a_ticket_is_written()
    {
        var w = BuildWalker();

        Assert.False(w.Tablet.ActiveSelf);
        // Being a child of the arm, the tablet moves with it when a clip raises the arm.
        Assert.Equal("Right Arm", w.Tablet.Transform.Parent!.SceneObject.Name);
        Assert.Equal("Player", w.Root.Tag);
    }
}
