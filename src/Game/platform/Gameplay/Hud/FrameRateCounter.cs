/*
 * Counts frames and sums unscaled time until Interval has passed, then publishes their quotient
 * and starts a new window.
 */
using System.Globalization;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>Shows the frames a second, averaged over half a second of real time, in its text.</summary>
public sealed class FrameRateCounter : Component
{
    public Text? Label;

    public float Interval = 0.5f;

    private int _frames;
    private float _seconds;

    public float FramesPerSecond { get; private set; }

    protected override void Awake() => Label ??= GetComponent<Text>();

    protected override void Update()
    {
        _frames++;
        _seconds += Time.UnscaledDeltaTime;
        if (_seconds < Interval)
        {
            return;
        }
        // Divides by the time actually summed, not by Interval: 31 frames in 0.52 s give 59.6,
        // shown as 60.
        FramesPerSecond = _frames / _seconds;
        _frames = 0;
        _seconds = 0f;
        if (Label is not null)
        {
            Label.Content = FramesPerSecond.ToString("0", CultureInfo.InvariantCulture) + " FPS";
            // The colour tests the unrounded rate, so 54.6 reads "55 FPS" yet is yellow, not
            // green.
            Label.Color = FramesPerSecond >= 55f ? new Color(0.6f, 1f, 0.6f) : FramesPerSecond >= 30f ? new Color(1f, 0.85f, 0.3f) : new Color(1f, 0.4f, 0.35f);
        }
    }
}
