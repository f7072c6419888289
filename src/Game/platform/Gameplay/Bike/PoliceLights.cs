using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The motorbike package's police lights: red and blue lamps that flash in turn, each with a
/// coloured point light, and the siren. The active flag of this component's object switches them
/// on and off; the lamps themselves live in the bike's model and stay in view, dark, while off.
/// </summary>
public sealed class PoliceLights : Component
{
    public List<ShapeRenderer> RedLamps = new();
    public List<ShapeRenderer> BlueLamps = new();
    public Light? RedLight;
    public Light? BlueLight;
    public AudioSource? Siren;

    public Color Red = Color.FromHex("#FF2A2A");
    public Color Blue = Color.FromHex("#2A6BFF");

    /// <summary>Seconds of one red-then-blue cycle.</summary>
    public float Period = 0.7f;

    private float _clock;

    /// <summary>Lights (and siren) on: this component's object is active.</summary>
    public bool IsOn
    {
        get => SceneObject.ActiveInHierarchy;
        set => SceneObject.SetActive(value);
    }

    /// <summary>Switch on when off and off when on (the siren button).</summary>
    public void Toggle() => IsOn = !SceneObject.ActiveSelf;

    /// <summary>Red is lit now (false: blue is, or neither).</summary>
    public bool RedLit { get; private set; }

    public bool BlueLit { get; private set; }

    protected override void OnEnable()
    {
        _clock = 0f;
        if (Siren is { Clip: not null })
        {
            Siren.Loop = true;
            Siren.Play();
        }
        Show(true, false);
    }

    protected override void OnDisable()
    {
        Siren?.Stop();
        Show(false, false);
    }

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        var f = _clock / Period % 1f;
        // Each colour flashes twice in its half of the cycle.
        var red = f < 0.5f && (f % 0.25f) < 0.16f;
        var blue = f >= 0.5f && ((f - 0.5f) % 0.25f) < 0.16f;
        Show(red, blue);
    }

    private void Show(bool red, bool blue)
    {
        RedLit = red;
        BlueLit = blue;
        var redOff = Color.Lerp(Red, Color.Black, 0.72f);
        var blueOff = Color.Lerp(Blue, Color.Black, 0.72f);
        foreach (var r in RedLamps)
        {
            r.Color = red ? Red : redOff;
        }
        foreach (var b in BlueLamps)
        {
            b.Color = blue ? Blue : blueOff;
        }
        if (RedLight is not null)
        {
            RedLight.Enabled = red;
        }
        if (BlueLight is not null)
        {
            BlueLight.Enabled = blue;
        }
    }
}
