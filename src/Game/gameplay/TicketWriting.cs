using Engine;
using OrvoWorks.Platform.Gameplay;

/// <summary>
/// What a fine button starts on the walking rider: the ticket-writing animation. The animator
/// step fires the ticket trigger on every frame while <see cref="ThirdPersonAnimator.Challan_bool_"/>
/// is set, so the flag is held only until the ticket clip has begun; a longer hold would restart
/// the clip. The clip's own events freeze the rider at its start and report the written ticket at
/// its end (<see cref="Challan"/>). A press while a ticket is on its way or being written is ignored.
/// </summary>
public sealed class TicketWriting : Component
{
    private enum Phase
    {
        Idle,
        Requested,
        Writing,
    }

    /// <summary>The walking rider's animator component (taken from this object when empty).</summary>
    public ThirdPersonAnimator? Animator;

    private Phase _phase;

    /// <summary>A ticket has been asked for and its clip has not finished yet.</summary>
    public bool IsWriting => _phase != Phase.Idle;

    protected override void Awake() => Animator ??= GetComponent<ThirdPersonAnimator>();

    /// <summary>Write a ticket (bound to the fine buttons).</summary>
    public void Write()
    {
        // Without a running animation controller no clip would start, and the ticket would
        // wait for ever: the press is dropped instead.
        if (_phase != Phase.Idle || Animator is not { IsActiveAndEnabled: true } step || step.Animator is not { IsActiveAndEnabled: true, Controller: not null })
        {
            return;
        }
        step.Challan_bool_ = true;
        _phase = Phase.Requested;
    }

    // After the animators of the frame: the clip has begun (or ended) by now.
    protected override void LateUpdate()
    {
        var step = Animator;
        var state = step?.Animator?.CurrentState;
        switch (_phase)
        {
            case Phase.Requested when state == CharacterModel.ChallanState:
                step!.Challan_bool_ = false;
                _phase = Phase.Writing;
                break;
            case Phase.Writing when state != CharacterModel.ChallanState:
                _phase = Phase.Idle;
                break;
        }
    }
}
