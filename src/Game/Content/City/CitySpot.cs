using System.Numerics;

namespace OrvoWorks.Content.City;

/// <summary>
/// A named place of the map where a duty sets up its scene: the cell it marks, its centre in the
/// world and the heading of the nearest lane (degrees, 0 = north), so a car put there faces the
/// traffic's way.
/// </summary>
public sealed record CitySpot(char Letter, string Id, string Description, int Column, int Row, Vector3 Position, float Heading);
