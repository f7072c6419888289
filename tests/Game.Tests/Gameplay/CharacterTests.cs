using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Gameplay;

public sealed class CharacterTests : GameplayTestBase
{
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
        Host.Step(10);
        Assert.Equal(10, w.Animator.ChallanTriggers);
        Assert.Equal(CharacterModel.ChallanState, w.Animation.CurrentState);

        w.Animator.Challan_bool_ = false;
        Host.RunFor(2.5f);
        Assert.Equal(10, w.Animator.ChallanTriggers);
        Assert.Equal(CharacterModel.IdleState, w.Animation.CurrentState); // the clip ends back at idle
    }

    [Fact]
    public void Without_an_enabled_animation_controller_the_animator_step_does_nothing()
    {
        var w = BuildWalker();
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
        Assert.Equal("Right Arm", w.Tablet.Transform.Parent!.SceneObject.Name);
        Assert.Equal("Player", w.Root.Tag);
    }
}
