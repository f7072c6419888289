using Engine;

namespace OrvoWorks.Content.Duties;

/// <summary>Blinks a wreck's hazard lamp: on half of each period, in step with the others.</summary>
public sealed class HazardBlinker : Component
{
    public Color OnColor = Color.FromHex("#FFB020");
    public Color OffColor = Color.FromHex("#5A3A08");

    /// <summary>Seconds of one on-and-off.</summary>
    public float Period = 1.1f;

    private ShapeRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<ShapeRenderer>();

    protected override void Update()
    {
        if (_renderer is null || EngineRuntime.Current is not { RendersFrames: true })
        {
            return;
        }
        var f = Time.GameTime / Period;
        _renderer.Color = f - MathF.Floor(f) < 0.5f ? OnColor : OffColor;
    }
}
