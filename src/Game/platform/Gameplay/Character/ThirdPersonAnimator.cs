using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The third-person character package's animator component: every frame it hands the motor's
/// state to the animation controller. With <see cref="Challan_bool_"/> set it fires the
/// ticket-writing trigger, again on every frame while the flag stays set.
/// </summary>
public sealed class ThirdPersonAnimator : Component
{
    public Animator? Animator;

    public ThirdPersonController? Motor;

    /// <summary>Fire the "Challan" trigger (ticket writing) on every frame while true.</summary>
    public bool Challan_bool_;

    /// <summary>How many times the ticket trigger was fired.</summary>
    public int ChallanTriggers { get; private set; }

    protected override void Awake()
    {
        Animator ??= GetComponent<Animator>();
        Motor ??= GetComponent<ThirdPersonController>();
    }

    protected override void Update() => UpdateAnimator();

    /// <summary>The per-frame animator step; it runs only while there is an enabled animation controller.</summary>
    public void UpdateAnimator()
    {
        var animator = Animator;
        if (animator is null || !animator.IsActiveAndEnabled || animator.Controller is null || Motor is null)
        {
            return;
        }
        animator.SetBool(AnimatorParameters.IsStrafing, Motor.IsStrafing);
        animator.SetBool(AnimatorParameters.IsSprinting, Motor.IsSprinting && Motor.IsMoving);
        animator.SetBool(AnimatorParameters.IsGrounded, Motor.IsGrounded);
        animator.SetFloat(AnimatorParameters.GroundDistance, Motor.GroundDistance);
        if (Challan_bool_)
        {
            animator.SetTrigger(AnimatorParameters.Challan_);
            ChallanTriggers++;
        }
        animator.SetFloat(AnimatorParameters.InputHorizontal, Motor.InputHorizontal);
        animator.SetFloat(AnimatorParameters.InputVertical, Motor.InputVertical);
        animator.SetFloat(AnimatorParameters.InputMagnitude, Motor.InputMagnitude);
        animator.SetBool(AnimatorParameters.IsMoving, Motor.IsMoving);
    }
}
