namespace MakerService.Wire;

/// <summary>Interval-ad rhythm of one application (by bundle identifier); intervals in seconds.</summary>
public sealed record AdConfigEntry(
    string BundleId,
    float GoogleInterval,
    float AppleInterval,
    int ImpressionThreshold,
    float GoogleInterval_Threshold,
    float AppleInterval_Threshold);
