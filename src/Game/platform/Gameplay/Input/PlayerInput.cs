using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The player's controls, as the bike and the walking rider read them: the keyboard, the held
/// buttons of the on-screen control sets, and a scripted rider when one is plugged in. They all
/// add up, so a test's scripted rider drives through the same path as a player's keys.
/// </summary>
public sealed class PlayerInput : IBikeInput, IWalkInput
{
    public static readonly Key[] ThrottleKeys = [Key.W, Key.Up];
    public static readonly Key[] BrakeKeys = [Key.S, Key.Down, Key.Space];
    public static readonly Key[] LeftKeys = [Key.A, Key.Left];
    public static readonly Key[] RightKeys = [Key.D, Key.Right];
    public static readonly Key[] RunKeys = [Key.LeftShift, Key.RightShift];

    /// <summary>The on-screen control set for riding; read while its object is shown.</summary>
    public ControlSet? RideControls;

    /// <summary>The on-screen control set for walking; read while its object is shown.</summary>
    public ControlSet? WalkControls;

    /// <summary>A scripted rider's bike controls, added to the player's.</summary>
    public IBikeInput? ScriptedBike;

    /// <summary>A scripted rider's walking controls, added to the player's.</summary>
    public IWalkInput? ScriptedWalk;

    /// <summary>Read the keyboard (off for a replay that must not be disturbed).</summary>
    public bool Keyboard = true;

    public float Throttle => Clamp01(Held(ThrottleKeys, RideControls, ControlRole.Throttle) + (ScriptedBike?.Throttle ?? 0f));

    public float Brake => Clamp01(Held(BrakeKeys, RideControls, ControlRole.Brake) + (ScriptedBike?.Brake ?? 0f));

    public float Steer => Math.Clamp(
        Held(RightKeys, RideControls, ControlRole.SteerRight) - Held(LeftKeys, RideControls, ControlRole.SteerLeft) + (ScriptedBike?.Steer ?? 0f), -1f, 1f);

    public float Forward => Math.Clamp(
        Held(ThrottleKeys, WalkControls, ControlRole.WalkForward) - Held(BrakeKeys, WalkControls, ControlRole.WalkBack) + (ScriptedWalk?.Forward ?? 0f), -1f, 1f);

    public float Turn => Math.Clamp(
        Held(RightKeys, WalkControls, ControlRole.TurnRight) - Held(LeftKeys, WalkControls, ControlRole.TurnLeft) + (ScriptedWalk?.Turn ?? 0f), -1f, 1f);

    public bool Run => Held(RunKeys, WalkControls, ControlRole.Run) > 0f || (ScriptedWalk?.Run ?? false);

    private float Held(Key[] keys, ControlSet? set, ControlRole role)
    {
        if (Keyboard && EngineRuntime.Current is not null)
        {
            foreach (var k in keys)
            {
                if (Input.GetKey(k))
                {
                    return 1f;
                }
            }
        }
        return set is not null && set.IsHeld(role) ? 1f : 0f;
    }

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
