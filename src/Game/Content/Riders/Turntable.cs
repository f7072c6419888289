using Engine;

namespace OrvoWorks.Content.Riders;

/// <summary>Turns its object slowly about the vertical axis, to show a model from every side.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 18f;

    protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0f, DegreesPerSecond * Time.UnscaledDeltaTime, 0f));
}
