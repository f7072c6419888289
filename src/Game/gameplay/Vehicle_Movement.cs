using System.Numerics;
using Engine;

/// <summary>
/// Spins the wheels of a car that a duty places, while enabled. The frame time is added to the
/// step rather than multiplied, so the wheels turn by about the same angle every frame.
/// </summary>
public sealed class Vehicle_Movement : Component
{
    public SceneObject? frontRightWheel;
    public SceneObject? frontLeftWheel;
    public SceneObject? rearRightWheel;
    public SceneObject? rearLeftWheel;
    public float movementFactor = 10f;

    protected override void Update()
    {
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (movementFactor + Time.DeltaTime) * MathF.PI / 180f);
        foreach (var wheel in new[] { frontRightWheel, frontLeftWheel, rearRightWheel, rearLeftWheel })
        {
            if (wheel is not null)
            {
                wheel.Transform.LocalRotation = Quaternion.Normalize(wheel.Transform.LocalRotation * step);
            }
        }
    }
}
