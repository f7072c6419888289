namespace MakerService.Faults;

/// <summary>How a switched-on endpoint misbehaves.</summary>
public enum FaultKind
{
    /// <summary>Answers normally (only useful as the admin endpoint's way of clearing).</summary>
    None,

    /// <summary>Drops the connection without an answer: the client sees a connection error.</summary>
    Down,

    /// <summary>Waits <see cref="Fault.DelayMs"/>, then answers normally.</summary>
    Slow,

    /// <summary>Answers with <see cref="Fault.StatusCode"/> and a short plain-text body.</summary>
    ErrorStatus,

    /// <summary>Answers 200 with <see cref="Fault.Text"/>, an error text the game recognises.</summary>
    ErrorWord,

    /// <summary>Answers 200 with <see cref="Fault.Bytes"/> random bytes that are not JSON.</summary>
    Garbage,

    /// <summary>Answers 200 with the normal reply padded with spaces to <see cref="Fault.Bytes"/>.</summary>
    Oversized,
}
