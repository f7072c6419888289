using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The player's controls, as the bike and the walking rider read them: the keys bound to each
/// action, the pad (left stick to steer and walk, the triggers for throttle and brake, analogue),
/// the held buttons of the on-screen control sets, and a scripted rider when one is plugged in.
/// They all add up, so a test's scripted rider drives through the same path as a player's keys.
/// </summary>
public sealed class PlayerInput : IBikeInput, IWalkInput
{
    /// <summary>The on-screen control set for riding; read while its object is shown.</summary>
    public ControlSet? RideControls;

    /// <summary>The on-screen control set for walking; read while its object is shown.</summary>
    public ControlSet? WalkControls;

    /// <summary>A scripted rider's bike controls, added to the player's.</summary>
    public IBikeInput? ScriptedBike;

    /// <summary>A scripted rider's walking controls, added to the player's.</summary>
    public IWalkInput? ScriptedWalk;

    /// <summary>Read the keyboard and the pad (off for a replay that must not be disturbed).</summary>
    public bool Keyboard = true;

    private bool Live => Keyboard && EngineRuntime.Current is not null;

    private float RightTrigger => Live ? Input.RightTrigger : 0f;

    private float LeftTrigger => Live ? Input.LeftTrigger : 0f;

    private System.Numerics.Vector2 Stick => Live ? Input.LeftStick : default;

    public float Throttle => Clamp01(Held(GameAction.Throttle, RideControls, ControlRole.Throttle) + RightTrigger + (ScriptedBike?.Throttle ?? 0f));

    public float Brake => Clamp01(Held(GameAction.Brake, RideControls, ControlRole.Brake) + LeftTrigger + (ScriptedBike?.Brake ?? 0f));

    public float Steer => Math.Clamp(
        Held(GameAction.SteerRight, RideControls, ControlRole.SteerRight) - Held(GameAction.SteerLeft, RideControls, ControlRole.SteerLeft)
        + Stick.X + (ScriptedBike?.Steer ?? 0f), -1f, 1f);

    public float Forward => Math.Clamp(
        Held(GameAction.WalkForward, WalkControls, ControlRole.WalkForward) - Held(GameAction.WalkBack, WalkControls, ControlRole.WalkBack)
        + Stick.Y + (ScriptedWalk?.Forward ?? 0f), -1f, 1f);

    public float Turn => Math.Clamp(
        Held(GameAction.TurnRight, WalkControls, ControlRole.TurnRight) - Held(GameAction.TurnLeft, WalkControls, ControlRole.TurnLeft)
        + Stick.X + (ScriptedWalk?.Turn ?? 0f), -1f, 1f);

    public bool Run => Held(GameAction.Run, WalkControls, ControlRole.Run) > 0f
        || (Live && Input.GetPadButton(ControlBindings.PadOf(GameAction.Run)))
        || (ScriptedWalk?.Run ?? false);

    private float Held(GameAction action, ControlSet? set, ControlRole role)
    {
        if (Live && ControlBindings.Current.IsHeld(action))
        {
            return 1f;
        }
        return set is not null && set.IsHeld(role) ? 1f : 0f;
    }

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
