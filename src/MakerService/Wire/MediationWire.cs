namespace MakerService.Wire;

/// <summary>Banner size and position and the interstitial interval of one store.</summary>
public sealed record BannerEntry(string Platform, int BannerSize, int BannerPosition, float AdTimer);

/// <summary>One identifier of one network on one platform.</summary>
public sealed record AdIdEntry(string Platform, string Network, string AdKey);
