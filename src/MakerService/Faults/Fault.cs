using MakerService.Endpoints;

namespace MakerService.Faults;

/// <summary>
/// One fault switch setting. <see cref="DelayMs"/> applies before any kind (so "slow, then drop"
/// is <c>Fault.Down() with { DelayMs = 2000 }</c>); values outside their bounds are clamped, so
/// a typo cannot stall a test run or fill the memory.
/// </summary>
public sealed record Fault
{
    /// <summary>The longest delay; the game's own request time-out is 30 seconds.</summary>
    public const int MaxDelayMs = 30_000;

    public const int MaxBytes = 64 * 1024 * 1024;

    /// <summary>
    /// The largest garbage reply. Its bytes are made for each request (padding is not), so a
    /// cap of <see cref="MaxBytes"/> let a few clients take gigabytes; no reader needs more to
    /// see that a reply is not JSON.
    /// </summary>
    public const int MaxGarbageBytes = 1024 * 1024;
    public const int DefaultGarbageBytes = 1024;
    public const int DefaultOversizedBytes = 4 * 1024 * 1024;
    public const int DefaultSlowDelayMs = 2_000;

    private readonly int _delayMs;
    private readonly int _statusCode = StatusCodes.Status500InternalServerError;
    private readonly int _bytes;
    private readonly int? _times;
    private readonly string _text = ErrorTexts.FaultErrorWord;

    public FaultKind Kind { get; init; }

    public int DelayMs
    {
        get => _delayMs;
        init => _delayMs = Math.Clamp(value, 0, MaxDelayMs);
    }

    /// <summary>For <see cref="FaultKind.ErrorStatus"/>: a status from 400 to 599.</summary>
    public int StatusCode
    {
        get => _statusCode;
        init => _statusCode = value is >= 400 and <= 599
            ? value
            : throw new ArgumentOutOfRangeException(nameof(StatusCode), value, "an error status is 400 to 599");
    }

    /// <summary>For <see cref="FaultKind.ErrorWord"/>: the reply text.</summary>
    public string Text
    {
        get => _text;
        init => _text = string.IsNullOrEmpty(value) ? ErrorTexts.FaultErrorWord : value;
    }

    /// <summary>
    /// For <see cref="FaultKind.Garbage"/> (at most <see cref="MaxGarbageBytes"/>) and
    /// <see cref="FaultKind.Oversized"/> (at most <see cref="MaxBytes"/>): the body size.
    /// </summary>
    public int Bytes
    {
        get => Kind == FaultKind.Garbage ? Math.Min(_bytes, MaxGarbageBytes) : _bytes;
        init => _bytes = Math.Clamp(value, 1, MaxBytes);
    }

    /// <summary>How many more requests it hits before it switches itself off; null: until cleared.</summary>
    public int? Times
    {
        get => _times;
        init => _times = value is null or > 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(Times), value, "at least 1, or null for no limit");
    }

    public static Fault Down() => new() { Kind = FaultKind.Down };

    public static Fault Slow(int delayMs = DefaultSlowDelayMs) => new() { Kind = FaultKind.Slow, DelayMs = delayMs };

    public static Fault Status(int statusCode = StatusCodes.Status500InternalServerError) =>
        new() { Kind = FaultKind.ErrorStatus, StatusCode = statusCode };

    public static Fault ErrorWord(string? text = null) => new() { Kind = FaultKind.ErrorWord, Text = text ?? ErrorTexts.FaultErrorWord };

    public static Fault Garbage(int bytes = DefaultGarbageBytes) => new() { Kind = FaultKind.Garbage, Bytes = bytes };

    public static Fault Oversized(int bytes = DefaultOversizedBytes) => new() { Kind = FaultKind.Oversized, Bytes = bytes };
}
