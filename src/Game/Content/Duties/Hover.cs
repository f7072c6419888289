using System.Numerics;
using Engine;

namespace OrvoWorks.Content.Duties;

/// <summary>Makes a marker bob up and down and turn slowly, so the eye finds it.</summary>
public sealed class Hover : Component
{
    public float Height = 0.35f;
    public float Period = 1.4f;
    public float DegreesPerSecond = 90f;

    private Vector3 _rest;

    protected override void Start() => _rest = Transform.LocalPosition;

    protected override void Update()
    {
        var t = Time.GameTime;
        Transform.LocalPosition = _rest + new Vector3(0f, MathF.Sin(t * MathF.Tau / Period) * Height, 0f);
        Transform.LocalRotation = MathUtil.Euler(0f, t * DegreesPerSecond % 360f, 0f);
    }
}
