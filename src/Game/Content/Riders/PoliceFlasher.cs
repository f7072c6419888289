using Engine;

namespace OrvoWorks.Content.Riders;

/// <summary>Blinks a lamp of the light bar in a double flash, as police lights do.</summary>
public sealed class PoliceFlasher : Component
{
    public Color OnColor = Color.White;
    public Color OffColor = Color.Black;

    /// <summary>Where in the cycle this lamp starts (0 to 1); the two colours run half a cycle apart.</summary>
    public float Phase;

    /// <summary>Seconds of one full cycle.</summary>
    public float Period = 0.8f;

    private ShapeRenderer? _renderer;
    private Light? _light;

    protected override void Awake()
    {
        _renderer = GetComponent<ShapeRenderer>();
        _light = GetComponent<Light>();
    }

    protected override void Update()
    {
        var on = IsOn(Time.RealTime / Period + Phase);
        if (_renderer is not null)
        {
            _renderer.Color = on ? OnColor : OffColor;
        }
        if (_light is not null)
        {
            _light.Enabled = on;
        }
    }

    // Two short flashes in the first half of each cycle.
    private static bool IsOn(float cycles)
    {
        var f = cycles - MathF.Floor(cycles);
        return f < 0.12f || (f >= 0.2f && f < 0.32f);
    }
}
