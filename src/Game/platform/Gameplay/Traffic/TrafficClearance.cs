using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// Clears the traffic out of a box round its object when it comes into the scene, so what is set
/// down on the road there (wrecks, a road block) neither lands on a car nor shuts one in.
/// </summary>
public sealed class TrafficClearance : Component
{
    /// <summary>Centre of the box, in the object's space.</summary>
    public Vector3 Centre;

    /// <summary>Half the box's size along each of the object's axes.</summary>
    public Vector3 HalfSize = new(3f, 3f, 10f);

    protected override void Start()
    {
        if (SceneObject.FindObjectOfType<TrafficSystem>() is not { } traffic)
        {
            return;
        }
        traffic.ClearArea(Transform, Centre, HalfSize);
    }
}
