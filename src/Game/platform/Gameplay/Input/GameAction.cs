using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>What the player does in play, each with its keys and its pad control.</summary>
public enum GameAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    GetOff,
    Siren,
    WalkForward,
    WalkBack,
    TurnLeft,
    TurnRight,
    Run,
    GetOn,
    Action,
    TakeDuties,
    Report,
    Lights,
    Camera,
    Pause,
}

/// <summary>When an action is live: a key may serve two actions only when they never are at once.</summary>
[Flags]
public enum ControlContext
{
    Riding = 1,
    OnFoot = 2,
    /// <summary>Riding and on foot alike.</summary>
    OnDuty = Riding | OnFoot,
}

/// <summary>An action as the Controls page lists it: its caption, when it is live, its default keys and its pad control.</summary>
/// <param name="Rebindable">False for the keys the menus share (Escape): shown, not changed.</param>
public sealed record ActionInfo(GameAction Action, string Caption, ControlContext Context, Key[] DefaultKeys, PadButton Pad, bool Rebindable = true)
{
    /// <summary>Every action in the order the Controls page lists them.</summary>
    public static readonly IReadOnlyList<ActionInfo> All =
    [
        new(GameAction.Throttle, "Throttle", ControlContext.Riding, [Key.W, Key.Up], PadButton.RightTrigger),
        new(GameAction.Brake, "Brake / reverse", ControlContext.Riding, [Key.S, Key.Down, Key.Space], PadButton.LeftTrigger),
        new(GameAction.SteerLeft, "Steer left", ControlContext.Riding, [Key.A, Key.Left], PadButton.LeftStickLeft),
        new(GameAction.SteerRight, "Steer right", ControlContext.Riding, [Key.D, Key.Right], PadButton.LeftStickRight),
        new(GameAction.GetOff, "Get off", ControlContext.Riding, [Key.E], PadButton.X),
        new(GameAction.Siren, "Siren", ControlContext.Riding, [Key.Q], PadButton.Y),
        new(GameAction.WalkForward, "Walk forward", ControlContext.OnFoot, [Key.W, Key.Up], PadButton.LeftStickUp),
        new(GameAction.WalkBack, "Walk back", ControlContext.OnFoot, [Key.S, Key.Down, Key.Space], PadButton.LeftStickDown),
        new(GameAction.TurnLeft, "Turn left", ControlContext.OnFoot, [Key.A, Key.Left], PadButton.LeftStickLeft),
        new(GameAction.TurnRight, "Turn right", ControlContext.OnFoot, [Key.D, Key.Right], PadButton.LeftStickRight),
        new(GameAction.Run, "Run", ControlContext.OnFoot, [Key.LeftShift, Key.RightShift], PadButton.LeftStick),
        new(GameAction.GetOn, "Get on", ControlContext.OnFoot, [Key.E], PadButton.X),
        new(GameAction.Action, "Action / fine", ControlContext.OnDuty, [Key.F], PadButton.A),
        new(GameAction.TakeDuties, "Take duties", ControlContext.OnDuty, [Key.T], PadButton.A),
        new(GameAction.Report, "Report shift", ControlContext.OnDuty, [Key.R], PadButton.A),
        new(GameAction.Lights, "Lights", ControlContext.OnDuty, [Key.L], PadButton.Y),
        new(GameAction.Camera, "Camera", ControlContext.OnDuty, [Key.C], PadButton.RightBumper),
        new(GameAction.Pause, "Pause", ControlContext.OnDuty, [Key.Escape], PadButton.Start, Rebindable: false),
    ];

    public static ActionInfo Of(GameAction action) => All[(int)action];
}
