using Engine;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>
/// The gameplay scene's physics layers. Everything stands on the default layer except the
/// rider's own colliders (bike and walker) and the volumes that only the rider may reach: a
/// volume on <see cref="RiderOnly"/> meets nothing but the rider, so buildings and traffic
/// brushing past it do not count as contact.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int Rider = 8;
    public const int RiderOnly = 9;

    /// <summary>Sets the layer pairs for the scene and puts the rider's colliders on their layer.</summary>
    public static void Configure(GamePlayWorldParts world)
    {
        for (var layer = 0; layer < 32; layer++)
        {
            Physics.IgnoreLayerCollision(RiderOnly, layer, layer != Rider);
        }
        foreach (var root in new[] { world.Rig.Bike.Root, world.Rig.Walker.Root })
        {
            foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                if (!c.IsTrigger)
                {
                    c.SceneObject.Layer = Rider;
                }
            }
        }
    }
}
