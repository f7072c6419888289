/*
 * Install makes a root object and hands it to Build, which adds a DevAdPanel and hangs a canvas
 * window beneath it. Build wires the buttons straight to the panel's methods and stores the texts
 * in its fields. From then on the panel works alone: Toggle switches the window on and off, while
 * Refresh and Report write the lines. Buttons fill the left column and live lines the right,
 * mostly placed from the box's top-left corner with y growing downwards.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Settings;

namespace OrvoWorks.Content.DevAdScreen;

/// <summary>
/// Builds the developer's ad screen once per run: a persistent object that waits for F9 and a
/// panel with a button per ad kind and a live line per placement.
/// </summary>
public static class DevAdPanelBuilder
{
    public const string ObjectName = "DevAdScreen";

    /// <summary>Under the ad views (9000), so that an ad it asks for shows on top of it.</summary>
    public const int SortOrder = 8500;

    private static readonly Vector2 ButtonSize = new(164, 42);
    private const float ColumnGap = 8f;
    private const float LeftX = 24f;
    private const float RightX = 556f;
    /// <summary>
    /// 556 + 652 = 1208, which leaves 24 of the 1232-wide box, the same margin as LeftX.
    /// </summary>
    private const float RightWidth = 652f;

    /// <summary>
    /// Create the screen in the running engine unless it is already there. Without a running
    /// engine there is nothing to attach it to; the host starts one before the content. A
    /// player's build has none.
    /// </summary>
    public static void Install()
    {
        // The engine check comes first because the search for an existing panel needs a running
        // engine.
        if (EngineRuntime.Current is null || STGSettings.GetProjectStage() != Stage.TESTING
            || SceneObject.FindObjectOfType<DevAdPanel>(includeInactive: true) is not null)
        {
            return;
        }
        var root = new SceneObject(ObjectName);
        Build(root);
        // The root outlives scene changes, so F9 works in later scenes and a repeated Install
        // finds the panel and stops.
        SceneObject.DontDestroyOnLoad(root);
    }

    /// <summary>
    /// The panel sits on the root and not on the window, so its Update still hears the key while
    /// the window is inactive. There is no check for an earlier panel here: each call adds another.
    /// </summary>
    public static DevAdPanel Build(SceneObject root)
    {
        var panel = root.AddComponent<DevAdPanel>();

        var window = UiKit.Canvas("DevAdScreen Canvas", SortOrder, root.Transform);
        var canvas = window.GetComponent<Canvas>()!;
        // Arrow keys, Space and Enter belong to the game while this panel is up.
        canvas.KeyboardNavigation = false;
        panel.Window = window;

        var box = UiKit.Box(window.Transform, "DevPanel", new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(1232, 600));
        UiKit.Panel(box, new Color(0.07f, 0.1f, 0.17f, 1f), radius: 16f);
        var t = box.Transform;

        var title = UiKit.Label(t, "DevTitle", "AD MEDIATION DEMO", Theme.HeadingSize * 0.7f, TextAlign.UpperLeft, Theme.Amber);
        title.Bold = true;
        title.SceneObject.GetComponent<UiRect>()!.Stretch(LeftX, 14, 0, 0);
        var hint = UiKit.Label(t, "DevHint", "developer screen  [F9] closes", Theme.SmallSize, TextAlign.UpperRight, Theme.TextMuted);
        hint.SceneObject.GetComponent<UiRect>()!.Stretch(0, 20, 24, 0);

        Header(t, "DevNetworkHeader", "NETWORK ADS", LeftX, 66);
        Row(t, 98, (panel.ShowNetworkBanner, "DevShowBanner", "Show banner"), (panel.HideNetworkBanner, "DevHideBanner", "Hide banner"), (panel.ShowInterstitial, "DevInterstitial", "Interstitial"));
        Row(t, 148, (panel.ShowRewardedVideo, "DevRewarded", "Rewarded video"), (panel.ShowConsent, "DevConsent", "Consent dialogue"));

        Header(t, "DevHouseHeader", "HOUSE ADS", LeftX, 206);
        Row(t, 238, (panel.ShowHouseIcon, "DevHouseIcon", "Show icon"), (panel.ShowHouseBanner, "DevHouseBanner", "Show banner"), (panel.ShowHouseVideo, "DevHouseVideo", "Show video"));
        Row(t, 288, (panel.HideHouseIcon, "DevHideHouseIcon", "Hide icon"), (panel.HideHouseBanner, "DevHideHouseBanner", "Hide banner"), (panel.HideHouseVideo, "DevHideHouseVideo", "Hide video"));
        Row(t, 338, (panel.ShowHouseNative, "DevHouseNative", "Show native"), (panel.HideHouseNative, "DevHideHouseNative", "Hide native"), (panel.ShowHouseInterstitial, "DevHouseInterstitial", "Interstitial"));
        Row(t, 388, (panel.ShowHouseInterstitialVideo, "DevHouseInterstitialVideo", "Interstitial video"));

        Header(t, "DevPlacementHeader", "PLACEMENTS: WHAT ShowAds WOULD DO NOW", RightX, 66);
        // Refresh walks the same enum values by index, so line i must stay the line of names[i].
        var names = Enum.GetValues<PlacementNames>();
        panel.PlacementLines = new Text[names.Length];
        // Lines are 42 high and 44 apart. Seven end at 98 + 6 * 44 + 42 = 404, above the state
        // header at 418; an eighth would run into it.
        for (var i = 0; i < names.Length; i++)
        {
            panel.PlacementLines[i] = Line(t, "DevPlacement " + names[i], RightX, 98 + i * 44, 42, Theme.TextLight);
        }

        Header(t, "DevStateHeader", "STATE", RightX, 418);
        panel.MediationLine = Line(t, "DevMediationLine", RightX, 448, 30, Theme.TextLight);
        panel.ConsentLine = Line(t, "DevConsentLine", RightX, 478, 30, Theme.TextLight);
        panel.HouseLine = Line(t, "DevHouseLine", RightX, 508, 30, Theme.TextLight);

        var result = UiKit.Label(t, "DevResultLine", DevAdPanel.ResultPrefix + "none yet", Theme.SmallSize, TextAlign.MiddleLeft, Theme.Amber);
        // Hung from the box's bottom edge: in a box 600 high it covers y 550 to 586, below the
        // house line, which ends at 538.
        result.SceneObject.GetComponent<UiRect>()!.Place(new Vector2(0f, 1f), new Vector2(LeftX, -14), new Vector2(1184, 36), new Vector2(0f, 1f));
        panel.ResultLine = result;

        // The screen starts closed, and IsOpen reads this flag, so the first toggle opens it and
        // fills the lines.
        window.SetActive(false);
        return panel;
    }

    private static void Header(Transform parent, string name, string text, float x, float y)
    {
        var label = UiKit.Label(parent, name, text, Theme.SmallSize * 0.9f, TextAlign.MiddleLeft, Theme.TextMuted);
        label.Bold = true;
        // The left width is that of three buttons and two gaps: 3 * 164 + 2 * 8 = 508. The exact
        // float test holds because callers pass the LeftX constant itself; any other x gets the
        // right column's width.
        label.SceneObject.GetComponent<UiRect>()!.Place(Vector2.Zero, new Vector2(x, y), new Vector2(x == LeftX ? 508 : RightWidth, 26), Vector2.Zero);
    }

    private static Text Line(Transform parent, string name, float x, float y, float height, Color color)
    {
        // Empty until the panel's first Refresh.
        var label = UiKit.Label(parent, name, "", Theme.SmallSize * 0.85f, TextAlign.MiddleLeft, color);
        label.SceneObject.GetComponent<UiRect>()!.Place(Vector2.Zero, new Vector2(x, y), new Vector2(RightWidth, height), Vector2.Zero);
        return label;
    }

    private static void Row(Transform parent, float y, params (Action Action, string Name, string Label)[] buttons)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            var (action, name, label) = buttons[i];
            // Steps of 172 put the third button at 368 to 532, short of RightX at 556. A fourth
            // would reach 704 and cover the right column.
            var x = LeftX + i * (ButtonSize.X + ColumnGap);
            var b = UiKit.Button(parent, name, label, Vector2.Zero, new Vector2(x, y), ButtonSize, Theme.PoliceBlue);
            b.GetComponentInChildren<Text>()!.FontSize = 16f;
            b.OnClick.AddPersistentListener(action);
        }
    }
}
