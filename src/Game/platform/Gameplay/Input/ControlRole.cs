namespace OrvoWorks.Platform.Gameplay;

/// <summary>What an on-screen control does while held.</summary>
public enum ControlRole
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    WalkForward,
    WalkBack,
    TurnLeft,
    TurnRight,
    Run,
}
