using System.Numerics;

namespace Engine;

/// <summary>
/// A physics body. A kinematic body is moved by code and never pushed; a dynamic one moves by its
/// <see cref="Velocity"/> each fixed step and is pushed out of solid colliders it runs into.
/// There is no gravity: the world is a flat city.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic;

    public Vector3 Velocity;

    /// <summary>Keep the body on its height when pushed (cars and bikes stay on the road).</summary>
    public bool FreezeY = true;

    protected internal override void OnEnable() => SceneObject.Runtime.Physics.RefreshBodies(SceneObject);

    protected internal override void OnDisable() => SceneObject.Runtime.Physics.RefreshBodies(SceneObject);
}
