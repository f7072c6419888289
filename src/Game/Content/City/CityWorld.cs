using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.City;

/// <summary>
/// The built city, on its root object: the map it came from, the roads as traffic sees them,
/// the duty post and the named spots as objects, the minimap picture, and the height of the
/// ground anywhere (the kerb is a step up from the road).
/// </summary>
public sealed class CityWorld : Component
{
    public const float KerbHeight = 0.15f;

    public CityMap? Map;

    public TrafficNetwork? Roads;

    /// <summary>At the middle of the duty post's cells, facing the road it opens onto.</summary>
    public Transform? DutyPost;

    /// <summary>The named spots, by id, each facing the way of the nearest lane.</summary>
    public Dictionary<string, Transform> Spots = new();

    public Texture2D? MinimapTexture;

    /// <summary>How many shapes and colliders the static city is made of (for the budget).</summary>
    public int StaticShapes;

    public int StaticColliders;

    public int Buildings;

    public int StreetLights;

    public float GroundHeight(Vector3 world) => Map is { } m && m.CellUnder(world).IsRaised ? KerbHeight : 0f;

    /// <summary>A point on the lane nearest to <paramref name="near"/>, with the lane's heading, for putting a vehicle on the road.</summary>
    public (Vector3 Position, float Heading)? RoadPointNear(Vector3 near, Vector3? facing = null)
    {
        if (Roads?.Nearest(near, facing) is not { } hit)
        {
            return null;
        }
        var along = Math.Clamp(hit.Along, 2f, Math.Max(2f, hit.Lane.Length - 2f));
        return (hit.Lane.PointAt(along), MathUtil.YawOf(hit.Lane.Direction));
    }
}
