using System.Numerics;
using Engine;

namespace OrvoWorks.Content;

/// <summary>
/// Circles a point slowly, for menu backdrops. A yaw offset turns the view away from the point so
/// that what stands there sits to one side of the screen, clear of the menu.
/// </summary>
public sealed class OrbitCamera : Component
{
    public Vector3 Target = new(0, 4f, 0);
    public float Radius = 62f;
    public float Height = 30f;
    public float DegreesPerSecond = 6f;

    /// <summary>Degrees the view is turned about the vertical; negative values put the target right of centre.</summary>
    public float YawOffset;

    public float StartAngle = 35f;

    private float _angle;
    private bool _started;

    protected override void LateUpdate()
    {
        if (!_started)
        {
            _angle = StartAngle;
            _started = true;
        }
        _angle += DegreesPerSecond * Time.UnscaledDeltaTime;
        var rad = _angle * MathUtil.Deg2Rad;
        Transform.Position = Target + new Vector3(MathF.Sin(rad) * Radius, Height, MathF.Cos(rad) * Radius);
        Transform.LookAt(Target);
        if (YawOffset != 0f)
        {
            Transform.Rotation = Quaternion.Concatenate(Transform.Rotation, MathUtil.Euler(0f, YawOffset, 0f));
        }
    }
}
