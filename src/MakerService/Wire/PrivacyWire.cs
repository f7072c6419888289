namespace MakerService.Wire;

/// <summary>The publishing brand's legal links.</summary>
public sealed record BrandUrls(string PrivacyPolicy, string TOS);
