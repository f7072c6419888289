/*
 * Supplies the fixed colours and sizes that UiKit falls back on when a caller passes no colour,
 * and that scenes such as SplashScene also read directly.
 */
using Engine;

namespace OrvoWorks.Content.Ui;

/// <summary>The game's colours and type sizes, so every screen looks like one game.</summary>
public static class Theme
{
    public static readonly Color Night = Color.FromHex("#0E1624");
    public static readonly Color Navy = Color.FromHex("#16233A");
    public static readonly Color Panel = Color.FromHex("#1D2C47F2");
    public static readonly Color PanelEdge = Color.FromHex("#3B5A8C");
    public static readonly Color PoliceBlue = Color.FromHex("#1E63D6");
    public static readonly Color PoliceRed = Color.FromHex("#E0323C");
    public static readonly Color Amber = Color.FromHex("#FFC53D");
    public static readonly Color Go = Color.FromHex("#2FB56A");
    public static readonly Color TextLight = Color.FromHex("#F2F5FA");
    public static readonly Color TextMuted = Color.FromHex("#A9B7CC");
    /// <summary>
    /// Night's red, green and blue with an alpha pair added: E0 is 224 / 255, about 0.88 opaque.
    /// </summary>
    public static readonly Color PanelDeep = Color.FromHex("#0E1624E0");
    public static readonly Color Dim = Color.FromHex("#05080DB8");
    public static readonly Color BarTrack = Color.FromHex("#0A1120");
    public static readonly Color GemBlue = Color.FromHex("#63DDF7");
    public static readonly Color Locked = Color.FromHex("#2A3650");
    public static readonly Color Steel = Color.FromHex("#3B4B66");

    public const float TitleSize = 64f;
    public const float HeadingSize = 40f;
    /// <summary>
    /// UiKit.Button caps its label at BodySize + 4 = 30, so a button 80 high gets 30 and not 80 *
    /// 0.42 = 33.6.
    /// </summary>
    public const float BodySize = 26f;
    public const float SmallSize = 20f;
    public const float ButtonRadius = 14f;
}
