using System.Globalization;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>How the frame-rate counter shows itself.</summary>
public enum FrameRateDisplay
{
    Off = 0,
    Normal = 1,
}

/// <summary>Shows the frames a second, averaged over half a second of real time, in its text.</summary>
public sealed class FrameRateCounter : Component
{
    public Text? Label;

    public float Interval = 0.5f;

    /// <summary>Off hides the counter with its object (and stops its counting); Normal shows it.</summary>
    public FrameRateDisplay Display
    {
        get => SceneObject.ActiveSelf ? FrameRateDisplay.Normal : FrameRateDisplay.Off;
        set => SceneObject.SetActive(value != FrameRateDisplay.Off);
    }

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
