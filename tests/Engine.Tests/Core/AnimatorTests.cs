/*
 * Drives an Animator through a headless host frame by frame, and checks its state, the animated
 * alpha and the events it sends. Each test builds a small controller, steps the host a counted
 * number of 0.05 s frames, and compares the result with the time that must have passed.
 */
namespace Engine.Tests.Core;

[Collection("Runtime")]
public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameSeconds = 0.05f };

    public void Dispose() => _host.Dispose();

    private sealed class Receiver : Component
    {
        public int Completed;

        public void OnDone() => Completed++;
    }

    [Fact]
    public void A_trigger_plays_its_clip_fires_the_event_once_and_moves_on()
    {
        var obj = new SceneObject("Overlay");
        var group = obj.AddComponent<ControlGroup>();
        group.Alpha = 0f;
        var receiver = obj.AddComponent<Receiver>();
        var anim = obj.AddComponent<Animator>();
        anim.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // The clip fades alpha from 0 to 1 in 0.5 s, and its event sits on the very last moment,
        // where it could be missed or sent twice.
        anim.Controller = new AnimatorController("Clear")
            .State("Clear")
            .State("Out", new AnimationClip("Out", 0.5f).Alpha("", (0f, 0f), (0.5f, 1f)).Event(0.5f, nameof(Receiver.OnDone)), next: "Covered")
            .State("Covered")
            .OnTrigger("FadeOut", "Out");

        _host.Step(3);
        Assert.Equal("Clear", anim.CurrentState);
        Time.TimeScale = 0.01f; // an unscaled animator keeps its pace in a pause
        anim.SetTrigger("FadeOut");
        // Five frames are 0.25 s, half the clip, so alpha is near 0.5. On scaled time only 0.0025
        // s would have passed.
        _host.Step(5);
        Assert.Equal(0, receiver.Completed);
        Assert.InRange(group.Alpha, 0.45f, 0.55f);
        _host.Step(5);
        Assert.Equal(1, receiver.Completed);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal("Covered", anim.CurrentState);
        // Another second in the next state shows that the event is not sent again.
        _host.Step(20);
        Assert.Equal(1, receiver.Completed);
        Assert.False(anim.IsTriggerSet("FadeOut"));
    }

    [Fact]
    public void A_bool_condition_changes_state_once_while_it_holds()
    {
        var anim = new SceneObject("Rider").AddComponent<Animator>();
        // The way into Writing names no state to come from, so its condition still holds while
        // Writing plays; the StateTime check catches a restart.
        anim.Controller = new AnimatorController("Idle").State("Idle").State("Writing").OnBool("Writing_", true, "Writing").OnBool("Writing_", false, "Idle", from: "Writing");
        _host.Step();
        anim.SetBool("Writing_", true);
        _host.Step(10);
        Assert.Equal("Writing", anim.CurrentState);
        Assert.True(anim.StateTime > 0.4f); // not restarted every frame
        anim.SetBool("Writing_", false);
        _host.Step();
        Assert.Equal("Idle", anim.CurrentState);
    }
}
