using System.Globalization;
using Engine;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Content.Menus;

/// <summary>
/// The loading screen's words: where the player is heading (the day of duty, or back to the
/// menus) and a driving tip that changes every few seconds.
/// </summary>
public sealed class LoadingCaption : Component
{
    public Text? Title;
    public Text? Subtitle;
    public Text? Tip;
    public string[] Tips = [];
    public float SecondsPerTip = 3.5f;

    protected override void Start()
    {
        var manager = GameManager.Instance;
        var toGameplay = manager.NextSceneToLoad == Scenes.GamePlay;
        if (Title is not null)
        {
            Title.Content = toGameplay ? "DAY " + manager.CurrentLevel.ToString(CultureInfo.InvariantCulture) : "HEADQUARTERS";
        }
        if (Subtitle is not null)
        {
            Subtitle.Content = toGameplay ? "Gearing up for your shift\u2026" : "Heading back to the station\u2026";
        }
    }

    protected override void Update()
    {
        if (Tip is not null && Tips.Length > 0)
        {
            var index = (int)(Time.RealTime / SecondsPerTip) % Tips.Length;
            Tip.Content = Tips[index];
        }
    }
}
