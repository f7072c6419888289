using System.Text.Json.Serialization;

namespace MakerService.Wire;

/// <summary>The reply of the public consent-region check.</summary>
public sealed record RegionStatus([property: JsonPropertyName("is_request_in_eea_or_unknown")] bool IsRequestInEeaOrUnknown);
