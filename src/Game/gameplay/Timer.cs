using Engine;

/// <summary>
/// The countdown the chase and VIP duties show: it runs while its object is shown, turns yellow
/// under 15 seconds and red under 10, and fires its end event once, when it drops below zero.
/// </summary>
public sealed class Timer : Component
{
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    public float timeValue;
    public Text? timerText;
    public UiEvent OnTimerEnd = new();
    public UiEvent OnTimerStart = new();

    protected override void Start() => OnTimerStart.Invoke();

    protected override void Update()
    {
        if (timeValue > 0f)
        {
            timeValue -= Time.DeltaTime;
        }
        else
        {
            timeValue = 0f;
        }
        DisplayTime(timeValue);
    }

    private void DisplayTime(float value)
    {
        if (value < 0f)
        {
            OnTimerEnd.Invoke();
            SetColour(Yellow);
            value = 0f;
        }
        else if (value < 15f)
        {
            SetColour(Yellow);
        }
        if (value < 10f)
        {
            SetColour(Red);
        }
        var minutes = (int)MathF.Floor(value / 60f);
        var seconds = (int)MathF.Floor(value % 60f);
        if (timerText is not null)
        {
            timerText.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
        }
    }

    private void SetColour(Color c)
    {
        if (timerText is not null)
        {
            timerText.Color = c;
        }
    }
}
