namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The third-person character's animator parameter identifiers. The animation system names a
/// parameter by its string, so an identifier is the name itself; the table is filled once, the
/// first time it is used.
/// </summary>
public static class AnimatorParameters
{
    public static readonly string InputHorizontal;
    public static readonly string InputVertical;
    public static readonly string InputMagnitude;
    public static readonly string IsMoving;
    public static readonly string IsGrounded;
    public static readonly string IsStrafing;
    public static readonly string IsSprinting;
    public static readonly string GroundDistance;

    /// <summary>The ticket-writing trigger, "Challan".</summary>
    public static readonly string Challan_;

    static AnimatorParameters()
    {
        InputHorizontal = Id("InputHorizontal");
        InputVertical = Id("InputVertical");
        InputMagnitude = Id("InputMagnitude");
        IsMoving = Id("IsMoving");
        IsGrounded = Id("IsGrounded");
        IsStrafing = Id("IsStrafing");
        IsSprinting = Id("IsSprinting");
        GroundDistance = Id("GroundDistance");
        Challan_ = Id("Challan");
    }

    private static string Id(string parameterName) => string.Intern(parameterName);
}
