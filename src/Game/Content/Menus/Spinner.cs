using Engine;

namespace OrvoWorks.Content.Menus;

/// <summary>A busy indicator: a ring that fills and empties around the clock.</summary>
public sealed class Spinner : Component
{
    public float SecondsPerTurn = 1.2f;

    private Image? _ring;

    protected override void Awake() => _ring = GetComponent<Image>();

    protected override void Update()
    {
        if (_ring is null)
        {
            return;
        }
        var t = Time.RealTime / SecondsPerTurn;
        var phase = t - MathF.Floor(t);
        var even = ((int)MathF.Floor(t)) % 2 == 0;
        // One turn fills the ring clockwise, the next one empties it.
        _ring.FillMethod = FillMethod.Radial;
        _ring.FillFromEnd = !even;
        _ring.FillAmount = even ? phase : 1f - phase;
    }
}
