/*
 * Stamps the real time whenever the component is enabled, then rewrites the label from the time
 * passed since, so re-enabling restarts the count.
 */
using System.Globalization;
using Engine;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>Counts the announcement of a coming advertisement down in real seconds.</summary>
public sealed class AdCountdown : Component
{
    public Text? Label;
    public float Seconds = 5f;
    public string Format = "The advertisement starts in {0}";

    private float _shownAt;

    protected override void OnEnable()
    {
        _shownAt = Time.RealTime;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (Label is null)
        {
            return;
        }
        // Rounds up: with 5 seconds set and 0.4 gone, 4.6 shows as 5. Max stops it at 0.
        var left = Math.Max(0, (int)MathF.Ceiling(Seconds - (Time.RealTime - _shownAt)));
        Label.Content = string.Format(CultureInfo.InvariantCulture, Format, left);
    }
}
